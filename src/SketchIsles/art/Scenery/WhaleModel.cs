using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Art;

/// <summary>
/// A friendly low-poly whale. Local space: the whale swims toward −z (its head), the origin sits at the water line
/// under the middle of its back, and the back's top is about 6 units up, where a rider sits.
/// </summary>
public static class WhaleModel
{
    public static readonly Color Body = Color.FromHex("#5B8DEF");
    public static readonly Color BodyDark = Color.FromHex("#4574D6");
    public static readonly Color Belly = Color.FromHex("#E3EEFF");
    public static readonly Color Eye = Color.FromHex("#22263A");
    public static readonly Color Cheek = Color.FromHex("#FF9CB5");

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Head, body, belly, flippers and face; the tail is separate so it can beat.</summary>
    public static ProceduralModel BodyModel() => new("whale body",
        Primitive.Sphere(V(0, 0.5f, -2), V(16, 11, 36), Body),
        Primitive.Sphere(V(0, 0.6f, -14), V(15, 10.5f, 18), Body),
        Primitive.Sphere(V(0, -2.2f, -5), V(13.5f, 7, 32), Belly),
        Primitive.Box(V(0, 5.7f, -9), V(2.2f, 0.4f, 1.2f), BodyDark),
        // flippers, tipped down and back
        Primitive.Sphere(V(8.4f, -1.8f, -7), V(9, 1.4f, 4.5f), BodyDark, Quat.Euler(0, -25, -25)),
        Primitive.Sphere(V(-8.4f, -1.8f, -7), V(9, 1.4f, 4.5f), BodyDark, Quat.Euler(0, 25, 25)),
        // a big friendly face: eyes with a light in them, rosy cheeks, a smile
        Primitive.Sphere(V(6.3f, 1.6f, -18), V(2.6f, 2.6f, 2.6f), Color.white),
        Primitive.Sphere(V(-6.3f, 1.6f, -18), V(2.6f, 2.6f, 2.6f), Color.white),
        Primitive.Sphere(V(6.9f, 1.7f, -18.7f), V(1.6f, 1.8f, 1.6f), Eye),
        Primitive.Sphere(V(-6.9f, 1.7f, -18.7f), V(1.6f, 1.8f, 1.6f), Eye),
        Primitive.Sphere(V(7.35f, 2.3f, -19.2f), V(0.5f, 0.5f, 0.5f), Color.white),
        Primitive.Sphere(V(-7.35f, 2.3f, -19.2f), V(0.5f, 0.5f, 0.5f), Color.white),
        Primitive.Sphere(V(5.6f, -0.6f, -20.2f), V(2.2f, 1.2f, 1.6f), Cheek),
        Primitive.Sphere(V(-5.6f, -0.6f, -20.2f), V(2.2f, 1.2f, 1.6f), Cheek),
        Primitive.Box(V(0, -1.4f, -22.6f), V(6, 0.45f, 0.6f), Eye),
        Primitive.Box(V(3.4f, -1.0f, -22.2f), V(1.4f, 0.45f, 0.6f), Eye, Quat.Euler(0, -20, 28)),
        Primitive.Box(V(-3.4f, -1.0f, -22.2f), V(1.4f, 0.45f, 0.6f), Eye, Quat.Euler(0, 20, -28)));

    /// <summary>Tail stock and flukes, with the tail's root at the local origin (it beats about x).</summary>
    public static ProceduralModel TailModel() => new("whale tail",
        Primitive.Sphere(V(0, 0.4f, 5), V(8, 6.5f, 14), Body),
        Primitive.Sphere(V(0, -0.6f, 5), V(6.5f, 4, 12), Belly),
        Primitive.Sphere(V(4.6f, 1.2f, 12.5f), V(9, 1.3f, 5), BodyDark, Quat.Euler(0, 28, 0)),
        Primitive.Sphere(V(-4.6f, 1.2f, 12.5f), V(9, 1.3f, 5), BodyDark, Quat.Euler(0, -28, 0)));

    /// <summary>The whale's model under a "Body" object, the tail under "Body/Tail" placed at the back of the body.</summary>
    public static GameObject Build(Transform parent)
    {
        var body = new GameObject("Body");
        body.transform.SetParent(parent, false);
        body.AddComponent<MeshRenderer>().model = BodyModel();
        var tail = new GameObject("Tail");
        tail.transform.SetParent(body.transform, false);
        tail.transform.localPosition = V(0, 0.6f, 13);
        tail.AddComponent<MeshRenderer>().model = TailModel();
        return body;
    }
}
