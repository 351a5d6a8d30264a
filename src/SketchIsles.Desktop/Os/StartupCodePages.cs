using System.Globalization;
using System.Runtime.InteropServices;

namespace SketchIsles.Desktop.Os;

/// <summary>
/// The software OpenGL driver's compiler library (LLVM) runs thousands of start-up routines spread over its whole
/// code when the window opens, and the kernel maps the pages around each one too: about 45 MB of its code stays
/// resident although drawing needs a small part of it. Once the first frames have compiled their shaders, that
/// code is unmapped from the game (it stays in the system's file cache); what the compiler uses later comes back on
/// first use. Only read-only, executable mappings of the file are touched: they hold nothing the process wrote.
/// </summary>
internal static class StartupCodePages
{
    const int MadvDontNeed = 4;

    [DllImport("libc", SetLastError = true)]
    static extern int madvise(IntPtr address, nuint length, int advice);

    /// <summary>Unmaps the library's code; the bytes it covered, or 0 where there is none (no software driver, not Linux).</summary>
    public static long Release(string libraryNamePart = "libLLVM")
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long released = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "7f0c2a000000-7f0c2d000000 r-xp 00400000 08:01 1234  /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1"
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 6 || fields[1] != "r-xp" || !fields[5].Contains(libraryNamePart, StringComparison.Ordinal)) continue;
                var range = fields[0].Split('-');
                long start = long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                long end = long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (madvise((IntPtr)start, (nuint)(end - start), MadvDontNeed) == 0) released += end - start;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            return released;
        }
        return released;
    }
}
