using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// The travel boat: a chunky low-poly sailing boat. Local space: the bow points to +z, the deck's top is 3.2 units
/// below the origin (where the traveller stands) and the keel reaches about 8 below it, so with the origin 6 units
/// over the sea the hull sits in the water. The sail hangs from the mast above its boom and is scaled from there.
/// </summary>
public static class BoatModel
{
    public static readonly Color Hull = Color.FromHex("#B5683A");
    public static readonly Color HullDark = Color.FromHex("#8A4A28");
    public static readonly Color Stripe = Color.FromHex("#FFF8EC");
    public static readonly Color DeckWood = Color.FromHex("#E2B47C");
    public static readonly Color Mast = Color.FromHex("#6B4226");
    public static readonly Color SailCloth = Color.FromHex("#FFFDF6");
    public static readonly Color SailStripe = Color.FromHex("#4A90E2");
    public static readonly Color Flag = Color.FromHex("#E8413C");

    /// <summary>Height of the deck's top in the boat's local space.</summary>
    public const float DeckTop = -3.2f;
    /// <summary>Height of the boom: the sail's foot.</summary>
    public const float BoomHeight = -1.6f;
    const float MastZ = 1.2f;

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Hull, deck, mast, boom, flag and the forestay.</summary>
    public static ProceduralModel HullModel()
    {
        var s = new Shapes();
        // The hull: a long box with a pointed bow (a box turned by 45°) and a narrower keel below.
        s.Box(V(0, -5.3f, -1.2f), V(6.4f, 3.8f, 9.6f), Hull);
        s.Box(V(0, -5.3f, 3.6f), V(4.53f, 3.8f, 4.53f), Hull, 45f);
        s.Box(V(0, -7.6f, -0.4f), V(4.3f, 1.4f, 10f), HullDark);
        s.Box(V(0, -7.6f, 4f), V(3f, 1.4f, 3f), HullDark, 45f);
        // a light stripe and a blue band along the gunwale, the deck inside them, a small raised stern
        s.Box(V(0, -3.75f, -1.2f), V(6.7f, 0.6f, 9.9f), Stripe);
        s.Box(V(0, -3.75f, 3.6f), V(4.74f, 0.6f, 4.74f), Stripe, 45f);
        s.Box(V(0, -4.6f, -1.2f), V(6.55f, 0.5f, 9.75f), SailStripe);
        s.Box(V(0, -4.6f, 3.6f), V(4.63f, 0.5f, 4.63f), SailStripe, 45f);
        s.Box(V(0, DeckTop - 0.15f, -1.2f), V(5.6f, 0.3f, 9f), DeckWood);
        s.Box(V(0, DeckTop - 0.15f, 3.5f), V(3.9f, 0.3f, 3.9f), DeckWood, 45f);
        s.Box(V(0, -2.6f, -5.2f), V(6.4f, 1.2f, 1.8f), HullDark);
        // portholes
        foreach (float x in new[] { 3.25f, -3.25f })
            foreach (float z in new[] { 0.8f, -2.4f })
                s.Add(Primitive.Cylinder(V(x, -5.6f, z), V(1.1f, 0.2f, 1.1f), Stripe, Quat.Euler(0, 0, 90)));
        // mast, boom, forestay, and a pennant at the top
        s.Cylinder(V(0, DeckTop, MastZ), 0.6f, 14f, Mast);
        s.Rod(V(0, BoomHeight, MastZ), V(0, BoomHeight + 1.8f, -4.8f), 0.4f, Mast);
        s.Rod(V(0, 10.4f, MastZ), V(0, -3.4f, 6.7f), 0.12f, Mast);
        s.Sphere(V(0, 11f, MastZ), 0.8f, Flag);
        s.Add(Primitive.Cone(V(0, 10.1f, MastZ - 1.4f), V(0.15f, 2.8f, 1.2f), Flag, Quat.Euler(-90, 0, 0)));
        return s.ToModel("travel boat");
    }

    /// <summary>The mainsail, its foot at the local origin (the boom), so scaling its height hoists it.</summary>
    public static ProceduralModel SailModel()
    {
        // A flattened cone reads as a triangle of cloth from the side; tipped back by its half angle, its leading
        // edge stands upright along the mast.
        const float h = 11.5f, w = 6.4f;
        float tilt = MathF.Atan2(w / 2, h);
        float sin = MathF.Sin(tilt), cos = MathF.Cos(tilt);
        // where the front corner of the foot lands relative to the cone's centre once tipped
        float frontZ = w / 2 * cos - h / 2 * sin, frontY = -w / 2 * sin - h / 2 * cos;
        var centre = V(0.45f, -frontY, MastZ - 0.3f - frontZ);
        return new ProceduralModel("travel boat sail",
            Primitive.Cone(centre, V(0.22f, h, w), SailCloth, Quat.Euler(tilt * 180f / MathF.PI, 0, 0)));
    }

    /// <summary>The boat's model under "Deck" (which rocks), the sail under "Deck/Sail". Returns the deck.</summary>
    public static Transform Build(Transform parent, out Transform sail)
    {
        var deck = new GameObject("Deck");
        deck.transform.SetParent(parent, false);
        deck.AddComponent<MeshRenderer>().model = HullModel();
        var sailGo = new GameObject("Sail");
        sailGo.transform.SetParent(deck.transform, false);
        sailGo.transform.localPosition = V(0, BoomHeight, 0);
        sailGo.AddComponent<MeshRenderer>().model = SailModel();
        sail = sailGo.transform;
        return deck.transform;
    }
}
