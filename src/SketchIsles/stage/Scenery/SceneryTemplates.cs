using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;

namespace SketchIsles.Stage.Scenery;

/// <summary>Turns the scenery art into templates the area look copies into the scene.</summary>
public static class SceneryTemplates
{
    /// <summary>A template of the named scenery: one object per piece, clouds drifting.</summary>
    public static GameObject Create(string name, int seed = 7)
    {
        if (!SceneryModels.Known.Contains(name))
            Log.Warning($"Scenery: no scenery called \"{name}\"; using {SceneryModels.Meadow}");
        var root = Templates.Create("Scenery " + (string.IsNullOrEmpty(name) ? SceneryModels.Meadow : name));
        int n = 0;
        foreach (var piece in SceneryModels.Pieces(name, seed))
        {
            var go = new GameObject($"{piece.Kind} {n++}");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = piece.Position;
            go.transform.localRotation = Quat.Euler(0, piece.Yaw, 0);
            go.AddComponent<MeshRenderer>().model = piece.Model;
            if (piece.Kind == "cloud") go.AddComponent<CloudDrift>().speed = 1.5f + (n % 4) * 0.5f;
            else if (piece.Kind is "rock" or "boat") go.AddComponent<Bob>().phase = n * 0.7f;
        }
        return root;
    }
}

/// <summary>Moves a cloud slowly along +x, wrapping around a wide band so the sky never empties.</summary>
public class CloudDrift : Behaviour
{
    public float speed = 2f;
    public float minX = -500f;
    public float maxX = 1100f;

    protected override void Update()
    {
        var p = transform.localPosition;
        p.X += speed * Time.deltaTime;
        if (p.X > maxX) p.X = minX;
        transform.localPosition = p;
    }
}

/// <summary>A gentle rise and fall on the swell.</summary>
public class Bob : Behaviour
{
    public float amplitude = 0.6f;
    public float period = 4f;
    public float phase;
    float _baseY;
    bool _started;

    protected override void Start()
    {
        _baseY = transform.localPosition.Y;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started) return;
        var p = transform.localPosition;
        p.Y = _baseY + MathF.Sin((Time.time / period + phase) * MathF.Tau) * amplitude;
        transform.localPosition = p;
    }
}

/// <summary>Beats the whale's tail and rocks its body a little; looks only, the whale's path is its own.</summary>
public class WhaleSwimmer : Behaviour
{
    public Transform? _tail;
    public float tailDegrees = 14f;
    public float period = 1.6f;

    protected override void Update()
    {
        float s = MathF.Sin(Time.time / period * MathF.Tau);
        if (_tail != null) _tail.localRotation = Quat.Euler(s * tailDegrees, 0, 0);
        transform.localRotation = Quat.Euler(s * 1.5f, 0, MathF.Sin(Time.time / (period * 2.3f) * MathF.Tau) * 2f);
        var p = transform.localPosition;
        p.Y = MathF.Sin(Time.time / (period * 1.7f) * MathF.Tau) * 0.5f;
        transform.localPosition = p;
    }
}
