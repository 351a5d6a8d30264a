using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Art;

/// <summary>
/// The things that drift past the islands: a treasure chest whose lid peeks open now and then, a tied bundle of grass,
/// and the tappable icons that float over them. Local space: the origin at the water line, the front toward +z.
/// </summary>
public static class BonusArt
{
    public static readonly Color Wood = Color.FromHex("#B7773F");
    public static readonly Color WoodDark = Color.FromHex("#8A552B");
    public static readonly Color Band = Color.FromHex("#E2B33C");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Lock = Color.FromHex("#5B4A3A");
    public static readonly Color Blade = Color.FromHex("#7BC96F");
    public static readonly Color BladeDark = Color.FromHex("#58A84E");
    public static readonly Color Twine = Color.FromHex("#D9B27A");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Body of the chest: the box with its bands, the lock and a heap of coins inside.</summary>
    public static ProceduralModel ChestBoxModel()
    {
        var s = new Shapes();
        s.BoxFoot(V(0, -1.2f, 0), V(8, 4.6f, 5.4f), Wood);
        s.BoxFoot(V(0, 3.3f, 0), V(7.2f, 0.1f, 4.6f), WoodDark);
        foreach (var x in new[] { -2.6f, 2.6f })
            s.BoxFoot(V(x, -1.25f, 0), V(0.8f, 4.7f, 5.55f), Band);
        s.BoxFoot(V(0, 1.6f, 2.75f), V(1.3f, 1.5f, 0.3f), Lock);
        s.Sphere(V(0, 2.1f, 2.95f), 0.45f, Gold);
        // coins heaped inside, seen when the lid lifts
        s.Ellipsoid(V(0, 3.4f, 0), V(6.6f, 1.3f, 4.0f), Gold);
        s.Sphere(V(-1.6f, 3.9f, 0.6f), 1.3f, Gold);
        s.Sphere(V(1.4f, 3.8f, -0.5f), 1.2f, Gold);
        return s.ToModel("treasure chest");
    }

    /// <summary>The lid, hinged along its back edge at the local origin.</summary>
    public static ProceduralModel ChestLidModel()
    {
        var s = new Shapes();
        s.Box(V(0, 0.9f, 2.7f), V(8.1f, 1.8f, 5.5f), WoodDark);
        s.Box(V(0, 2.0f, 2.7f), V(7.4f, 0.7f, 4.6f), Wood);
        foreach (var x in new[] { -2.6f, 2.6f })
            s.Box(V(x, 1.2f, 2.7f), V(0.8f, 2.5f, 5.65f), Band);
        s.Box(V(0, 0.6f, 5.5f), V(1.3f, 1.2f, 0.3f), Lock);
        return s.ToModel("treasure chest lid");
    }

    /// <summary>A bundle of grass blades tied in the middle, lying on the water.</summary>
    public static ProceduralModel GrassBundleModel()
    {
        var s = new Shapes();
        var rnd = new Random(5);
        for (int i = 0; i < 9; i++)
        {
            float z = -1.2f + (i % 3) * 1.2f + (float)rnd.NextDouble() * 0.3f;
            float y = 0.2f + (i / 3) * 0.7f;
            float tilt = (float)(rnd.NextDouble() * 16 - 8);
            var c = i % 2 == 0 ? Blade : BladeDark;
            s.Box(V(0, y, z), V(8.5f + (float)rnd.NextDouble() * 1.5f, 0.7f, 0.9f), c, Quat.Euler(0, tilt, 0));
        }
        // splayed tips
        foreach (var side in new[] { -1f, 1f })
            for (int k = -1; k <= 1; k++)
                s.Box(V(side * 4.6f, 1.0f + k * 0.2f, k * 1.2f), V(2.2f, 0.4f, 0.6f), Blade, Quat.Euler(0, side * k * 25f, side * 18f));
        s.Box(V(0, 0.9f, 0), V(1.1f, 2.6f, 4.4f), Twine);
        return s.ToModel("grass bundle");
    }

    /// <summary>A chest template: tappable, bobbing on the water, its lid peeking open.</summary>
    public static TappableObject ChestTemplate()
    {
        var go = Templates.Create("TreasureChest");
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.transform.localScale = new Vector3(0.8f);
        body.AddComponent<MeshRenderer>().model = ChestBoxModel();
        var lid = new GameObject("Lid");
        lid.transform.SetParent(body.transform, false);
        lid.transform.localPosition = V(0, 3.4f, -2.7f);
        lid.AddComponent<MeshRenderer>().model = ChestLidModel();
        var peek = body.AddComponent<ChestLidPeek>();
        peek.Lid = lid.transform;
        var bob = body.AddComponent<FloatOnWater>();
        bob.Depth = 1.4f;
        var collider = go.AddComponent<BoxCollider>();
        collider.center = V(0, 2, 0);
        collider.size = V(11, 9, 9);
        return go.AddComponent<TappableObject>();
    }

    /// <summary>A grass bundle template: tappable, bobbing on the water.</summary>
    public static TappableObject GrassBundleTemplate()
    {
        var go = Templates.Create("GrassBundle");
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<MeshRenderer>().model = GrassBundleModel();
        var bob = body.AddComponent<FloatOnWater>();
        bob.Depth = 0.5f;
        bob.Height = 0.35f;
        bob.Period = 2.1f;
        var collider = go.AddComponent<BoxCollider>();
        collider.center = V(0, 1, 0);
        collider.size = V(12, 6, 8);
        return go.AddComponent<TappableObject>();
    }

    /// <summary>
    /// The marker at the edge of the view for a chest or bundle out of sight: the thing's glyph in a ring, and an
    /// arrow beside it that the edge markers turn towards the thing.
    /// </summary>
    public static TappableObject EdgeMarkerTemplate(string name, string glyph, Color ring, Color glyphColor)
    {
        var go = Templates.Create(name, typeof(RectTransform));
        var rt = Rect(go);
        rt.sizeDelta = new Vector2(100, 100);
        Image(rt, Color.white, 50);
        var inner = Node("Ring", rt, Vector2.Zero, Vector2.One, new Vector2(7, 7), new Vector2(-7, -7));
        Image(inner, ring, 43, raycast: false);
        Label(Node("Glyph", inner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), glyph, 44, glyphColor, bold: true);
        var arrow = Box("Arrow", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
        Label(arrow, Engine.Icons.ArrowRight, 44, ring, bold: true, outline: Color.white);
        var anim = go.AddComponent<UIAnimator>();
        anim.AddState("Idle", 0.9f, t => rt.localScale = Vector3.One * (1f + 0.07f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        go.AddComponent<AutoPlay>().State = "Idle";
        return go.AddComponent<TappableObject>();
    }

    /// <summary>The round tappable icon over a drifting chest or bundle, with an optional pointing finger.</summary>
    public static IconPop IconTemplate(string name, string glyph, Color ring, Color glyphColor)
    {
        var go = Templates.Create(name, typeof(RectTransform));
        var rt = Rect(go);
        rt.sizeDelta = new Vector2(120, 120);
        var pop = go.AddComponent<IconPop>();
        pop.Icon = Image(rt, Color.white, 60);
        var inner = Node("Ring", rt, Vector2.Zero, Vector2.One, new Vector2(8, 8), new Vector2(-8, -8));
        Image(inner, ring, 52, raycast: false);
        Label(Node("Glyph", inner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), glyph, 54, glyphColor, bold: true);
        pop.Tappable = go.AddComponent<TappableObject>();
        var finger = WorldOverlayTemplates.PointingHand(Box("FingerNav", rt, new Vector2(0.5f, 0), new Vector2(40, -90), new Vector2(110, 110)), down: false);
        finger.SetActive(false);
        pop.FingerNav = finger;
        var anim = go.AddComponent<UIAnimator>();
        anim.AddState("Idle", 1.0f, t => rt.localScale = Vector3.One * (1f + 0.08f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        go.AddComponent<AutoPlay>().State = "Idle";
        return pop;
    }
}

/// <summary>Keeps a drifting thing half under the water line, bobbing and rocking gently.</summary>
public sealed class FloatOnWater : Behaviour
{
    /// <summary>How far the model's origin sits below the water line.</summary>
    public float Depth = 1f;
    public float Height = 0.5f;
    public float Period = 1.8f;
    /// <summary>Extra sinking, 0 (afloat) to 1 (gone under), for things that sink away.</summary>
    public float Sink;
    [DontCopy] float _phase = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(_phase)) _phase = (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this) % 17) * 0.37f;
        float t = Time.time * MathF.PI * 2f / Period + _phase;
        float water = RenderSettings.waterLevel - (transform.parent != null ? transform.parent.position.Y : 0f);
        transform.localPosition = new Vector3(0, water - Depth + Height * MathF.Sin(t) - Sink * 6f, 0);
        transform.localRotation = Quat.Euler(4f * MathF.Sin(t * 0.7f), 0, 5f * MathF.Cos(t * 0.5f));
    }
}

/// <summary>The chest's lid lifts now and then to show the coins inside.</summary>
public sealed class ChestLidPeek : Behaviour
{
    public Transform? Lid;
    public float Every = 3f;
    public float OpenAngle = 55f;

    protected override void Update()
    {
        if (Lid == null) return;
        float t = Time.time % Every;
        // open over 0.4 s, hold 0.8 s, close over 0.4 s, then rest
        float f = t < 0.4f ? t / 0.4f : t < 1.2f ? 1f : t < 1.6f ? 1f - (t - 1.2f) / 0.4f : 0f;
        float eased = f * f * (3f - 2f * f);
        Lid.localRotation = Quat.Euler(-OpenAngle * eased, 0, 0);
    }
}
