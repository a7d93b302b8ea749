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
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int OwnMappingBytes = 1024 * 1024;

    // The driver frees and takes again a few megabytes of smaller blocks every frame (the rasteriser's bins);
    // handed back to the system at each free, they come back as page faults on the next frame.
    private const int KeptFreeBytes = 8 * 1024 * 1024;

    /// <summary>Applies the setting where the C library is glibc; elsewhere changes nothing and says so.</summary>
    public static bool ReturnLargeBlocks() => Set(MmapThreshold, OwnMappingBytes);

    /// <summary>Keeps up to <see cref="KeptFreeBytes"/> of freed smaller blocks in the heap rather than returning them at every free; glibc only.</summary>
    public static bool KeepFrameMemory() => Set(TrimThreshold, KeptFreeBytes);

    /// <summary>
    /// Hands back every free page of the heap once a scene has loaded (what loading freed, and the kept
    /// frame memory, which the next frames take again); glibc only.
    /// </summary>
    public static bool Trim()
    {
        if (CLibrary.Find("malloc_trim") is not IntPtr address)
        {
            return false;
        }

        Marshal.GetDelegateForFunctionPointer<MallocTrim>(address)(0);
        return true;
    }

    private static bool Set(int parameter, int value)
    {
        if (CLibrary.Find("mallopt") is not IntPtr address)
        {
            return false;
        }

        var mallopt = Marshal.GetDelegateForFunctionPointer<MallOpt>(address);
        return mallopt(parameter, value) == 1;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallOpt(int parameter, int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallocTrim(nuint pad);
}
