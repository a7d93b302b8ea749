using System.Runtime.InteropServices;
using OrbitBastion.Desktop.Platform;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Hands what GL holds so far to the rasteriser without waiting for it. The software GL shades nothing
/// until it is flushed, so without this the whole frame is shaded only at the swap while the main thread
/// waits; flushed after the sky, the sky is shaded while the sprites and the screens are still submitted.
/// </summary>
internal sealed class RasterStart
{
    private readonly GlFlush? _flush;

    public RasterStart()
    {
        IntPtr address = Sdl.GetGlFunction("glFlush");
        _flush = address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<GlFlush>(address);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlFlush();

    public void Now() => _flush?.Invoke();
}
