using System.Runtime.InteropServices;

namespace OrbitBastion.Desktop.Platform;

/// <summary>Functions of glibc that the memory hand-backs call; none where the C library is another.</summary>
internal static class CLibrary
{
    /// <summary>The address of glibc's <paramref name="function"/>, or null off Linux or where it is missing.</summary>
    public static IntPtr? Find(string function) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) && NativeLibrary.TryGetExport(libc, function, out IntPtr address)
            ? address
            : null;
}
