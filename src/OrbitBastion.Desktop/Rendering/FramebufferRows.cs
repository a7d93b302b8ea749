using System.Runtime.InteropServices;
using OrbitBastion.Desktop.Platform;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Reads rows of the render target bound now back from GL into a buffer of ours, a few at a time, which
/// MonoGame cannot do without copying the whole target into a new array.
/// </summary>
internal sealed class FramebufferRows
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    private readonly ReadPixels? _read;

    public FramebufferRows()
    {
        IntPtr address = Sdl.GetGlFunction("glReadPixels");
        _read = address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ReadPixels>(address);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ReadPixels(int x, int y, int width, int height, uint format, uint type, [Out] byte[] pixels);

    /// <summary>False where GL gives no way to read back; callers keep the target as it is.</summary>
    public bool IsAvailable => _read is not null;

    /// <summary>
    /// Reads <paramref name="count"/> rows from row <paramref name="first"/> (the target's first row is the top
    /// of what was drawn into it) as RGBA bytes into <paramref name="pixels"/>.
    /// </summary>
    public void Read(int first, int count, int width, byte[] pixels)
    {
        if (pixels.Length < width * count * 4)
        {
            throw new ArgumentException($"{count} rows of {width} pixels do not fit into {pixels.Length} bytes.", nameof(pixels));
        }

        (_read ?? throw new InvalidOperationException("GL offers no glReadPixels here."))(0, first, width, count, Rgba, UnsignedByte, pixels);
    }
}
