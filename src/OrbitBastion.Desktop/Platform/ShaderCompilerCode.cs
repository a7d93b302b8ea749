using System.Globalization;
using System.Runtime.InteropServices;

namespace OrbitBastion.Desktop.Platform;

/// <summary>
/// The software GL driver compiles each shader it meets with LLVM, whose machine code is some fifty
/// megabytes of the process once it has compiled anything. Between compiles none of it runs, so its pages
/// can be handed back; the next compile reads the ones it needs from the file again, as at start. Only the
/// library's code is touched: a code page is never written, so what comes back is what was there.
/// </summary>
internal sealed class ShaderCompilerCode
{
    private const string LibraryPrefix = "libLLVM";
    private const int DontNeed = 4;

    private readonly Func<IEnumerable<string>> _readMaps;
    private List<(ulong Start, ulong Length)>? _ranges;
    private MAdvise? _madvise;

    public ShaderCompilerCode()
        : this(() => File.ReadLines("/proc/self/maps"))
    {
    }

    internal ShaderCompilerCode(Func<IEnumerable<string>> readMaps)
    {
        _readMaps = readMaps;
    }

    /// <summary>
    /// Hands back the compiler's code pages; false where there is no such library or no way to. The
    /// library is looked for once, at the first call: call it once the GL context exists.
    /// </summary>
    public bool Release()
    {
        if (_ranges is null)
        {
            _ranges = [];
            if (CLibrary.Find("madvise") is IntPtr address)
            {
                _madvise = Marshal.GetDelegateForFunctionPointer<MAdvise>(address);
                _ranges = CodeRanges(_readMaps());
            }
        }

        bool released = false;
        foreach ((ulong start, ulong length) in _ranges)
        {
            released |= _madvise!((nint)start, (nuint)length, DontNeed) == 0;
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
