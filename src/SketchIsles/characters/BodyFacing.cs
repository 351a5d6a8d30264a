using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>
/// Keeps a flat drawing readable: the character turns to where it walks, but its body turns with it only so far
/// away from the camera, so a figure walking sideways is seen at an angle rather than edge-on.
/// </summary>
public class BodyFacing : Behaviour
{
    public Human? _human;
    /// <summary>How far (degrees) the drawing may turn away from facing the camera.</summary>
    public float _maxTurn = 50f;

    protected override void LateUpdate()
    {
        // The photographed stand-in (a disabled character) keeps its pose.
        if (_human == null || !_human.enabled || _human.Body == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var root = _human.transform;
        var toCamera = cam.transform.position - root.position;
        toCamera.Y = 0;
        if (toCamera.LengthSquared() < 1e-6f) return;
        float cameraYaw = Yaw(toCamera);
        float walkYaw = Yaw(root.forward);
        float turn = Math.Clamp(DeltaAngle(cameraYaw, walkYaw), -_maxTurn, _maxTurn);
        // The drawn side of the body looks along its local −z: aim it at the camera, turned toward the walk.
        float bodyYaw = cameraYaw + turn + 180f;
        _human.Body.localRotation = Quat.Euler(0, bodyYaw - walkYaw, 0);
    }

    static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
