using System.Numerics;

namespace SketchIsles.Engine.Tweening;

/// <summary>Tween shortcuts on transforms. Each tween targets the transform, so it dies with it and <see cref="DOKill"/> finds it.</summary>
public static class TransformTweens
{
    // ---- position ----

    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position afresh on each write and replaces X alone, so Y and Z keep
    /// whatever other code or tweens gave them. Vector3 is a struct, so the changed copy has to be
    /// assigned back.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.X, x => { var p = t.position; p.X = x; t.position = p; }, endValue, duration).SetTarget(t);

    /// <summary>
    /// Can run beside DOMoveX: from (0, 0, 0), goals of X = 5 and Y = 2 end at (5, 2, 0). Beside
    /// DOMove it would compete, since that writes all three axes.
    /// </summary>
    public static Tweener DOMoveY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.Y, y => { var p = t.position; p.Y = y; t.position = p; }, endValue, duration).SetTarget(t);

    /// <summary>
    /// The getter is a delegate, so Z is read when the tween asks for it and not when this method
    /// is called.
    /// </summary>
    public static Tweener DOMoveZ(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.position.Z, z => { var p = t.position; p.Z = z; t.position = p; }, endValue, duration).SetTarget(t);

    /// <summary>
    /// The goal is in localPosition terms, so it equals a DOMove goal only where local and world
    /// space coincide.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    /// <summary>Hops to a world position: <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tweener DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        DOTween.Jump(() => t.position, v => t.position = v, endValue, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>Shakes the local position around where it stands and settles back there.</summary>
    public static Tweener DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// The float overload ends up here with equal strength on the three axes. A call that omits
    /// strength binds to that overload, because strength has no default here.
    /// </summary>
    public static Tweener DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        DOTween.Shake(() => t.localPosition, v => t.localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    // ---- scale ----

    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration) =>
        DOTween.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The number is a goal and not a factor: with default settings, a scale of (1, 3, 1) and an
    /// endValue of 2 finish at (2, 2, 2).
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue), duration);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Y, y => { var s = t.localScale; s.Y = y; t.localScale = s; }, endValue, duration).SetTarget(t);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration) =>
        DOTween.To(() => t.localScale.Z, z => { var s = t.localScale; s.Z = z; t.localScale = s; }, endValue, duration).SetTarget(t);

    /// <summary>Springs the scale out by <paramref name="punch"/> and back, settling where it began.</summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        DOTween.Punch(() => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    // ---- rotation ----

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static Tweener DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        DOTween.Rotate(t, false, endValue, duration, mode);

    /// <summary>Turns the local rotation to Euler angles (degrees).</summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        DOTween.Rotate(t, true, endValue, duration, mode);

    /// <summary>
    /// A quaternion holds an orientation and no count of turns, so a goal built from 720° asks for
    /// no turn at all. Use DORotate with FastBeyond360 for full spins.
    /// </summary>
    public static Tweener DORotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        DOTween.To(() => t.rotation, q => t.rotation = q, endValue, duration).SetTarget(t);

    public static Tweener DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        DOTween.To(() => t.localRotation, q => t.localRotation = q, endValue, duration).SetTarget(t);

    /// <summary>Turns to face a world point (the goal is taken when the tween starts).</summary>
    public static Tweener DOLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null) =>
        DOTween.LookAt(t, towards, up ?? Vector3.UnitY, duration);

    // ---- controls (for any component, transforms included: their tweens target them) ----

    /// <summary>Kills the tweens of this component; returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => DOTween.Kill(c, complete);
}
