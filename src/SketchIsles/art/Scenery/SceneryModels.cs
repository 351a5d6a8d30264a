/*
 * Builds the list of models and positions that make up an area's backdrop. Pieces picks a set of
 * maker methods by name and runs Place over the far, rock, near and cloud spots in turn; Place
 * calls a maker for each spot, then shifts and turns the result. One Random passes through all of
 * it, so the same seed gives the same scenery, but adding, removing or reordering a draw changes
 * whatever is made after it. Makers build around their own origin, with y 0 as the level the land
 * stands on.
 */
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// Background scenery of the areas: far islands on the horizon, rocks in the sea and clouds. The islands of an area
/// lie along +x from about x −60 to x 620, rows running toward −z; the cameras look toward +z. Scenery therefore
/// stands behind the area (z beyond 120) and far to its sides, never on the near side where the whale surfaces.
/// </summary>
public static class SceneryModels
{
    /// <summary>
    /// Pieces compares these strings exactly, case included, so a changed value makes callers that
    /// still pass the old text get the meadow.
    /// </summary>
    public const string Meadow = "meadow_hills";
    public const string Highlands = "highland_peaks";
    public const string Coast = "coast_sea";

    /// <summary>The scenery names the builder knows; others fall back to <see cref="Meadow"/>.</summary>
    public static readonly IReadOnlyList<string> Known = [Meadow, Highlands, Coast];

    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>One object of scenery: a model and where it stands.</summary>
    public readonly record struct Piece(string Kind, ProceduralModel Model, Vector3 Position, float Yaw);

    /// <summary>The pieces of a scenery, placed deterministically from <paramref name="seed"/>.</summary>
    public static List<Piece> Pieces(string name, int seed = 7)
    {
        // Shared by the makers and Place; a second generator with the same seed would repeat the
        // same draws.
        var rnd = new Random(seed);
        var list = new List<Piece>();
        switch (name)
        {
            case Highlands:
                Place(list, rnd, FarSpots, (r, i) => Peak(r, i));
                Place(list, rnd, RockSpots, (r, _) => Spire(r));
                // Even spots get a shrunken far island, of which only the model is kept since
                // Islet gives its own kind, and odd spots get a rock. The smaller jitter holds
                // these pieces nearer their spots: x 130 lands between 118 and 142.
                Place(list, rnd, NearSpots, (r, i) => i % 2 == 0 ? Islet(Peak(r, i).Item2, 0.22f) : Spire(r), jitter: 12);
                Place(list, rnd, CloudSpots, (r, _) => Cloud(r, H("#F3E6EE"), H("#D9CBDD"), flat: true));
                break;
            case Coast:
                Place(list, rnd, FarSpots, (r, i) => Atoll(r, i));
                Place(list, rnd, RockSpots, (r, _) => SeaStack(r));
                // Passing i + 1 for the even spots hands Atoll only odd numbers, so its i % 4 == 2
                // test fails and no islet carries a lighthouse.
                Place(list, rnd, NearSpots, (r, i) => i % 2 == 0 ? Islet(Atoll(r, i + 1).Item2, 0.3f) : SeaStack(r), jitter: 12);
                Place(list, rnd, CloudSpots, (r, _) => Cloud(r, Color.white, H("#E4F6FA"), flat: true));
                // Fixed in place and turn and built without random draws, so it leaves the seeded
                // pieces as they are.
                list.Add(new Piece("boat", Sailboat(), V(240, -1, 330), 70));
                break;
            // Serves both the meadow and any unknown name.
            default:
                Place(list, rnd, FarSpots, (r, i) => GreenIsle(r, i));
                Place(list, rnd, RockSpots, (r, _) => MossyRock(r));
                // Here i + 1 gives 1, 3, 5, 7 and 9, so the islets at near spots 0 and 6 carry a
                // windmill.
                Place(list, rnd, NearSpots, (r, i) => i % 2 == 0 ? Islet(GreenIsle(r, i + 1).Item2, 0.3f) : MossyRock(r), jitter: 12);
                Place(list, rnd, CloudSpots, (r, _) => Cloud(r, Color.white, H("#E6EEF7"), flat: false));
                break;
        }
        return list;
    }

    // Where things stand: far islands on the horizon, rocks in the middle distance and at the sides, clouds up high.
    static readonly Vector3[] FarSpots =
    [
        V(-380, 0, 520), V(-120, 0, 700), V(110, 0, 460), V(330, 0, 760), V(520, 0, 520),
        V(760, 0, 690), V(980, 0, 470), V(-260, 0, 260), V(880, 0, 250),
    ];

    static readonly Vector3[] RockSpots =
    [
        V(-150, 0, 160), V(-110, 0, 40), V(20, 0, 210), V(190, 0, 250), V(400, 0, 200),
        V(590, 0, 240), V(720, 0, 130), V(760, 0, -10), V(-170, 0, -80),
    ];

    // Just beyond the rows of the islands, where the island camera's view reaches the sea.
    static readonly Vector3[] NearSpots =
    [
        V(-70, 0, 110), V(40, 0, 150), V(130, 0, 95), V(230, 0, 160), V(320, 0, 105),
        V(430, 0, 150), V(530, 0, 100), V(640, 0, 140), V(-40, 0, 200), V(360, 0, 215),
    ];

    /// <summary>
    /// The heights survive as written, because Place shifts only x and z.
    /// </summary>
    static readonly Vector3[] CloudSpots =
    [
        V(-300, 120, 420), V(-60, 140, 600), V(150, 110, 330), V(380, 150, 560), V(560, 120, 380),
        V(820, 135, 560), V(1000, 125, 330), V(260, 160, 780), V(-200, 110, 200), V(700, 115, 220),
    ];

    /// <summary>
    /// Runs the maker once per spot, passing the spot's index, which some makers use to choose
    /// extras. Reordering a spot array therefore moves those extras, and changing its length alters
    /// the draws left for later groups.
    /// </summary>
    static void Place(List<Piece> list, Random rnd, Vector3[] spots, Func<Random, int, (string, ProceduralModel)> make, float jitter = 25)
    {
        for (int i = 0; i < spots.Length; i++)
        {
            // The model is made before the shift and the turn are drawn; swapping these steps
            // would change the scenery of every seed.
            var (kind, model) = make(rnd, i);
            var shift = V(Range(rnd, -jitter, jitter), 0, Range(rnd, -jitter, jitter));
            list.Add(new Piece(kind, model, spots[i] + shift, Range(rnd, 0, 360)));
        }
    }

    /// <summary>
    /// Takes exactly one draw, even when min equals max. C# evaluates arguments left to right, so
    /// the order of Range calls within an expression is part of the seeded result.
    /// </summary>
    static float Range(Random rnd, float min, float max) => min + (float)rnd.NextDouble() * (max - min);

    /// <summary>A small copy of a far island for the near sea.</summary>
    static (string, ProceduralModel) Islet(ProceduralModel island, float scale)
    {
        var m = new ProceduralModel("islet " + island.name);
        foreach (var p in island.primitives)
        {
            // Position and size shrink by the same factor about the origin, so parts that touched
            // still touch: at 0.3, a tower 28 high centred at 14 becomes 8.4 high centred at 4.2.
            var q = p;
            q.position *= scale;
            q.scale *= scale;
            m.Add(q);
        }
        return ("islet", m);
    }

    // ---- meadow ----

    static (string, ProceduralModel) GreenIsle(Random rnd, int i)
    {
        float r = Range(rnd, 45, 95);
        var m = new ProceduralModel("far green isle");
        // The beach's top lies at y 0 and the grass disc's at 2. With r = 50 they are 105 and 95
        // across, leaving a sandy rim 5 wide.
        m.Add(Primitive.Cylinder(V(0, -2, 0), V(r * 2.1f, 4, r * 2.1f), H("#EAD9A6")));
        m.Add(Primitive.Cylinder(V(0, 0.5f, 0), V(r * 1.9f, 3, r * 1.9f), H("#86C25A")));
        int hills = 2 + rnd.Next(3);
        for (int h = 0; h < hills; h++)
        {
            // Hills are centred at y 0, so only their upper halves rise. Centre distance and half
            // width add up to at most 0.45r + 0.55r = r, inside the beach's 1.05r.
            float a = Range(rnd, 0, MathF.Tau), d = Range(rnd, 0, r * 0.45f), s = Range(rnd, r * 0.6f, r * 1.1f);
            m.Add(Primitive.Sphere(V(MathF.Cos(a) * d, 0, MathF.Sin(a) * d), V(s, s * Range(rnd, 0.45f, 0.8f), s),
                Color.Lerp(H("#6FB24B"), H("#9AD46A"), (float)rnd.NextDouble())));
        }
        int trees = 4 + rnd.Next(5);
        for (int t = 0; t < trees; t++)
        {
            float a = Range(rnd, 0, MathF.Tau), d = Range(rnd, r * 0.5f, r * 0.85f), s = Range(rnd, 9, 15);
            var p = V(MathF.Cos(a) * d, 1.5f, MathF.Sin(a) * d);
            m.Add(Primitive.Cylinder(p + V(0, s * 0.3f, 0), V(2, s * 0.6f, 2), H("#8A5A36")));
            // The crown overlaps the trunk so no gap shows: for s = 10 the trunk covers 0 to 6
            // above p and the crown 4 to 13.
            m.Add(Primitive.Sphere(p + V(0, s * 0.85f, 0), V(s, s * 0.9f, s), Color.Lerp(H("#3F8F3C"), H("#5DB352"), (float)rnd.NextDouble())));
        }
        // Among the nine far spots this picks 1, 4 and 7. It draws nothing from rnd, so the
        // condition can change without disturbing other pieces.
        if (i % 3 == 1)
        {
            // a far windmill tower for a hint of other people out there
            m.Add(Primitive.Cylinder(V(0, 14, 0), V(8, 28, 8), H("#F4EEDF")));
            // Centred at 32 and 8 high, the roof starts at 28, just where the tower ends.
            m.Add(Primitive.Cone(V(0, 32, 0), V(10, 8, 10), H("#E0604A")));
        }
        return ("far island", m);
    }

    static (string, ProceduralModel) MossyRock(Random rnd)
    {
        var m = new ProceduralModel("mossy rock");
        int n = 2 + rnd.Next(3);
        for (int k = 0; k < n; k++)
        {
            float s = Range(rnd, 7, 16);
            // The centre sits low enough to put the stone's foot under y 0: for s = 10 the height
            // is 6 to 11, so the foot lies 1 to 3.5 below.
            var p = V(Range(rnd, -10, 10), s * 0.2f, Range(rnd, -10, 10));
            m.Add(Primitive.Box(p, V(s, s * Range(rnd, 0.6f, 1.1f), s * Range(rnd, 0.7f, 1.2f)), Color.Lerp(H("#A7A39A"), H("#C3BFB5"), (float)rnd.NextDouble()),
                Quat.Euler(Range(rnd, -12, 12), Range(rnd, 0, 90), Range(rnd, -12, 12))));
            // The moss gets its own turn and no tilt, so it stays level on a tilted stone.
            m.Add(Primitive.Box(p + V(0, s * 0.45f, 0), V(s * 0.8f, s * 0.2f, s * 0.8f), H("#7DB55A"), Quat.Euler(0, Range(rnd, 0, 90), 0)));
        }
        return ("rock", m);
    }

    // ---- highlands ----

    static (string, ProceduralModel) Peak(Random rnd, int i)
    {
        float r = Range(rnd, 55, 110);
        var m = new ProceduralModel("far peak");
        m.Add(Primitive.Cylinder(V(0, -2, 0), V(r * 2.2f, 4, r * 2.2f), H("#8E8A7E")));
        int peaks = 1 + rnd.Next(3);
        for (int p = 0; p < peaks; p++)
        {
            // The first peak is the main one, at the centre and full size; the others are cut to
            // 0.7 and scattered. Only those others draw a position.
            float h = Range(rnd, r * 1.3f, r * 2.2f) * (p == 0 ? 1f : 0.7f), w = r * Range(rnd, 1.2f, 1.6f) * (p == 0 ? 1f : 0.7f);
            var at = p == 0 ? Vector3.Zero : V(Range(rnd, -r * 0.6f, r * 0.6f), 0, Range(rnd, -r * 0.3f, r * 0.3f));
            var rock = Color.Lerp(H("#7E7A8C"), H("#9C96A8"), (float)rnd.NextDouble());
            m.Add(Primitive.Cone(at + V(0, h * 0.5f, 0), V(w, h, w), rock, Quat.Euler(0, Range(rnd, 0, 90), 0)));
            // the snow cap: a smaller cone on the same tip
            m.Add(Primitive.Cone(at + V(0, h * 0.5f + h * 0.32f, 0), V(w * 0.36f, h * 0.36f, w * 0.36f), H("#FAFAFF")));
        }
        int pines = 5 + rnd.Next(6);
        for (int t = 0; t < pines; t++)
        {
            // The pines ring the foot of the peaks, still on the base disc, whose radius is 1.1r.
            float a = Range(rnd, 0, MathF.Tau), d = Range(rnd, r * 0.7f, r * 1.0f), s = Range(rnd, 10, 18);
            var p = V(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            m.Add(Primitive.Cone(p + V(0, s * 0.6f, 0), V(s * 0.55f, s * 1.2f, s * 0.55f), Color.Lerp(H("#2F6B4A"), H("#3F7F55"), (float)rnd.NextDouble())));
        }
        // Peaks vary by random draws alone; the index adds no landmark here.
        _ = i;
        return ("far island", m);
    }

    static (string, ProceduralModel) Spire(Random rnd)
    {
        var m = new ProceduralModel("rock spire");
        int n = 1 + rnd.Next(3);
        for (int k = 0; k < n; k++)
        {
            float h = Range(rnd, 14, 34), w = Range(rnd, 6, 11);
            // Lowering the centre by 2 sinks the foot below y 0, so the small tilt does not lift a
            // corner into view.
            var p = V(Range(rnd, -9, 9), h * 0.5f - 2, Range(rnd, -9, 9));
            m.Add(Primitive.Box(p, V(w, h, w * Range(rnd, 0.8f, 1.2f)), Color.Lerp(H("#6F6A78"), H("#8D8896"), (float)rnd.NextDouble()),
                Quat.Euler(Range(rnd, -6, 6), Range(rnd, 0, 90), Range(rnd, -6, 6))));
            // Centred on the top face, so half its thickness is buried: a spire with h = 20 ends
            // at 18 and its snow spans 17.4 to 18.6.
            m.Add(Primitive.Box(p + V(0, h * 0.5f, 0), V(w * 0.9f, 1.2f, w * 0.9f), H("#F4F4FA")));
        }
        return ("rock", m);
    }

    // ---- coast ----

    static (string, ProceduralModel) Atoll(Random rnd, int i)
    {
        float r = Range(rnd, 40, 85);
        var m = new ProceduralModel("far atoll");
        m.Add(Primitive.Cylinder(V(0, -1.5f, 0), V(r * 2.2f, 3, r * 2.2f), H("#8EE3D9")));
        // The sand reaches up to 1.5 while the shallow-water disc stops at 0, so the wider disc
        // shows as a ring around it.
        m.Add(Primitive.Cylinder(V(0, 0.2f, 0), V(r * 1.7f, 2.6f, r * 1.7f), H("#F2DFA7")));
        m.Add(Primitive.Sphere(V(Range(rnd, -r * 0.2f, r * 0.2f), 0, 0), V(r * 0.9f, r * 0.35f, r * 0.8f), H("#E9D08F")));
        int palms = 3 + rnd.Next(5);
        for (int t = 0; t < palms; t++)
        {
            float a = Range(rnd, 0, MathF.Tau), d = Range(rnd, r * 0.2f, r * 0.7f), h = Range(rnd, 12, 20);
            // Starting at 1, the trunk's foot is buried in the sand, which hides its edge when the
            // palm leans.
            var p = V(MathF.Cos(a) * d, 1, MathF.Sin(a) * d);
            float lean = Range(rnd, -14, 14);
            m.Add(Primitive.Cylinder(p + V(0, h * 0.5f, 0), V(1.6f, h, 1.6f), H("#A9794E"), Quat.Euler(lean, 0, lean * 0.5f)));
            var top = p + V(0, h, 0);
            for (int f = 0; f < 4; f++)
                m.Add(Primitive.Box(top, V(12, 0.6f, 3), H("#4CB86A"), Quat.Euler(0, f * 45 + Range(rnd, 0, 20), -18)));
        }
        // Picks far spots 2 and 6; no random draw is involved.
        if (i % 4 == 2)
        {
            // a lighthouse on the far reef
            m.Add(Primitive.Cylinder(V(0, 14, 0), V(7, 28, 7), Color.white));
            // The red bands are 7.2 across against the tower's 7, so they stand just proud of its
            // wall.
            m.Add(Primitive.Cylinder(V(0, 9, 0), V(7.2f, 5, 7.2f), H("#E0604A")));
            m.Add(Primitive.Cylinder(V(0, 21, 0), V(7.2f, 5, 7.2f), H("#E0604A")));
            m.Add(Primitive.Cone(V(0, 31, 0), V(8, 6, 8), H("#E0604A")));
        }
        return ("far island", m);
    }

    static (string, ProceduralModel) SeaStack(Random rnd)
    {
        var m = new ProceduralModel("sea stack");
        // The only two draws of a stack; the other parts follow from them or are fixed.
        float h = Range(rnd, 18, 36), w = Range(rnd, 9, 15);
        m.Add(Primitive.Cylinder(V(0, h * 0.5f - 2, 0), V(w, h, w), H("#D9B98A")));
        // A wider collar around the lower half, sharing the column's foot at -2: for h = 20 it
        // ends at 8 and the column at 18.
        m.Add(Primitive.Cylinder(V(0, h * 0.25f - 2, 0), V(w * 1.15f, h * 0.5f, w * 1.15f), H("#C9A575")));
        m.Add(Primitive.Sphere(V(0, h - 2, 0), V(w * 0.9f, 3, w * 0.9f), H("#6CC06A")));
        m.Add(Primitive.Box(V(w * 0.8f, 1, 2), V(6, 5, 5), H("#BFA27A"), Quat.Euler(0, 30, 10)));
        return ("rock", m);
    }

    /// <summary>
    /// The bow-to-stern line is z. The mast spans 2 to 22, so its foot is sunk 1 into the hull,
    /// whose top is at 3.
    /// </summary>
    static ProceduralModel Sailboat() => new("sailboat",
        Primitive.Box(V(0, 1.5f, 0), V(6, 3, 18), H("#B9774A")),
        Primitive.Cylinder(V(0, 12, 0), V(0.8f, 20, 0.8f), H("#8A5A36")),
        Primitive.Box(V(0, 13, 3), V(0.3f, 14, 8), Color.white),
        Primitive.Box(V(0, 21, 0.5f), V(0.3f, 2.5f, 3.5f), H("#E0604A")));

    // ---- sky ----

    static (string, ProceduralModel) Cloud(Random rnd, Color light, Color shade, bool flat)
    {
        var m = new ProceduralModel("cloud");
        int puffs = 3 + rnd.Next(4);
        // Height of a puff relative to its size; the flat kind gives thin, streaky clouds.
        float squash = flat ? 0.45f : 0.75f;
        for (int k = 0; k < puffs; k++)
        {
            float s = Range(rnd, 16, 30);
            // Puffs line up along x closer than they are wide, so they merge: with four puffs of s
            // = 20 the steps are 11 and each is 24 across. The float divisor keeps the half step
            // for odd counts.
            var p = V((k - puffs / 2f) * s * 0.55f + Range(rnd, -4, 4), Range(rnd, -3, 4), Range(rnd, -6, 6));
            m.Add(Primitive.Sphere(p, V(s * 1.2f, s * squash, s), k % 2 == 0 ? light : Color.Lerp(light, shade, 0.6f)));
        }
        // A shaded underside that grows with the puff count, 56 wide for four, and ties the puffs
        // together from below.
        m.Add(Primitive.Sphere(V(0, -5, 0), V(puffs * 14, 6, 22), shade));
        return ("cloud", m);
    }
}
