using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>
/// A character's animation states as small motions of one node (the pose node above the strokes): a bob, a sway, a
/// hammering tilt. The strokes themselves are never bent. Changing state blends from the old motion to the new one.
/// </summary>
public class HumanAnimator : Behaviour
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Build = "Build";
    public const string Fishing = "Fishing";
    public const string Happy = "Happy";

    /// <summary>The node that moves; it holds the body and the rod.</summary>
    public Transform? _pose;

    [DontCopy] string _state = Idle;
    [DontCopy] string _previous = Idle;
    [DontCopy] float _stateTime;
    [DontCopy] float _previousTime;
    [DontCopy] float _blend = 1f;
    [DontCopy] float _blendDuration;
    [DontCopy] float _sinceApplied;

    /// <summary>Seconds between two poses of a character seen from afar (posing costs more than the motion shows).</summary>
    public const float POSE_INTERVAL = 1f / 30f;

    /// <summary>Pose every frame (the character the camera is following up close).</summary>
    [DontCopy] public bool FullRate;

    /// <summary>The state played now (the one being blended to).</summary>
    public string CurrentState => _state;

    /// <summary>Switches to the state at once.</summary>
    public void Play(string state) => CrossFade(state, 0f);

    /// <summary>Blends from what is shown now to <paramref name="state"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration)
    {
        if (state == _state && _blend >= 1f) return;
        if (state != _state)
        {
            _previous = _state;
            _previousTime = _stateTime;
            _state = state;
            _stateTime = 0f;
        }
        _blendDuration = Math.Max(0f, duration);
        _blend = _blendDuration > 0f ? 0f : 1f;
        Apply();
        _sinceApplied = 0f;
    }

    /// <summary>Moves the motion on by <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f) return;
        _stateTime += seconds;
        _previousTime += seconds;
        if (_blend < 1f) _blend = _blendDuration > 0f ? Math.Min(1f, _blend + seconds / _blendDuration) : 1f;
        Apply();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        _stateTime += dt;
        _previousTime += dt;
        if (_blend < 1f) _blend = _blendDuration > 0f ? Math.Min(1f, _blend + dt / _blendDuration) : 1f;
        // A small figure far from the camera moves less than a pixel between frames: posing it thirty times a second
        // is enough, and halves the cost of a crowd.
        _sinceApplied += dt;
        if (!FullRate && _sinceApplied < POSE_INTERVAL - 1e-4f) return;
        _sinceApplied = 0f;
        Apply();
    }

    void Apply()
    {
        if (_pose == null) return;
        var (pb, rb) = Pose(_state, _stateTime);
        if (_blend < 1f)
        {
            // The turns are a few degrees, so a plain blend of the two is as good as a spherical one.
            var (pa, ra) = Pose(_previous, _previousTime);
            pb = Vector3.Lerp(pa, pb, _blend);
            rb = Quaternion.Lerp(ra, rb, _blend);
        }
        _pose.localPosition = pb;
        _pose.localRotation = rb;
    }

    /// <summary>Offset and turn of the pose node for a state at a time.</summary>
    public static (Vector3 offset, Quaternion turn) Pose(string state, float t)
    {
        const float Tau = MathF.PI * 2f;
        switch (state)
        {
            case Walk:
            {
                // Two hops per second, leaning into each step.
                var hop = MathF.Abs(MathF.Sin(t * Tau * 1.25f));
                return (new Vector3(0, hop * 0.45f, 0), Quat.Euler(4f, 0, MathF.Sin(t * Tau * 1.25f) * 7f));
            }
            case Build:
            {
                // A sharp forward nod, like swinging a hammer, three times a second.
                var up = MathF.Max(0f, MathF.Sin(t * Tau * 3f));
                var swing = up * up * up;
                return (new Vector3(0, swing * 0.15f, 0), Quat.Euler(swing * 16f, 0, 0));
            }
            case Fishing:
            {
                // Leaning back against the pull.
                var pull = MathF.Sin(t * Tau * 0.8f);
                return (new Vector3(0, 0, -0.2f), Quat.Euler(-8f + pull * 4f, 0, pull * 2f));
            }
            case Happy:
            {
                var jump = MathF.Abs(MathF.Sin(t * Tau * 1.5f));
                return (new Vector3(0, jump * 1.2f, 0), Quat.Euler(0, MathF.Sin(t * Tau * 0.75f) * 15f, 0));
            }
            default:
            {
                // Breathing: a slow bob and a slight sway.
                return (new Vector3(0, (MathF.Sin(t * Tau * 0.5f) + 1f) * 0.06f, 0), Quat.Euler(0, 0, MathF.Sin(t * Tau * 0.25f) * 2f));
            }
        }
    }
}
