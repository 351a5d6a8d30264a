namespace SketchIsles.Engine;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// A picture the backend can draw. Backends keep their own GPU copy and refresh it when <see cref="Version"/> moves;
/// destroying the texture frees that copy. Copies of templates share textures (they are referenced, not copied).
/// </summary>
public abstract class Texture : Object
{
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>Bumped whenever the content or size changes.</summary>
    public int Version { get; protected set; }
}

/// <summary>RGBA pixels in memory, or a picture file the backend loads. Row 0 is the bottom row.</summary>
public class Texture2D : Texture
{
    private int _width, _height;
    private byte[]? _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture2D(string filePath, int width, int height)
    {
        FilePath = filePath;
        _width = width;
        _height = height;
    }

    /// <summary>A picture read from a file by the backend (PNG). Size is unknown (0) until the backend has read it.</summary>
    public static Texture2D FromFile(string filePath) => new(filePath, 0, 0) { name = Path.GetFileNameWithoutExtension(filePath) };

    /// <summary>Set for pictures that come from a file; null for generated ones.</summary>
    public string? FilePath { get; }

    public override int width => _width;
    public override int height => _height;

    /// <summary>Raw RGBA bytes, bottom row first; null for file pictures.</summary>
    public byte[]? RawPixels => _pixels;

    /// <summary>Lets a backend report the real size of a file picture once it has read it.</summary>
    internal void SetLoadedSize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public Color32 GetPixel32(int x, int y)
    {
        var p = RequirePixels();
        int i = Index(x, y);
        return new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        var p = RequirePixels();
        int i = Index(x, y);
        p[i] = c.r; p[i + 1] = c.g; p[i + 2] = c.b; p[i + 3] = c.a;
    }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(Color32 c)
    {
        var p = RequirePixels();
        for (int i = 0; i < p.Length; i += 4) { p[i] = c.r; p[i + 1] = c.g; p[i + 2] = c.b; p[i + 3] = c.a; }
    }

    /// <summary>Hands pixel changes to the backend.</summary>
    public void Apply() => Version++;

    private byte[] RequirePixels() =>
        _pixels ?? throw new InvalidOperationException($"Texture '{name}' comes from a file; its pixels are not in memory.");

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {_width}x{_height}.");
        return (y * _width + x) * 4;
    }
}

/// <summary>An off-screen picture a camera draws into and a raw image shows.</summary>
public class RenderTexture : Texture
{
    private int _width, _height;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        _width = width;
        _height = height;
        this.depth = depth;
    }

    public int depth { get; }

    public override int width => _width;
    public override int height => _height;

    /// <summary>False once released; the backend frees its GPU copy.</summary>
    public bool IsCreated { get; private set; } = true;

    /// <summary>Changes the size; the backend recreates its target on the next draw.</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }

    public void Release()
    {
        IsCreated = false;
        Version++;
    }

    /// <summary>Set by the backend after each draw into it, so tests and tools can see it was rendered.</summary>
    public int RenderedFrames { get; internal set; }
}
