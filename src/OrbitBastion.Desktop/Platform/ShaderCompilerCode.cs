using System.Globalization;
using System.Runtime.InteropServices;

namespace OrbitBastion.Desktop.Platform;

/// <summary>
/// The software GL driver compiles each shader it meets with LLVM, whose machine code is some fifty
/// megabytes of the process once a scene's first frames have been drawn. Between compiles none of it runs,
/// so once a scene has settled its pages are handed back; the next compile reads the few it needs from
/// the file again, as at start. Only the library's unwritten code is touched: a code page is never written,
/// so what comes back is what was there.
/// </summary>
internal static class ShaderCompilerCode
{
    private const string LibraryPrefix = "libLLVM";
    private const int DontNeed = 4;

    /// <summary>Hands back the compiler's code pages; the bytes handed back, 0 where there is no such library or no way to.</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out IntPtr libc) || !NativeLibrary.TryGetExport(libc, "madvise", out IntPtr address))
        {
            return 0;
        }

        var madvise = Marshal.GetDelegateForFunctionPointer<MAdvise>(address);
        long released = 0;
        foreach ((ulong start, ulong length) in CodeRanges(File.ReadLines("/proc/self/maps")))
        {
            if (madvise((nint)start, (nuint)length, DontNeed) == 0)
            {
                released += (long)length;
            }
        }

        return released;
    }

    /// <summary>The compiler library's code mappings among the lines of a process's memory map.</summary>
    internal static List<(ulong Start, ulong Length)> CodeRanges(IEnumerable<string> maps)
    {
        var ranges = new List<(ulong, ulong)>();
        foreach (string line in maps)
        {
            // start-end perms offset device inode path
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[1] != "r-xp" || !Path.GetFileName(fields[5].Trim()).StartsWith(LibraryPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            string[] bounds = fields[0].Split('-');
            if (bounds.Length == 2
                && ulong.TryParse(bounds[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                && ulong.TryParse(bounds[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
                && end > start)
            {
                ranges.Add((start, end - start));
            }
        }

        return ranges;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MAdvise(nint address, nuint length, int advice);
}
