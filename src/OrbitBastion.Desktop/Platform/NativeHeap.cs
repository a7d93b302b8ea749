using System.Runtime.InteropServices;

namespace OrbitBastion.Desktop.Platform;

/// <summary>
/// Tunes the C heap that the GL driver draws its textures from. A software driver keeps every texture and
/// render target there; by default the C library lets large blocks that were freed pile up inside its heap,
/// so each sky drawn at a scene change would leave its working copies resident. Blocks of a megabyte and up
/// are instead mapped on their own and handed back to the system when freed.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int OwnMappingBytes = 1024 * 1024;

    /// <summary>Applies the setting where the C library is glibc; elsewhere changes nothing and says so.</summary>
    public static bool ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(libc, "mallopt", out IntPtr address))
        {
            return false;
        }

        var mallopt = Marshal.GetDelegateForFunctionPointer<MallOpt>(address);
        return mallopt(MmapThreshold, OwnMappingBytes) == 1;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallOpt(int parameter, int value);
}
