/*
 * Holds an immutable colour whose equality, operators and hash all rest on the same four channels,
 * so it can key a dictionary or set.
 */
namespace SketchIsles.Engine;

/// <summary>A colour as four bytes, the form pictures keep their pixels in.</summary>
public readonly struct Color32 : IEquatable<Color32>
{
    public readonly byte r, g, b, a;

    /// <summary>
    /// Omitting alpha gives 255, but default(Color32) skips this constructor and has alpha 0.
    /// </summary>
    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
