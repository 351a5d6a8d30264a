/*
 * Paints a flat badge picture of an animal from its 3D model. Paint joins body and head with
 * AnimalModels.Whole, turns each primitive into the convex outline of its projected points, fits
 * the outlines into the middle of a 0 to 1 square and fills them through an IconPainter. For and
 * PaintAhead both hand this work to one PictureJobs service under the kind string, so a key stands
 * for the same recipe whichever of them asks.
 */
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// Shop pictures painted from the animals' own models: every primitive is seen from the side (along +z, as the
/// camera looks), outlined, far parts first and a little darker, on a round badge.
/// </summary>
public static class AnimalIcons
{
    public const int IconSize = 160;

    static PictureJobs<string> C => Runtime.Current.Service<PictureJobs<string>>();

    static readonly Color Outline = Color.FromHex("#3B3350");

    public static Sprite For(string kind) => C.Get(kind, () => Paint(AnimalModels.Create(kind)));

    /// <summary>Starts painting the pictures of <paramref name="kinds"/> on worker threads.</summary>
    public static void PaintAhead(IEnumerable<string> kinds)
    {
        var jobs = C;
        foreach (var kind in kinds) jobs.Start(kind, () => Paint(AnimalModels.Create(kind)));
    }

    public static Sprite Paint(AnimalModel animal)
    {
        var model = AnimalModels.Whole(animal);
        var p = new IconPainter(IconSize);
        p.Circle(0.5f, 0.48f, 0.47f, Outline.WithAlpha(0.3f));
        p.Circle(0.5f, 0.5f, 0.46f, Color.FromHex("#CFEFFF"));
        p.Ellipse(0.5f, 0.2f, 0.36f, 0.09f, Color.FromHex("#9BD36A"));

        var shapes = model.primitives.Select(Outline2D).Where(s => s.Points.Length >= 3).ToList();
        // Nothing left to draw gives the bare badge; Aggregate without a seed would throw on an
        // empty list.
        if (shapes.Count == 0) return p.ToSprite("animal " + animal.Kind);
        var min = shapes.SelectMany(s => s.Points).Aggregate(Vector2.Min);
        var max = shapes.SelectMany(s => s.Points).Aggregate(Vector2.Max);
        var size = max - min;
        // The longer side always spans 0.62 of the picture: a 5 by 4 animal gets scale 0.124 and
        // comes out 0.62 by 0.496. The size can't be zero, because a kept outline has at least
        // three distinct corners.
        float scale = 0.62f / MathF.Max(size.X, size.Y);
        var offset = new Vector2(0.5f, 0.5f) - (min + max) * 0.5f * scale;
        Vector2[] Fit(Vector2[] pts) => pts.Select(q => q * scale + offset).ToArray();

        // outlines first, then the faces far to near
        float line = 0.012f;
        // All outlines go down before any face, so a line survives only where no face covers it:
        // around the whole animal, not between overlapping parts.
        foreach (var s in shapes) p.Polygon(Outline, Grow(Fit(s.Points), line));
        // The sort is stable, so parts of equal depth keep model order and the head, which Whole
        // adds last, covers the body.
        foreach (var s in shapes.OrderByDescending(s => s.Depth))
        {
            // Depth is the centre's z: a rabbit's ear at 0.45 is darkened by 15%, its twin at
            // -0.45 is not.
            var c = s.Depth > 0.25f ? Color.Lerp(s.Color, Color.black, 0.15f) : s.Color;
            p.Polygon(c, Fit(s.Points));
        }
        return p.ToSprite("animal " + animal.Kind);
    }

    readonly record struct Shape(Vector2[] Points, float Depth, Color Color);

    static Shape Outline2D(Primitive prim)
    {
        var local = new List<Vector3>();
        switch (prim.type)
        {
            case PrimitiveType.Sphere:
                for (int i = 0; i <= 8; i++)
                    for (int j = 0; j < 16; j++)
                    {
                        float th = MathF.PI * i / 8, ph = MathF.Tau * j / 16;
                        local.Add(new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * 0.5f);
                    }
                break;
            case PrimitiveType.Cylinder:
            case PrimitiveType.Cone:
                for (int j = 0; j < 16; j++)
                {
                    float ph = MathF.Tau * j / 16;
                    var ring = new Vector3(MathF.Cos(ph) * 0.5f, 0, MathF.Sin(ph) * 0.5f);
                    local.Add(ring + new Vector3(0, -0.5f, 0));
                    if (prim.type == PrimitiveType.Cylinder) local.Add(ring + new Vector3(0, 0.5f, 0));
                }
                if (prim.type == PrimitiveType.Cone) local.Add(new Vector3(0, 0.5f, 0));
                break;
            default:
                // The three low bits of i pick the corner's signs, so 5 gives (0.5, -0.5, 0.5).
                // Other primitive types take this box too.
                for (int i = 0; i < 8; i++)
                    local.Add(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f));
                break;
        }
        var m = prim.LocalMatrix;
        var pts = local.Select(v => Vector3.Transform(v, m)).Select(v => new Vector2(v.X, v.Y)).ToList();
        return new Shape(Hull(pts), prim.position.Z, prim.color);
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    static Vector2[] Hull(List<Vector2> pts)
    {
        // near-equal points (the poles of a sphere) would make empty edges
        var s = pts.Select(p => new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (s.Count < 3) return s.ToArray();
        var h = new Vector2[s.Count * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < s.Count; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], s[i]) <= 0) k--;
            h[k++] = s[i];
        }
        // t keeps this second pass from popping the end of the first chain, which is the corner
        // both chains share.
        for (int i = s.Count - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], s[i]) <= 0) k--;
            h[k++] = s[i];
        }
        // The second pass ends on the starting point again, so the last entry is dropped.
        return h[..(k - 1)];
    }

    /// <summary>The polygon pushed outwards from its centre by <paramref name="by"/>.</summary>
    static Vector2[] Grow(Vector2[] pts, float by)
    {
        var c = pts.Aggregate(Vector2.Zero, (a, b) => a + b) / pts.Length;
        return pts.Select(q =>
        {
            var d = q - c;
            float len = d.Length();
            // A corner on the centre has no direction to move in and stays, which avoids dividing
            // by zero.
            return len > 1e-6f ? q + d / len * by : q;
        }).ToArray();
    }
}
