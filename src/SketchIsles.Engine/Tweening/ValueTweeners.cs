/*
 * Turns tween progress into concrete values: numbers, vectors, colours, rotations, punches,
 * shakes, jumps and look-at turns. Each tweener only stores its inputs when built; its Startup
 * reads the live value and fixes the end points, so it must run before Evaluate. Evaluate then
 * writes a value computed from the progress p and that stored state alone, never from the previous
 * frame, so p may jump or run backwards. The easing is not applied here: constructors at most
 * choose a default in _ease. Plain values share one generic tweener whose arithmetic comes from an
 * IValueMath struct, and QuaternionMath also serves the rotation tweeners.
 */
using System.Numerics;

namespace SketchIsles.Engine.Tweening;

/// <summary>The arithmetic a plain value tween needs.</summary>
internal interface IValueMath<T>
{
    /// <summary>
    /// Implementations pass t on unclamped, so progress beyond 1 carries the value past b:
    /// FloatMath with a = 0, b = 10 and t = 1.1 gives 11.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary>Start plus a relative offset.</summary>
    static abstract T Add(T start, T offset);
}

internal struct FloatMath : IValueMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
}

internal struct IntMath : IValueMath<int>
{
    /// <summary>
    /// Rounds rather than truncates, so the last step is not held back until t reaches 1. Exact
    /// halves go to the even number: halfway from 0 to 1 gives 0, halfway from 1 to 2 gives 2.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)MathF.Round(a + (b - a) * t);
    public static int Add(int a, int b) => a + b;
}

internal struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal struct ColorMath : IValueMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
}

internal struct QuaternionMath : IValueMath<Quaternion>
{
    /// <summary>
    /// Normalising keeps the result a unit rotation even where the interpolation drifts from unit
    /// length.
    /// </summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>A relative rotation turns on from the start, about the start's own axes.</summary>
    public static Quaternion Add(Quaternion a, Quaternion b) => a * b;
}

/// <summary>Tweens a value read and written through a getter and a setter.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where TMath : struct, IValueMath<T>
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    /// <summary>
    /// Kept apart from _end and never overwritten, so running Startup again with a relative value
    /// adds the offset to the fresh current value, not to an earlier goal.
    /// </summary>
    readonly T _endValue;
    T _start, _end;

    public ValueTweener(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _duration = Math.Max(0f, duration);
    }

    internal override void Startup()
    {
        var current = _getter();
        // With a current value of 10 and an end value of 5, a relative tween has the target 15 and
        // plays 10 to 15; with _from set the ends swap and it plays 15 to 10.
        var target = _relative ? TMath.Add(current, _endValue) : _endValue;
        if (_from) { _start = target; _end = current; }
        else { _start = current; _end = target; }
    }

    internal override void Evaluate(float p) => _setter(TMath.Lerp(_start, _end, p));
}

/// <summary>Rotation given as Euler angles, in any <see cref="RotateMode"/>.</summary>
internal sealed class RotateTweener : Tweener
{
    readonly Transform _transform;
    readonly bool _local;
    readonly Vector3 _value;
    readonly RotateMode _mode;
    /// <summary>
    /// Fast uses both quaternions, FastBeyond360 uses the Euler pair below, and the axis-add modes
    /// use only _startQ.
    /// </summary>
    Quaternion _startQ, _endQ;
    Vector3 _startE, _endE;

    public RotateTweener(Transform transform, bool local, Vector3 value, float duration, RotateMode mode)
    {
        _transform = transform;
        _local = local;
        _value = value;
        _mode = mode;
        _duration = Math.Max(0f, duration);
        // Makes the transform the tween's target, which ties the tween's life to it. The tweeners
        // built on getters and setters set no target themselves.
        SetTargetInternal(transform);
    }

    Quaternion Current => _local ? _transform.localRotation : _transform.rotation;

    void Set(Quaternion q)
    {
        if (_local) _transform.localRotation = q;
        else _transform.rotation = q;
    }

    internal override void Startup()
    {
        var current = Current;
        switch (_mode)
        {
            case RotateMode.Fast:
            {
                var currentE = Quat.ToEuler(current);
                // A relative goal is added angle by angle in Euler space, unlike
                // QuaternionMath.Add, which composes rotations.
                var goal = Quat.Euler(_relative ? currentE + _value : _value);
                // The shortest way: keep both ends in the same hemisphere.
                if (Quaternion.Dot(current, goal) < 0f) goal = Quaternion.Negate(goal);
                if (_from) { _startQ = goal; _endQ = current; }
                else { _startQ = current; _endQ = goal; }
                break;
            }
            case RotateMode.FastBeyond360:
            {
                var currentE = Quat.ToEuler(current);
                // The ends stay as Euler angles because a quaternion cannot hold whole extra
                // turns. From 0 to 720, a p of 0.25 gives 180, so the full sweep is played.
                var goal = _relative ? currentE + _value : _value;
                if (_from) { _startE = goal; _endE = currentE; }
                else { _startE = currentE; _endE = goal; }
                break;
            }
            default:
                // Axis adds always turn on from where the object stands.
                _startQ = current;
                break;
        }
    }

    internal override void Evaluate(float p)
    {
        switch (_mode)
        {
            case RotateMode.Fast:
                Set(QuaternionMath.Lerp(_startQ, _endQ, p));
                break;
            case RotateMode.FastBeyond360:
                Set(Quat.Euler(_startE + (_endE - _startE) * p));
                break;
            case RotateMode.LocalAxisAdd:
                // Multiplying on the right turns about the object's own axes; the world case below
                // multiplies on the left to turn about the fixed outer axes. With _from the factor
                // runs from -1 to 0, so a value of 90 begins at -90 and ends at the rotation read
                // in Startup.
                Set(_startQ * Quat.Euler(_value * (_from ? p - 1f : p)));
                break;
            case RotateMode.WorldAxisAdd:
                Set(Quat.Euler(_value * (_from ? p - 1f : p)) * _startQ);
                break;
        }
    }
}

/// <summary>Swings a vector away from its start and back, shrinking each swing; ends where it began.</summary>
internal sealed class PunchTweener : Tweener
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly Vector3 _punch;
    readonly int _swings;
    readonly float _elasticity;
    Vector3 _start;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _duration = Math.Max(0f, duration);
        // Vibrato counts swings per second: 10 over 0.5 seconds gives 5. At least two are needed,
        // one to go out and one to come back.
        _swings = Math.Max(2, (int)(Math.Max(0, vibrato) * _duration));
        _elasticity = Mathf.Clamp01(elasticity);
        _ease = Ease.OutQuad;
    }

    internal override void Startup() => _start = _getter();

    /// <summary>Offset at the end of swing <paramref name="i"/>: out along the punch, back against it (by the elasticity), shrinking, zero at the last.</summary>
    Vector3 Peak(int i)
    {
        // Index -1 is the rest position before the first swing. With 5 swings and elasticity 1 the
        // peaks are 1, -0.8, 0.6, -0.4 and 0 times the punch.
        if (i < 0 || i >= _swings - 1) return Vector3.Zero;
        var strength = 1f - (float)i / _swings;
        return _punch * strength * ((i & 1) == 0 ? 1f : -_elasticity);
    }

    internal override void Evaluate(float p)
    {
        p = Mathf.Clamp01(p);
        var x = p * _swings;
        // The cap matters at p = 1: with 5 swings x is 5, i stays 4 and f becomes 1, which lands
        // on the final zero peak.
        var i = Math.Min((int)x, _swings - 1);
        var f = x - i;
        _setter(_start + Vector3.Lerp(Peak(i - 1), Peak(i), f));
    }
}

/// <summary>Jitters a vector around its start with fading random offsets; ends where it began.</summary>
internal sealed class ShakeTweener : Tweener
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    /// <summary>
    /// Drawn once in the constructor, so replaying the same tween repeats the same jitter.
    /// </summary>
    readonly Vector3[] _offsets;
    Vector3 _start;

    public ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _getter = getter;
        _setter = setter;
        _duration = Math.Max(0f, duration);
        var count = Math.Max(2, (int)(Math.Max(0, vibrato) * _duration));
        _offsets = new Vector3[count + 1];
        var rng = Random.Shared;
        // Half-width of the random turn, in radians. A randomness of 0 reverses direction exactly
        // each time and stays level; 90 turns by 90 to 270 degrees and tilts up to 45 either way.
        var spread = Mathf.Clamp(randomness, 0f, 180f) * Mathf.Deg2Rad;
        var angle = (float)(rng.NextDouble() * Math.PI * 2);
        for (var i = 0; i < count; i++)
        {
            var k = fadeOut ? 1f - (float)i / count : 1f;
            // Each jolt turns away from the last by up to the randomness, so the shake looks restless but not noisy.
            angle += MathF.PI + (float)(rng.NextDouble() * 2 - 1) * spread;
            var elevation = (float)(rng.NextDouble() * 2 - 1) * spread * 0.5f;
            var dir = new Vector3(MathF.Cos(angle) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(angle) * MathF.Cos(elevation));
            // The direction has unit length, so strength sets the reach separately on each axis.
            // With five fading jolts, k runs 1, 0.8, 0.6, 0.4, 0.2.
            _offsets[i] = dir * strength * k;
        }
        _offsets[count] = Vector3.Zero;
        _ease = Ease.Linear;
    }

    internal override void Startup() => _start = _getter();

    internal override void Evaluate(float p)
    {
        p = Mathf.Clamp01(p);
        // Path: rest, each jolt in turn, rest again.
        var n = _offsets.Length;
        // There is one segment per entry, each ending at its own offset. With 6 entries, p = 0.25
        // gives x = 1.5, halfway between offsets 0 and 1.
        var x = p * n;
        var i = Math.Min((int)x, n - 1);
        var f = x - i;
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        _setter(_start + Vector3.Lerp(from, _offsets[i], f));
    }
}

/// <summary>Moves to a point in a number of hops of the given height.</summary>
internal sealed class JumpTweener : Tweener
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly Vector3 _endValue;
    readonly float _power;
    readonly int _jumps;
    Vector3 _start, _end;

    public JumpTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float power, int jumps, float duration)
    {
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _duration = Math.Max(0f, duration);
        _ease = Ease.Linear;
    }

    internal override void Startup()
    {
        _start = _getter();
        _end = _relative ? _start + _endValue : _endValue;
    }

    internal override void Evaluate(float p)
    {
        var pos = _start + (_end - _start) * p;
        var hop = p * _jumps;
        var f = hop - MathF.Floor(hop);
        // Keeps the hop flat at and beyond both ends, while the straight-line part may still
        // overshoot. Without it, p = 1.1 with 3 jumps would start another hop.
        if (p >= 1f || p <= 0f) f = 0f;
        // The parabola 4f(1 - f) is 0 at take-off and landing and 1 at f = 0.5, so each hop rises
        // by _power above the straight path, not above the ground.
        pos.Y += _power * 4f * f * (1f - f);
        _setter(pos);
    }
}

/// <summary>Turns a transform to face a point; the goal rotation is worked out when the tween starts.</summary>
internal sealed class LookAtTweener : Tweener
{
    readonly Transform _transform;
    readonly Vector3 _towards, _up;
    Quaternion _start, _end;

    public LookAtTweener(Transform transform, Vector3 towards, Vector3 up, float duration)
    {
        _transform = transform;
        _towards = towards;
        _up = up;
        _duration = Math.Max(0f, duration);
        SetTargetInternal(transform);
    }

    internal override void Startup()
    {
        var current = _transform.rotation;
        var dir = _towards - _transform.position;
        // A point within about a millionth of a unit gives no usable direction, so the current
        // rotation is kept as the goal.
        var goal = dir.LengthSquared() < 1e-12f ? current : Quat.LookRotation(dir, _up);
        // A quaternion and its negation are the same rotation; picking the sign nearer to the
        // current one makes the turn take the short way.
        if (Quaternion.Dot(current, goal) < 0f) goal = Quaternion.Negate(goal);
        if (_from) { _start = goal; _end = current; }
        else { _start = current; _end = goal; }
    }

    internal override void Evaluate(float p) => _transform.rotation = QuaternionMath.Lerp(_start, _end, p);
}
