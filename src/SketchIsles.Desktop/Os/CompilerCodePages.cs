using System.Globalization;
using System.Runtime.InteropServices;

namespace SketchIsles.Desktop.Os;

/// <summary>
/// The software OpenGL driver's compiler library (LLVM) runs thousands of start-up routines spread over its whole
/// code when the window opens, and the kernel maps the pages around each one too: about 45 MB of its code stays
/// resident although drawing needs a small part of it. Once the first frames have compiled their shaders, that
/// code is unmapped from the game (it stays in the system's file cache); what the compiler uses later, when a new
/// sight needs a shader of its own, comes back on first use and goes again at the next release. Only read-only,
/// executable mappings of the file are touched: they hold nothing the process wrote.
/// </summary>
internal static class CompilerCodePages
{
    const int MadvDontNeed = 4;

    [DllImport("libc", SetLastError = true)]
    static extern int madvise(IntPtr address, nuint length, int advice);

    // The library's code ranges, read once: the window has loaded the driver by the first call and it stays put.
    static List<(long start, long length)>? _ranges;

    /// <summary>Unmaps the library's code; the bytes it covered, or 0 where there is none (no software driver, not Linux).</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long released = 0;
        try
        {
            _ranges ??= CodeRanges(File.ReadLines("/proc/self/maps"), "libLLVM");
            foreach (var (start, length) in _ranges)
                if (madvise((IntPtr)start, (nuint)length, MadvDontNeed) == 0) released += length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            _ranges = [];
        }
        return released;
    }

    /// <summary>The read-only executable mappings of the files whose name holds <paramref name="library"/>.</summary>
    internal static List<(long start, long length)> CodeRanges(IEnumerable<string> maps, string library)
    {
        var ranges = new List<(long, long)>();
        foreach (var line in maps)
        {
            // "7f0c2a000000-7f0c2d000000 r-xp 00400000 08:01 1234  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[1] != "r-xp" || !Path.GetFileName(fields[5]).StartsWith(library, StringComparison.Ordinal)) continue;
            var range = fields[0].Split('-');
            if (range.Length == 2 &&
                long.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long start) &&
                long.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long end) && end > start)
                ranges.Add((start, end - start));
        }
        return ranges;
    }
}
