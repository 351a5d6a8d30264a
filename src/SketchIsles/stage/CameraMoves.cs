using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Stage;

/// <summary>The camera flights the departures share: out to a placement, then after whoever leaves.</summary>
public static class CameraMoves
{
    /// <summary>
    /// Eases the camera toward a placement, moving from where it is each frame (an easing-out curve); the view
    /// widens from its present angle to <paramref name="fieldOfView"/>.
    /// </summary>
    public static IEnumerator Ease(Camera camera, Vector3 targetPosition, Quaternion targetRotation, float duration, float fieldOfView, float delay = 0f)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        float start = Time.time;
        float f0 = camera.fieldOfView;
        var tr = camera.transform;
        while (true)
        {
            float elapsed = Time.time - start;
            float a = duration <= 0 ? 1f : Mathf.Clamp01(elapsed / duration);
            tr.position += a * (targetPosition - tr.position);
            tr.rotation = Quaternion.Slerp(tr.rotation, targetRotation, a);
            camera.fieldOfView = f0 + a * (fieldOfView - f0);
            if (elapsed > duration) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// After a second, glides in one second to <paramref name="offset"/> from the point and looks at it, then keeps
    /// looking at it for <paramref name="holdSeconds"/>. Ends early once the point is gone (null).
    /// </summary>
    public static IEnumerator Follow(Camera camera, Func<Vector3?> point, Vector3 offset, float holdSeconds)
    {
        yield return new WaitForSeconds(1f);
        var tr = camera.transform;
        float start = Time.time;
        while (true)
        {
            float elapsed = Time.time - start;
            float a = Mathf.Clamp01(elapsed / 1f);
            if (point() is not { } p) yield break;
            tr.position += a * (p + offset - tr.position);
            tr.LookAt(p);
            if (elapsed > 1f) break;
            yield return null;
        }
        start = Time.time;
        while (Time.time - start < holdSeconds && point() is { } p)
        {
            tr.LookAt(p);
            yield return null;
        }
    }
}
