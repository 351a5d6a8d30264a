using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Os;

/// <summary>
/// The game's icon, one picture for the window, the notifications and the installed builds: a sea disc with a sand
/// island, a green hill and a little house with an orange roof, drawn with Raylib's image functions.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes a desktop asks for (hicolor theme folders, the Windows and macOS icon files).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The file names in the icon set: sketch-isles-64.png, sketch-isles.ico, sketch-isles.icns.</summary>
    public const string Name = "sketch-isles";

    /// <summary>The icon as an R8G8B8A8 image of <paramref name="size"/> pixels; the caller unloads it.</summary>
    public static Image Paint(int size)
    {
        // Drawn on a 128-unit square, four times larger than asked and then shrunk, so the edges come out smooth.
        int big = Math.Clamp(4 * size, 256, 2048);
        float s = big / 128f;
        int P(float v) => (int)MathF.Round(v * s);
        var sea = new Color(63, 167, 214, 255);
        // transparent sea colour, so the shrinking blends the rim towards blue, not black
        var img = Raylib.GenImageColor(big, big, new Color(sea.R, sea.G, sea.B, (byte)0));
        Raylib.ImageDrawCircle(ref img, P(64), P(64), P(60), sea);
        Raylib.ImageDrawCircle(ref img, P(64), P(78), P(40), new Color(232, 216, 168, 255));
        Raylib.ImageDrawCircle(ref img, P(64), P(70), P(32), new Color(123, 201, 111, 255));
        Raylib.ImageDrawRectangle(ref img, P(52), P(36), P(24), P(26), new Color(255, 241, 214, 255));
        Raylib.ImageDrawTriangle(ref img, new(P(46), P(38)), new(P(82), P(38)), new(P(64), P(20)), new Color(255, 138, 61, 255));
        if (big != size) Raylib.ImageResize(ref img, size, size);
        return img;
    }

    /// <summary>Writes the icon to <paramref name="path"/> as a PNG of <paramref name="size"/> pixels.</summary>
    public static bool Export(string path, int size)
    {
        var img = Paint(size);
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Gives the open window the icon at a few sizes (the window manager picks one).</summary>
    public static unsafe void SetOnWindow(Image[] set)
    {
        fixed (Image* images = set) Raylib.SetWindowIcons(images, set.Length);
        Unload(set);
    }

    /// <summary>The pictures the window gets (the window manager picks one size); painting needs no window.</summary>
    public static Image[] PaintSet() => [Paint(32), Paint(48), Paint(64), Paint(128)];

    public static void Unload(Image[] set)
    {
        foreach (var image in set) Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Writes the whole set into <paramref name="dir"/>: sketch-isles-N.png for every size, sketch-isles.ico for
    /// Windows and sketch-isles.icns for macOS (both hold the PNGs themselves). Exit code for the command line.
    /// </summary>
    public static int WriteSet(string dir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning); // not a line per file saved
        try
        {
            Directory.CreateDirectory(dir);
            var pngs = new SortedDictionary<int, byte[]>();
            foreach (int size in Sizes.Append(1024))
            {
                string path = Path.Combine(dir, $"{Name}-{size}.png");
                if (!Export(path, size))
                {
                    Console.Error.WriteLine($"The icon could not be written to {path}.");
                    return 1;
                }
                pngs[size] = File.ReadAllBytes(path);
            }
            File.Delete(Path.Combine(dir, $"{Name}-1024.png")); // only the macOS file's largest picture
            File.WriteAllBytes(Path.Combine(dir, $"{Name}.ico"), Ico(pngs.Where(p => p.Key <= 256)));
            File.WriteAllBytes(Path.Combine(dir, $"{Name}.icns"), Icns(pngs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The icons could not be written to {dir}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"icons written to {dir}");
        return 0;
    }

    /// <summary>A Windows icon file: a directory of entries, each a whole PNG (sizes up to 256).</summary>
    internal static byte[] Ico(IEnumerable<KeyValuePair<int, byte[]>> pngs)
    {
        var list = pngs.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return ms.ToArray();
    }

    // macOS icon types that take PNG data, by pixel size
    static readonly Dictionary<int, string> IcnsTypes = new() { [16] = "icp4", [32] = "icp5", [64] = "icp6", [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10" };

    /// <summary>A macOS icon file: "icns", the total length, then typed chunks (big-endian lengths, header included).</summary>
    internal static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var chunks = pngs.Where(p => IcnsTypes.ContainsKey(p.Key)).ToList();
        int total = 8 + chunks.Sum(c => 8 + c.Value.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (size, png) in chunks)
        {
            System.Text.Encoding.ASCII.GetBytes(IcnsTypes[size]).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}

/// <summary>The game's icon as a picture file in the data directory, for the notifications.</summary>
internal static class NotificationIcon
{
    public static string Ensure(string dataDir)
    {
        var path = Path.Combine(dataDir, "icon.png");
        if (File.Exists(path)) return path;
        try
        {
            GameIcon.Export(path, 128);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or SEHException)
        {
            Log.Warning($"Notifications: no icon ({e.Message})");
        }
        return path;
    }
}
