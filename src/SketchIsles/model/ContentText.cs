using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace SketchIsles.Model;

/// <summary>
/// How authored files are turned into text: UTF-8 only (a byte-order mark is skipped), within sane sizes, so that a
/// broken or hostile file gives one "file:line: message" instead of a crash or gigabytes of messages.
/// </summary>
public static class ContentText
{
    public const int MaxWorldFileBytes = 4 * 1024 * 1024;
    public const int MaxTableBytes = 1024 * 1024;
    /// <summary>Longest table line; real lines are a few dozen characters.</summary>
    public const int MaxLineChars = 4096;

    static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static byte[] WithoutBom(byte[] bytes) => bytes.AsSpan().StartsWith(Bom) ? bytes[Bom.Length..] : bytes;

    /// <summary>The 1-based line of the first byte that is not valid UTF-8, or 0 when all is valid.</summary>
    public static int InvalidUtf8Line(ReadOnlySpan<byte> bytes, out byte bad)
    {
        bad = 0;
        if (Utf8.IsValid(bytes)) return 0;
        int at = 0;
        while (at < bytes.Length)
        {
            var status = Rune.DecodeFromUtf8(bytes[at..], out _, out int used);
            if (status != OperationStatus.Done) break;
            at += used;
        }
        bad = at < bytes.Length ? bytes[at] : (byte)0;
        return LineAt(bytes, at);
    }

    /// <summary>The 1-based line holding byte <paramref name="offset"/>.</summary>
    public static int LineAt(ReadOnlySpan<byte> bytes, int offset) =>
        bytes[..Math.Min(offset, bytes.Length)].Count((byte)'\n') + 1;

    /// <summary>
    /// Reads a file as UTF-8 text within <paramref name="maxBytes"/>; null after reporting why it cannot be used.
    /// </summary>
    public static string? ReadText(string fullPath, string name, int maxBytes, Action<ContentException> report)
    {
        byte[]? bytes = ReadBytes(fullPath, name, maxBytes, report);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The file's bytes without a byte-order mark, checked to be UTF-8 within size; null after reporting.</summary>
    public static byte[]? ReadBytes(string fullPath, string name, int maxBytes, Action<ContentException> report)
    {
        byte[] bytes;
        try
        {
            // a FIFO in a table's place must not hang the check or the game start
            bytes = SketchIsles.Engine.RegularFile.ReadAll(fullPath, maxBytes);
        }
        catch (SketchIsles.Engine.RegularFile.TooLargeException e)
        {
            report(new ContentException(name, 1, e.Message));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report(new ContentException(name, 1, $"cannot be read: {e.Message}"));
            return null;
        }
        bytes = WithoutBom(bytes);
        int line = InvalidUtf8Line(bytes, out byte bad);
        if (line > 0)
        {
            report(new ContentException(name, line, $"byte 0x{bad:X2} is not UTF-8 text; the file must be saved as UTF-8"));
            return null;
        }
        return bytes;
    }

    /// <summary>The 1-based number of the first line longer than <see cref="MaxLineChars"/>, or 0.</summary>
    public static int TooLongLine(string text, out int length)
    {
        int line = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (i - start > MaxLineChars)
            {
                length = i - start;
                return line;
            }
            line++;
            start = i + 1;
        }
        length = 0;
        return 0;
    }
}
