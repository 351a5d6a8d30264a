/*
 * Builds low-poly shop animals out of coloured spheres, boxes, cylinders and cones, as two models:
 * a body, and a head stored relative to the point it turns about. Create makes a fresh builder,
 * lets one animal method fill it and set the pivot, then packs both models with that pivot into an
 * AnimalModel. Animal methods write body and head parts in the same body coordinates; the builder
 * subtracts the pivot from head parts, and Whole adds it back to get a single model. That only
 * works if the pivot is set before the first head part is added and stays unchanged afterwards.
 */
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// The shop's animals, low-poly from primitives. Each faces +x and stands with its feet at y 0; the head is a model
/// of its own around <see cref="AnimalModel.HeadPivot"/> so the idle motion can nod and look around.
/// </summary>
public sealed record AnimalModel(string Kind, ProceduralModel Body, ProceduralModel Head, Vector3 HeadPivot, bool Swims = false);

public static class AnimalModels
{
    /// <summary>
    /// Holds the same names as the cases in Create, which does not consult this list. A new animal
    /// needs an entry in both: one that is only listed here would come out as the fallback shape.
    /// </summary>
    public static readonly IReadOnlyList<string> Known =
        ["rabbit", "duck", "sheep", "goat", "cow", "pig", "horse", "deer", "fox", "owl", "bear", "whale_calf", "cat", "dog", "penguin"];

    /// <summary>
    /// Positions and sizes both go through this. Sizes are full extents, not radii: a sphere 0.7
    /// high with its centre at y 0.35 just touches the ground.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Color H(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Angles are in degrees and turn a part about its own centre. A positive z angle leans an
    /// upright part back toward -x and a negative one forward toward +x; a positive x angle leans
    /// its top toward +z.
    /// </summary>
    static Quaternion R(float x, float y, float z) => Quat.Euler(x, y, z);

    /// <summary>
    /// Also serves as the nose colour of the deer, bear and dog, so changing it affects more than
    /// eyes.
    /// </summary>
    static readonly Color Eye = H("#2B2633");
    static readonly Color White = H("#FBF8F2");

    /// <summary>
    /// Matching is exact and case-sensitive. An unmatched kind does not fail: it gets the fallback
    /// shape but keeps the requested name in Kind.
    /// </summary>
    public static AnimalModel Create(string kind)
    {
        var b = new Builder(kind);
        switch (kind)
        {
            case "rabbit": Rabbit(b); break;
            case "duck": Duck(b); break;
            case "sheep": Sheep(b); break;
            case "goat": Goat(b); break;
            case "cow": Cow(b); break;
            case "pig": Pig(b); break;
            case "horse": Horse(b); break;
            case "deer": Deer(b); break;
            case "fox": Fox(b); break;
            case "owl": Owl(b); break;
            case "bear": Bear(b); break;
            case "whale_calf": WhaleCalf(b); break;
            case "cat": Cat(b); break;
            case "dog": Dog(b); break;
            case "penguin": Penguin(b); break;
            default: Blob(b); break;
        }
        // The pivot is read only now, after the animal method has set it. Only the whale calf is
        // marked as swimming, so another swimmer needs this comparison extended.
        return new AnimalModel(kind, b.Body, b.Head, b.Pivot, kind == "whale_calf");
    }

    /// <summary>The body and head as one model, the head in place (for the shop picture).</summary>
    public static ProceduralModel Whole(AnimalModel m)
    {
        var all = new ProceduralModel(m.Kind);
        // Body parts are already in body space and go in unshifted.
        all.primitives.AddRange(m.Body.primitives);
        foreach (var p in m.Head.primitives)
        {
            var q = p;
            // Reverses the subtraction made in Hd. The duck's head sphere, written at (1.6, 4.2,
            // 0) with the pivot at (1.4, 3.6, 0), is stored at (0.2, 0.6, 0) and returns to (1.6,
            // 4.2, 0) here.
            q.position += m.HeadPivot;
            all.Add(q);
        }
        return all;
    }

    /// <summary>
    /// Collects the parts of one animal during a single Create call; the animal methods return
    /// nothing and leave their whole result in here.
    /// </summary>
    sealed class Builder(string kind)
    {
        public readonly ProceduralModel Body = new(kind + " body");
        public readonly ProceduralModel Head = new(kind + " head");
        /// <summary>
        /// Starts at zero and must be set before Hd or Eyes is called. Parts added earlier would be
        /// stored unshifted, and would then sit too far out by the whole pivot once the head is put
        /// in place.
        /// </summary>
        public Vector3 Pivot;

        public void B(Primitive p) => Body.Add(p);
        /// <summary>A head part, given in body space.</summary>
        public void Hd(Primitive p)
        {
            // Only the position moves; size and rotation are the same in head space because the
            // two spaces differ by a shift alone.
            p.position -= Pivot;
            Head.Add(p);
        }

        /// <summary>
        /// Takes the midpoint between the eyes in body space; spread is half their distance. The
        /// rabbit's 0.6 puts them at z 0.6 and -0.6, so 1.2 apart. They go through Hd, so the pivot
        /// must already be set.
        /// </summary>
        public void Eyes(Vector3 at, float spread, float size)
        {
            Hd(Primitive.Sphere(at + V(0, 0, spread), V(size, size, size), Eye));
            Hd(Primitive.Sphere(at + V(0, 0, -spread), V(size, size, size), Eye));
        }

        /// <summary>
        /// Places four legs at the corners (±x, ±z), standing on y 0 because the centre is at half
        /// the height. Hooves are left out when no hoof colour is given.
        /// </summary>
        public void Legs(float x, float z, float height, float thick, Color c, Color? hoof = null)
        {
            foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                B(Primitive.Cylinder(V(sx * x, height / 2, sz * z), V(thick, height, thick), c));
                // The centre at 0.08 and size of 0.16 of the height make the hoof run from the
                // ground up to 0.16 of the leg. For the goat's 2.0 legs that is 0.32. Being a
                // tenth thicker, it encloses the leg instead of sharing its surface.
                if (hoof is { } h) B(Primitive.Cylinder(V(sx * x, height * 0.08f, sz * z), V(thick * 1.1f, height * 0.16f, thick * 1.1f), h));
            }
        }
    }

    static void Rabbit(Builder b)
    {
        var fur = H("#E9E1D6");
        b.B(Primitive.Sphere(V(-0.2f, 1.5f, 0), V(3.2f, 2.8f, 2.6f), fur));
        b.B(Primitive.Sphere(V(-1.6f, 1.5f, 0), V(1.1f, 1.1f, 1.1f), White)); // tail
        // Two flat paws replace Legs; their centre height is half their thickness, which keeps
        // them on the ground.
        b.B(Primitive.Sphere(V(0.9f, 0.35f, 0.8f), V(1.4f, 0.7f, 0.8f), fur));
        b.B(Primitive.Sphere(V(0.9f, 0.35f, -0.8f), V(1.4f, 0.7f, 0.8f), fur));
        b.Pivot = V(1.1f, 2.6f, 0);
        b.Hd(Primitive.Sphere(V(1.5f, 3.3f, 0), V(2.0f, 1.8f, 1.8f), fur));
        b.Hd(Primitive.Sphere(V(1.1f, 5.0f, 0.45f), V(0.6f, 2.6f, 0.35f), fur, R(0, 0, 12)));
        b.Hd(Primitive.Sphere(V(1.1f, 5.0f, -0.45f), V(0.6f, 2.6f, 0.35f), fur, R(0, 0, 12)));
        // The pink is set toward the outer side of the ear: its face reaches z 0.64 while the ear
        // ends at 0.625, so it shows through by a sliver. Moving or thickening the ear means
        // moving this too.
        b.Hd(Primitive.Sphere(V(1.15f, 5.0f, 0.58f), V(0.3f, 1.9f, 0.12f), H("#F4B6C2"), R(0, 0, 12)));
        b.Hd(Primitive.Sphere(V(1.15f, 5.0f, -0.58f), V(0.3f, 1.9f, 0.12f), H("#F4B6C2"), R(0, 0, 12)));
        b.Hd(Primitive.Sphere(V(2.45f, 3.1f, 0), V(0.35f, 0.3f, 0.35f), H("#F08FA5")));
        b.Eyes(V(2.1f, 3.6f, 0), 0.6f, 0.35f);
    }

    static void Duck(Builder b)
    {
        var feather = White;
        var orange = H("#FF9F2E");
        b.B(Primitive.Cylinder(V(0.3f, 0.5f, 0.5f), V(0.25f, 1f, 0.25f), orange));
        b.B(Primitive.Cylinder(V(0.3f, 0.5f, -0.5f), V(0.25f, 1f, 0.25f), orange));
        b.B(Primitive.Box(V(0.6f, 0.06f, 0.5f), V(0.9f, 0.12f, 0.6f), orange));
        b.B(Primitive.Box(V(0.6f, 0.06f, -0.5f), V(0.9f, 0.12f, 0.6f), orange));
        b.B(Primitive.Sphere(V(0, 2.0f, 0), V(3.6f, 2.2f, 2.4f), feather));
        // Leaning back 70 degrees from upright leaves the tail nearly level, pointing to the rear
        // and slightly up.
        b.B(Primitive.Cone(V(-1.9f, 2.5f, 0), V(1.0f, 1.4f, 1.0f), feather, R(0, 0, 70)));
        b.B(Primitive.Sphere(V(-0.2f, 2.2f, 1.1f), V(2.0f, 1.1f, 0.4f), H("#E8E2D8"), R(0, 0, -10)));
        b.B(Primitive.Sphere(V(-0.2f, 2.2f, -1.1f), V(2.0f, 1.1f, 0.4f), H("#E8E2D8"), R(0, 0, -10)));
        // The neck belongs to the body and stays still while the head turns. The pivot lies near
        // its upper end, so the joint stays covered.
        b.B(Primitive.Cylinder(V(1.3f, 3.1f, 0), V(0.9f, 1.4f, 0.9f), feather, R(0, 0, -15)));
        b.Pivot = V(1.4f, 3.6f, 0);
        b.Hd(Primitive.Sphere(V(1.6f, 4.2f, 0), V(1.7f, 1.6f, 1.5f), H("#F2C230")));
        b.Hd(Primitive.Sphere(V(2.6f, 4.0f, 0), V(1.2f, 0.35f, 0.8f), orange));
        b.Eyes(V(2.05f, 4.5f, 0), 0.55f, 0.3f);
    }

    static void Sheep(Builder b)
    {
        var wool = H("#F6F2EA");
        var dark = H("#4A4452");
        b.Legs(1.1f, 0.7f, 1.6f, 0.45f, dark);
        b.B(Primitive.Sphere(V(0, 2.5f, 0), V(3.8f, 2.6f, 2.8f), wool));
        // Overlapping tufts scattered unevenly over the main sphere break up its smooth outline
        // into wool.
        foreach (var (x, y, z) in new[] { (1.2f, 3.3f, 0.7f), (-1.2f, 3.3f, -0.6f), (0.1f, 3.6f, 0.2f), (1.1f, 2.6f, -1.1f), (-1.3f, 2.4f, 1.1f), (0f, 2.3f, 1.3f), (-0.2f, 2.3f, -1.3f) })
            b.B(Primitive.Sphere(V(x, y, z), V(1.6f, 1.5f, 1.5f), wool));
        b.Pivot = V(1.9f, 3.1f, 0);
        b.Hd(Primitive.Sphere(V(2.6f, 3.3f, 0), V(1.5f, 1.2f, 1.2f), dark, R(0, 0, -20)));
        b.Hd(Primitive.Sphere(V(2.2f, 3.9f, 0), V(1.1f, 0.8f, 1.1f), wool));
        // The ears are long along z, so opposite x angles make both outer ends droop; equal angles
        // would lift one of them.
        b.Hd(Primitive.Sphere(V(2.2f, 3.5f, 0.75f), V(0.5f, 0.25f, 0.7f), dark, R(30, 0, 0)));
        b.Hd(Primitive.Sphere(V(2.2f, 3.5f, -0.75f), V(0.5f, 0.25f, 0.7f), dark, R(-30, 0, 0)));
        b.Eyes(V(2.9f, 3.55f, 0), 0.4f, 0.25f);
    }

    static void Goat(Builder b)
    {
        var coat = H("#E6DCCB");
        var dark = H("#7A6A5A");
        b.Legs(1.1f, 0.6f, 2.0f, 0.4f, coat, dark);
        b.B(Primitive.Sphere(V(0, 2.8f, 0), V(3.6f, 2.0f, 2.0f), coat));
        b.B(Primitive.Cone(V(-1.9f, 3.3f, 0), V(0.5f, 0.9f, 0.5f), coat, R(0, 0, 50)));
        // The pivot follows from this neck: half its length, 0.8, leaned forward 30 degrees, ends
        // at about (1.9, 4.29), and the pivot is at (1.9, 4.2). Move both together or the head
        // will swing away from the neck.
        b.B(Primitive.Cylinder(V(1.5f, 3.6f, 0), V(0.9f, 1.6f, 0.9f), coat, R(0, 0, -30)));
        b.Pivot = V(1.9f, 4.2f, 0);
        b.Hd(Primitive.Sphere(V(2.5f, 4.5f, 0), V(1.8f, 1.1f, 1.1f), coat, R(0, 0, -25)));
        // Half a turn points the cone downward, making a beard below the chin.
        b.Hd(Primitive.Cone(V(2.6f, 3.6f, 0), V(0.4f, 0.9f, 0.4f), dark, R(0, 0, 180)));
        b.Hd(Primitive.Cone(V(1.9f, 5.4f, 0.35f), V(0.3f, 1.3f, 0.3f), dark, R(0, 0, 35)));
        b.Hd(Primitive.Cone(V(1.9f, 5.4f, -0.35f), V(0.3f, 1.3f, 0.3f), dark, R(0, 0, 35)));
        b.Hd(Primitive.Sphere(V(2.0f, 4.8f, 0.7f), V(0.7f, 0.25f, 0.5f), coat, R(30, 0, 0)));
        b.Hd(Primitive.Sphere(V(2.0f, 4.8f, -0.7f), V(0.7f, 0.25f, 0.5f), coat, R(-30, 0, 0)));
        b.Eyes(V(2.75f, 4.85f, 0), 0.45f, 0.25f);
    }

    static void Cow(Builder b)
    {
        var hide = White;
        var spot = H("#35303A");
        b.Legs(1.5f, 0.8f, 2.2f, 0.6f, hide, spot);
        b.B(Primitive.Box(V(0, 3.2f, 0), V(4.8f, 2.4f, 2.4f), hide));
        // The spots are thin discs centred on the faces of the box. Its side is at z 1.2, so a
        // disc 0.1 thick stands out by 0.05; a resized body needs its spots moved to match.
        b.B(Primitive.Sphere(V(0.6f, 3.3f, 1.2f), V(1.4f, 1.2f, 0.1f), spot));
        b.B(Primitive.Sphere(V(-1.2f, 3.7f, -1.2f), V(1.5f, 1.0f, 0.1f), spot));
        b.B(Primitive.Sphere(V(-0.4f, 4.42f, 0.2f), V(1.2f, 0.1f, 1.0f), spot));
        b.B(Primitive.Sphere(V(-0.8f, 2.0f, 0), V(0.8f, 0.5f, 0.8f), H("#F4B6C2"))); // udder
        b.B(Primitive.Cylinder(V(-2.5f, 3.1f, 0), V(0.18f, 2.0f, 0.18f), hide, R(0, 0, -15)));
        // Sits at the lower end of the tail: 1.0 down from its centre at a 15 degree lean gives
        // about (-2.76, 2.13).
        b.B(Primitive.Sphere(V(-2.75f, 2.1f, 0), V(0.4f, 0.6f, 0.4f), spot));
        b.Pivot = V(2.3f, 3.9f, 0);
        b.Hd(Primitive.Box(V(2.9f, 4.2f, 0), V(1.6f, 1.6f, 1.5f), hide));
        b.Hd(Primitive.Box(V(3.75f, 3.75f, 0), V(0.6f, 0.9f, 1.4f), H("#F4B6C2")));
        b.Hd(Primitive.Cone(V(2.6f, 5.3f, 0.6f), V(0.3f, 0.7f, 0.3f), H("#EFE3C2")));
        b.Hd(Primitive.Cone(V(2.6f, 5.3f, -0.6f), V(0.3f, 0.7f, 0.3f), H("#EFE3C2")));
        b.Hd(Primitive.Sphere(V(2.5f, 4.7f, 1.0f), V(0.5f, 0.3f, 0.7f), spot, R(30, 0, 0)));
        b.Hd(Primitive.Sphere(V(2.5f, 4.7f, -1.0f), V(0.5f, 0.3f, 0.7f), spot, R(-30, 0, 0)));
        b.Eyes(V(3.4f, 4.55f, 0), 0.5f, 0.28f);
    }

    static void Pig(Builder b)
    {
        var pink = H("#F5A9B8");
        var dark = H("#D97C91");
        b.Legs(1.0f, 0.7f, 1.1f, 0.55f, pink, dark);
        b.B(Primitive.Sphere(V(0, 2.0f, 0), V(3.8f, 2.5f, 2.6f), pink));
        b.B(Primitive.Sphere(V(-1.95f, 2.4f, 0), V(0.4f, 0.4f, 0.4f), dark));
        b.Pivot = V(1.7f, 2.4f, 0);
        b.Hd(Primitive.Sphere(V(2.1f, 2.6f, 0), V(1.8f, 1.7f, 1.8f), pink));
        // A quarter turn lays the cylinder along x, so its round face looks forward as the snout.
        b.Hd(Primitive.Cylinder(V(3.0f, 2.4f, 0), V(0.9f, 0.45f, 0.9f), dark, R(0, 0, 90)));
        b.Hd(Primitive.Cone(V(1.9f, 3.6f, 0.6f), V(0.6f, 0.7f, 0.3f), dark, R(20, 0, -20)));
        b.Hd(Primitive.Cone(V(1.9f, 3.6f, -0.6f), V(0.6f, 0.7f, 0.3f), dark, R(-20, 0, -20)));
        b.Eyes(V(2.7f, 3.0f, 0), 0.55f, 0.25f);
    }

    static void Horse(Builder b)
    {
        var coat = H("#A8693F");
        var mane = H("#4A2E22");
        b.Legs(1.5f, 0.6f, 3.0f, 0.5f, coat, mane);
        b.B(Primitive.Sphere(V(0, 3.9f, 0), V(4.8f, 2.2f, 2.0f), coat));
        // The upper end of this tilted neck comes to about (2.55, 6.13), next to the pivot at
        // (2.5, 6.1), so the head hinges where the neck ends.
        b.B(Primitive.Box(V(1.9f, 5.0f, 0), V(1.1f, 2.6f, 1.0f), coat, R(0, 0, -30)));
        // Shares the neck's tilt but is shifted back and up, so about 0.25 of it shows behind the
        // neck. It is a body part and does not follow the head.
        b.B(Primitive.Box(V(1.5f, 5.4f, 0), V(0.5f, 2.6f, 0.5f), mane, R(0, 0, -30)));
        // The narrow end is up at the rump and the wide end hangs behind, since the cone leans
        // forward at its top.
        b.B(Primitive.Cone(V(-2.6f, 3.4f, 0), V(0.8f, 2.4f, 0.6f), mane, R(0, 0, -20)));
        b.Pivot = V(2.5f, 6.1f, 0);
        b.Hd(Primitive.Box(V(3.2f, 6.0f, 0), V(2.2f, 1.0f, 1.0f), coat, R(0, 0, -30)));
        b.Hd(Primitive.Box(V(4.0f, 5.5f, 0), V(0.7f, 0.7f, 0.95f), mane, R(0, 0, -30)));
        b.Hd(Primitive.Cone(V(2.6f, 7.0f, 0.3f), V(0.3f, 0.7f, 0.3f), coat));
        b.Hd(Primitive.Cone(V(2.6f, 7.0f, -0.3f), V(0.3f, 0.7f, 0.3f), coat));
        b.Eyes(V(3.0f, 6.5f, 0), 0.5f, 0.25f);
    }

    static void Deer(Builder b)
    {
        var coat = H("#C98A50");
        var light = H("#F4E6CF");
        var antler = H("#E8D9B5");
        b.Legs(1.3f, 0.55f, 2.9f, 0.35f, coat, H("#4A3426"));
        b.B(Primitive.Sphere(V(0, 3.7f, 0), V(4.2f, 2.0f, 1.8f), coat));
        foreach (var (x, z) in new[] { (0.5f, 0.9f), (-0.6f, 0.85f), (0.1f, -0.9f), (-1.0f, -0.85f) })
            b.B(Primitive.Sphere(V(x, 4.2f, z), V(0.35f, 0.35f, 0.1f), light));
        b.B(Primitive.Sphere(V(-2.1f, 4.1f, 0), V(0.6f, 0.8f, 0.6f), light));
        b.B(Primitive.Cylinder(V(1.7f, 4.9f, 0), V(0.8f, 2.0f, 0.8f), coat, R(0, 0, -25)));
        b.Pivot = V(2.1f, 5.8f, 0);
        b.Hd(Primitive.Sphere(V(2.6f, 6.0f, 0), V(1.9f, 1.1f, 1.1f), coat, R(0, 0, -20)));
        b.Hd(Primitive.Sphere(V(3.45f, 5.7f, 0), V(0.35f, 0.3f, 0.35f), Eye));
        b.Hd(Primitive.Sphere(V(2.0f, 6.6f, 0.75f), V(0.8f, 0.3f, 0.45f), coat, R(30, 0, 0)));
        b.Hd(Primitive.Sphere(V(2.0f, 6.6f, -0.75f), V(0.8f, 0.3f, 0.45f), coat, R(-30, 0, 0)));
        // Mirrors one antler to the other side. The sign flips the z offset and the outward x
        // lean, while the forward or backward z lean is the same on both: a main beam, one tine
        // leaning forward and one back.
        foreach (var s in new[] { 1f, -1f })
        {
            b.Hd(Primitive.Cylinder(V(2.2f, 7.3f, 0.35f * s), V(0.18f, 1.6f, 0.18f), antler, R(s * 15, 0, 10)));
            b.Hd(Primitive.Cylinder(V(2.5f, 7.6f, 0.5f * s), V(0.15f, 0.9f, 0.15f), antler, R(s * 10, 0, -40)));
            b.Hd(Primitive.Cylinder(V(1.9f, 7.9f, 0.45f * s), V(0.15f, 0.8f, 0.15f), antler, R(s * 10, 0, 35)));
        }
        b.Eyes(V(2.85f, 6.3f, 0), 0.45f, 0.22f);
    }

    static void Fox(Builder b)
    {
        var orange = H("#F07A2B");
        var black = H("#3A2E2E");
        // The legs are black over their whole length, so no hoof colour is passed.
        b.Legs(1.0f, 0.5f, 1.5f, 0.35f, black);
        b.B(Primitive.Sphere(V(0, 2.2f, 0), V(3.4f, 1.6f, 1.5f), orange));
        b.B(Primitive.Sphere(V(1.2f, 2.0f, 0), V(1.1f, 1.1f, 1.2f), White));
        b.B(Primitive.Sphere(V(-2.3f, 2.6f, 0), V(2.6f, 1.1f, 1.1f), orange, R(0, 0, -25)));
        // Caps the tail: its rear end, 1.3 from the centre and raised 25 degrees, falls at about
        // (-3.48, 3.15).
        b.B(Primitive.Sphere(V(-3.4f, 3.2f, 0), V(0.9f, 0.7f, 0.7f), White, R(0, 0, -25)));
        b.Pivot = V(1.5f, 2.8f, 0);
        b.Hd(Primitive.Sphere(V(2.0f, 3.3f, 0), V(1.5f, 1.3f, 1.4f), orange));
        // Turned to point along +x, the snout's tip reaches 2.9 + 0.6 = 3.5, exactly where the
        // nose is centred.
        b.Hd(Primitive.Cone(V(2.9f, 3.1f, 0), V(0.7f, 1.2f, 0.7f), White, R(0, 0, -90)));
        b.Hd(Primitive.Sphere(V(3.5f, 3.1f, 0), V(0.25f, 0.25f, 0.25f), black));
        b.Hd(Primitive.Cone(V(1.8f, 4.3f, 0.45f), V(0.55f, 0.9f, 0.3f), orange));
        b.Hd(Primitive.Cone(V(1.8f, 4.3f, -0.45f), V(0.55f, 0.9f, 0.3f), orange));
        b.Eyes(V(2.5f, 3.6f, 0), 0.45f, 0.22f);
    }

    static void Owl(Builder b)
    {
        var feather = H("#8C6A4F");
        var belly = H("#D9C3A0");
        // The stump takes the place of legs in keeping the model's lowest point at y 0; the bird
        // itself starts above it.
        b.B(Primitive.Cylinder(V(0, 0.6f, 0), V(2.6f, 1.2f, 2.6f), H("#7B5A3E"))); // stump
        // Lies slightly proud of the stump's top, up to 1.235 against 1.2, so the two surfaces do
        // not coincide and the light cut face shows.
        b.B(Primitive.Cylinder(V(0, 1.21f, 0), V(2.3f, 0.05f, 2.3f), H("#D8B98A")));
        b.B(Primitive.Sphere(V(0, 2.8f, 0), V(2.4f, 3.0f, 2.4f), feather));
        b.B(Primitive.Sphere(V(0.7f, 2.6f, 0), V(1.1f, 2.2f, 1.7f), belly));
        b.B(Primitive.Sphere(V(-0.2f, 2.7f, 1.1f), V(1.0f, 2.0f, 0.4f), H("#6E523C")));
        b.B(Primitive.Sphere(V(-0.2f, 2.7f, -1.1f), V(1.0f, 2.0f, 0.4f), H("#6E523C")));
        b.Pivot = V(0, 4.2f, 0);
        b.Hd(Primitive.Sphere(V(0.1f, 4.9f, 0), V(2.4f, 2.0f, 2.4f), feather));
        b.Hd(Primitive.Cone(V(-0.1f, 6.0f, 0.7f), V(0.5f, 0.9f, 0.4f), feather, R(20, 0, 0)));
        b.Hd(Primitive.Cone(V(-0.1f, 6.0f, -0.7f), V(0.5f, 0.9f, 0.4f), feather, R(-20, 0, 0)));
        // Eyes draws a single sphere per side, so the two-layer eyes are built here. The pupil's
        // front at x 1.38 must stay ahead of the white's at 1.30 to be seen.
        foreach (var s in new[] { 1f, -1f })
        {
            b.Hd(Primitive.Sphere(V(1.05f, 5.0f, 0.5f * s), V(0.5f, 0.9f, 0.9f), White));
            b.Hd(Primitive.Sphere(V(1.28f, 5.0f, 0.5f * s), V(0.2f, 0.45f, 0.45f), Eye));
        }
        b.Hd(Primitive.Cone(V(1.3f, 4.5f, 0), V(0.35f, 0.6f, 0.35f), H("#F2B33D"), R(0, 0, 180)));
    }

    static void Bear(Builder b)
    {
        var fur = H("#8A5A3B");
        var muzzle = H("#D9B48C");
        b.Legs(1.3f, 0.9f, 1.6f, 0.9f, fur);
        b.B(Primitive.Sphere(V(0, 3.0f, 0), V(4.6f, 3.2f, 3.2f), fur));
        b.B(Primitive.Sphere(V(-2.3f, 3.2f, 0), V(0.6f, 0.6f, 0.6f), fur));
        b.Pivot = V(2.0f, 3.8f, 0);
        b.Hd(Primitive.Sphere(V(2.6f, 4.3f, 0), V(2.2f, 2.0f, 2.2f), fur));
        b.Hd(Primitive.Sphere(V(3.55f, 4.0f, 0), V(1.0f, 0.8f, 1.0f), muzzle));
        // Reaches x 4.175, just past the muzzle's front at 4.05; a longer muzzle would swallow it.
        b.Hd(Primitive.Sphere(V(4.0f, 4.2f, 0), V(0.35f, 0.3f, 0.4f), Eye));
        b.Hd(Primitive.Sphere(V(2.3f, 5.3f, 0.8f), V(0.7f, 0.7f, 0.35f), fur));
        b.Hd(Primitive.Sphere(V(2.3f, 5.3f, -0.8f), V(0.7f, 0.7f, 0.35f), fur));
        b.Eyes(V(3.3f, 4.75f, 0), 0.55f, 0.28f);
    }

    static void WhaleCalf(Builder b)
    {
        var blue = H("#5C8FC9");
        var belly = H("#DCE8F2");
        b.B(Primitive.Sphere(V(0, 1.2f, 0), V(6.0f, 2.8f, 3.2f), blue));
        b.B(Primitive.Sphere(V(0.6f, 0.6f, 0), V(4.6f, 1.4f, 2.6f), belly));
        b.B(Primitive.Cylinder(V(-3.5f, 1.6f, 0), V(1.2f, 1.6f, 1.2f), blue, R(0, 0, 70)));
        // Flukes and fins come in mirrored pairs. Mirroring across z 0 negates the z position and
        // the x and y angles but keeps the z angle, so (20, 30, 15) pairs with (-20, -30, 15).
        b.B(Primitive.Sphere(V(-4.4f, 2.2f, 0.9f), V(1.5f, 0.3f, 1.2f), blue, R(20, 30, 15)));
        b.B(Primitive.Sphere(V(-4.4f, 2.2f, -0.9f), V(1.5f, 0.3f, 1.2f), blue, R(-20, -30, 15)));
        b.B(Primitive.Sphere(V(0.8f, 0.6f, 1.5f), V(1.4f, 0.25f, 0.7f), blue, R(-30, -20, 0)));
        b.B(Primitive.Sphere(V(0.8f, 0.6f, -1.5f), V(1.4f, 0.25f, 0.7f), blue, R(30, 20, 0)));
        // The head model here holds only the spout and the eyes; the visible front of the whale is
        // part of the body and does not turn with them.
        b.Pivot = V(1.5f, 2.2f, 0);
        // the spout, drawn as part of the head so it bobs along
        b.Hd(Primitive.Cylinder(V(1.0f, 3.0f, 0), V(0.25f, 1.0f, 0.25f), H("#CFEAFF")));
        b.Hd(Primitive.Sphere(V(1.0f, 3.7f, 0), V(1.0f, 0.6f, 1.0f), H("#CFEAFF")));
        b.Eyes(V(2.3f, 1.5f, 0), 1.35f, 0.35f);
    }

    static void Cat(Builder b)
    {
        var fur = H("#9AA0AC");
        var dark = H("#6B7180");
        b.Legs(0.9f, 0.45f, 1.3f, 0.35f, fur);
        b.B(Primitive.Sphere(V(0, 1.9f, 0), V(3.0f, 1.4f, 1.4f), fur));
        // Leans back, with its lower end at about (-1.34, 1.80), inside the body sphere, so no gap
        // shows at the root.
        b.B(Primitive.Cylinder(V(-1.8f, 2.8f, 0), V(0.3f, 2.2f, 0.3f), dark, R(0, 0, 25)));
        b.Pivot = V(1.3f, 2.5f, 0);
        b.Hd(Primitive.Sphere(V(1.8f, 2.9f, 0), V(1.5f, 1.3f, 1.5f), fur));
        b.Hd(Primitive.Cone(V(1.6f, 3.8f, 0.45f), V(0.5f, 0.7f, 0.3f), dark));
        b.Hd(Primitive.Cone(V(1.6f, 3.8f, -0.45f), V(0.5f, 0.7f, 0.3f), dark));
        b.Hd(Primitive.Sphere(V(2.55f, 2.7f, 0), V(0.2f, 0.15f, 0.2f), H("#F08FA5")));
        b.Eyes(V(2.35f, 3.1f, 0), 0.4f, 0.22f);
    }

    static void Dog(Builder b)
    {
        var fur = H("#D9A066");
        var dark = H("#7A4E2D");
        b.Legs(1.0f, 0.55f, 1.5f, 0.45f, fur);
        b.B(Primitive.Sphere(V(0, 2.2f, 0), V(3.4f, 1.7f, 1.7f), fur));
        b.B(Primitive.Cylinder(V(-1.9f, 2.9f, 0), V(0.3f, 1.3f, 0.3f), fur, R(0, 0, 40)));
        b.Pivot = V(1.5f, 2.9f, 0);
        b.Hd(Primitive.Sphere(V(2.0f, 3.4f, 0), V(1.6f, 1.5f, 1.5f), fur));
        b.Hd(Primitive.Box(V(2.8f, 3.1f, 0), V(0.9f, 0.7f, 0.8f), fur));
        b.Hd(Primitive.Sphere(V(3.25f, 3.3f, 0), V(0.35f, 0.3f, 0.35f), Eye));
        // Long, thin flaps placed just outside the head's half-width of 0.75, so they hang at its
        // sides instead of vanishing into it.
        b.Hd(Primitive.Sphere(V(1.8f, 3.5f, 0.8f), V(0.5f, 1.2f, 0.25f), dark, R(0, 0, 10)));
        b.Hd(Primitive.Sphere(V(1.8f, 3.5f, -0.8f), V(0.5f, 1.2f, 0.25f), dark, R(0, 0, 10)));
        b.Eyes(V(2.45f, 3.8f, 0), 0.45f, 0.24f);
    }

    static void Penguin(Builder b)
    {
        var black = H("#2E3142");
        var orange = H("#FF9F2E");
        // The feet are 0.2 thick, and the body's lowest point is 2.0 - 1.8 = 0.2, so it rests
        // right on top of them.
        b.B(Primitive.Box(V(0.4f, 0.1f, 0.45f), V(0.8f, 0.2f, 0.5f), orange));
        b.B(Primitive.Box(V(0.4f, 0.1f, -0.45f), V(0.8f, 0.2f, 0.5f), orange));
        b.B(Primitive.Sphere(V(0, 2.0f, 0), V(2.4f, 3.6f, 2.2f), black));
        // Pushed forward so its front reaches x 1.25 against the black body's 1.2. That narrow
        // margin is what makes the white front visible.
        b.B(Primitive.Sphere(V(0.45f, 1.9f, 0), V(1.6f, 3.0f, 1.7f), White));
        // The x angle tips the top of the flipper in toward the body and its lower end out; the
        // other side takes the opposite sign.
        b.B(Primitive.Sphere(V(0, 2.2f, 1.15f), V(0.7f, 2.0f, 0.3f), black, R(-15, 0, 0)));
        b.B(Primitive.Sphere(V(0, 2.2f, -1.15f), V(0.7f, 2.0f, 0.3f), black, R(15, 0, 0)));
        b.Pivot = V(0.1f, 3.6f, 0);
        b.Hd(Primitive.Sphere(V(0.1f, 4.2f, 0), V(1.8f, 1.6f, 1.7f), black));
        b.Hd(Primitive.Cone(V(1.1f, 4.1f, 0), V(0.35f, 0.7f, 0.35f), orange, R(0, 0, -90)));
        b.Eyes(V(0.8f, 4.5f, 0), 0.45f, 0.24f);
    }

    /// <summary>
    /// A plain four-legged shape for kinds Create does not match. It sets a pivot and adds a head
    /// like the named animals, so callers can treat the result the same way.
    /// </summary>
    static void Blob(Builder b)
    {
        var c = H("#B9A6E0");
        b.Legs(0.8f, 0.5f, 1.0f, 0.4f, c);
        b.B(Primitive.Sphere(V(0, 1.9f, 0), V(2.8f, 2.0f, 2.0f), c));
        b.Pivot = V(1.2f, 2.5f, 0);
        b.Hd(Primitive.Sphere(V(1.6f, 2.9f, 0), V(1.4f, 1.3f, 1.3f), c));
        b.Eyes(V(2.2f, 3.1f, 0), 0.35f, 0.22f);
    }
}
