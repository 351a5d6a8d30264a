using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SketchIsles.Engine;

/// <summary>
/// Reads files named from outside (content folders, configuration sources) without ever waiting on them: a FIFO or a
/// terminal in a file's place would otherwise block the open or the read for good.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file, at most <paramref name="maxBytes"/> (one more byte read means too large). Throws
    /// <see cref="IOException"/> with a short reason for anything that is not a readable regular file.
    /// </summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException("no such file", path);
        using var file = OpenWithoutWaiting(path);
        if (!file.CanSeek) throw new IOException("not a regular file");
        if (file.Length > maxBytes) throw new TooLargeException(file.Length, maxBytes);
        // Sized to the file as it is (a limit's worth for every small table was megabytes of garbage a start), with
        // a byte more to see it grow; a file that grows while being read gets a larger buffer, up to the limit.
        var buffer = new byte[(int)Math.Min(file.Length, maxBytes) + 1];
        int total = 0, n;
        while ((n = file.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
            if (total < buffer.Length) continue;
            if (total > maxBytes) throw new TooLargeException(total, maxBytes);
            Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
        }
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>A file beyond the size a reader accepts.</summary>
    public sealed class TooLargeException(long size, int limit)
        : IOException($"the file is {size} bytes; at most {limit} are read")
    {
        public long Size { get; } = size;
    }

    /// <summary>Opens for reading with O_NONBLOCK, so that opening a FIFO nobody writes to returns at once.</summary>
    static FileStream OpenWithoutWaiting(string path)
    {
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
            : OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 | 0x1000000
            : -1;
        if (flags < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        int fd = Open(path, flags);
        if (fd < 0)
            throw new IOException($"cannot be opened: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
