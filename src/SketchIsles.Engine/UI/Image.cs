using System.Numerics;

namespace SketchIsles.Engine.UI;

/// <summary>A sprite (or a plain coloured rectangle when there is none), drawn whole, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    Sprite? _sprite;
    float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; UIDirty.Mark(this); }
    }

    Sprite? _overrideSprite;
    Type _type = Type.Simple;

    /// <summary>Shown instead of <see cref="sprite"/> while set (buttons swapping sprites by state).</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite;
        set { if (_overrideSprite == value) return; _overrideSprite = value; UIDirty.Mark(this); }
    }

    public Sprite? activeSprite => _overrideSprite ?? _sprite;

    /// <summary>How the sprite fills the rect; sliced images offer their borders as their preferred size.</summary>
    public Type type
    {
        get => _type;
        set { if (_type == value) return; _type = value; UIDirty.Mark(this); }
    }
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: one of the origin enums of the fill method, as an int.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Sliced images: false leaves the middle empty.</summary>
    public bool fillCenter = true;
    /// <summary>Simple and filled images keep the sprite's aspect, fitted inside the rect.</summary>
    public bool preserveAspect;
    /// <summary>Rounded corners in canvas units; the backend draws a rounded rectangle (plain images) or clips the corners.</summary>
    public float cornerRadius;
    /// <summary>Scales the sliced borders.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Share of the image shown for filled images, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>The sprite's size in pixels (its rect, or the whole texture when the rect is empty); zero without one.</summary>
    public Vector2 SpriteSize()
    {
        var s = activeSprite;
        if (s == null) return Vector2.Zero;
        if (s.rect.width > 0 && s.rect.height > 0) return s.rect.size;
        return new Vector2(s.texture.width, s.texture.height);
    }

    public override void SetNativeSize()
    {
        var size = SpriteSize();
        if (size == Vector2.Zero) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = size;
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float preferredWidth => type == Type.Sliced && activeSprite != null ? activeSprite.border.X + activeSprite.border.Z : SpriteSize().X;
    public virtual float flexibleWidth => -1;
    public virtual float minHeight => 0;
    public virtual float preferredHeight => type == Type.Sliced && activeSprite != null ? activeSprite.border.Y + activeSprite.border.W : SpriteSize().Y;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>Shrinks the drawn rect to the picture's aspect, kept at the pivot's side (when the picture's size is known).</summary>
    void FitAspect(UIDrawItem item)
    {
        var size = SpriteSize();
        if (size.X <= 0 || size.Y <= 0 || item.rect.width <= 0 || item.rect.height <= 0) return;
        var r = item.rect;
        var pivot = rectTransform.pivot;
        var spriteRatio = size.X / size.Y;
        if (spriteRatio > r.width / r.height)
        {
            var old = r.height;
            r.height = r.width / spriteRatio;
            r.y += (old - r.height) * pivot.Y;
        }
        else
        {
            var old = r.width;
            r.width = r.height * spriteRatio;
            r.x += (old - r.width) * pivot.X;
        }
        item.SetRect(r);
        item.aspectFitted = true;
    }

    internal override void FillDrawItem(UIDrawItem item, float pixelsPerUnit)
    {
        item.kind = UIDrawKind.Image;
        var s = activeSprite;
        item.sprite = s;
        item.texture = s?.texture;
        item.sourceRect = s != null && s.rect.width > 0 && s.rect.height > 0 ? s.rect : null;
        item.imageType = type;
        item.fillMethod = fillMethod;
        item.fillOrigin = fillOrigin;
        item.fillAmount = type == Type.Filled ? _fillAmount : 1f;
        item.fillClockwise = fillClockwise;
        item.fillCenter = fillCenter;
        item.preserveAspect = preserveAspect;
        item.cornerRadius = cornerRadius * pixelsPerUnit;
        if (preserveAspect && type is Type.Simple or Type.Filled) FitAspect(item);
        item.border = s != null && type == Type.Sliced ? s.border * (pixelsPerUnit / MathF.Max(pixelsPerUnitMultiplier, 1e-3f)) : Vector4.Zero;
    }
}

/// <summary>A texture shown as it is, for example an off-screen camera picture.</summary>
public class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin bottom-left).</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture? mainTexture => texture;

    public override void SetNativeSize()
    {
        if (texture == null || texture.width <= 0) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    internal override void FillDrawItem(UIDrawItem item, float pixelsPerUnit)
    {
        item.kind = UIDrawKind.RawImage;
        item.texture = texture;
        item.uvRect = uvRect;
    }
}
