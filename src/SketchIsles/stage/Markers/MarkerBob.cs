using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Stage.Markers;

/// <summary>Floats a marker's model gently up and down; the marker's own position stays the managers' to set.</summary>
public sealed class MarkerBob : Behaviour
{
    public float Height = 0.8f;
    public float Period = 1.4f;
    /// <summary>Camera distances over which a marker shrinks away as the view zooms far out.</summary>
    public float FadeFrom = 115f, FadeTo = 140f;

    protected override void Update()
    {
        transform.localPosition = new Vector3(0, Height * MathF.Sin(Time.time * MathF.PI * 2f / Period), 0);
        float view = StageCameraManager.Singleton is { } cam && cam ? cam.view : 0f;
        float far = Math.Clamp((view - FadeFrom) / (FadeTo - FadeFrom), 0f, 1f);
        float scale = 1f - 0.8f * far;
        transform.localScale = new Vector3(scale, scale, scale);
    }
}
