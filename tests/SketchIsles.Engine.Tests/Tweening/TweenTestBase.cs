/*
 * Gives tween tests a host to run frames on, a transform factory and comparisons with a tolerance.
 * xUnit builds a new instance for each test case, so Host is not shared, and calls Dispose
 * afterwards; an override of Dispose has to call this one.
 */
using System.Numerics;
using SketchIsles.Engine.Tweening;

namespace SketchIsles.Engine.Tests.Tweening;

/// <summary>A fresh headless run per test, frames of 1/60 s.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose()
    {
        // The default ease is static, so a value changed by one test would leak into later ones.
        DOTween.defaultEaseType = Ease.OutQuad;
        Host.Dispose();
    }

    protected static Transform NewTransform(string name = "thing") => new GameObject(name).transform;

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Yaw of a transform's forward in degrees, -180..180 (0 = +z, 90 = +x).</summary>
    protected static float Yaw(Transform t)
    {
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }
}
