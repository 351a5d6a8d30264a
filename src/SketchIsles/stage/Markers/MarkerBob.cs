using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Stage.Markers;

/// <summary>Floats a marker's model gently up and down; the marker's own position stays the managers' to set.</summary>
public sealed class MarkerBob : Behaviour
{
    public float Height = 1.5f;
    public float Period = 1.4f;

    protected override void Update() =>
        transform.localPosition = new Vector3(0, Height * MathF.Sin(Time.time * MathF.PI * 2f / Period), 0);
}
