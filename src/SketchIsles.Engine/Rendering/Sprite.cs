using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>A part of a texture used by interface images. The rect is in pixels, origin bottom-left.</summary>
public sealed class Sprite : Object
{

    private Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
    }

    public Texture texture { get; }

    /// <summary>The pixels of the texture this sprite shows; an empty rect means the whole texture (file pictures whose size is not known yet).</summary>
    public Rect rect { get; }

    /// <summary>Normalised pivot (0..1 on each axis).</summary>
    public Vector2 pivot { get; }

    /// <summary>Borders kept unstretched when drawn sliced, in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; }

    public static Sprite Create(Texture texture, Rect rect, Vector2? pivot = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot ?? new Vector2(0.5f, 0.5f), border) { name = texture.name };
    }

    /// <summary>A sprite showing the whole texture.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.width, texture.height));
}
