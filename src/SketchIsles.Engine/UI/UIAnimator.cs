using System.Collections;

namespace SketchIsles.Engine.UI;

/// <summary>
/// Named states played as small code animations: each state is registered with a function of the normalised time
/// (0..1 over its duration) or with a routine. <see cref="Play"/> starts a state now; <see cref="SetTrigger"/> does
/// the same for a trigger name (the names buttons send with the animation transition). Unknown names are ignored.
/// </summary>
public sealed class UIAnimator : Behaviour
{
    sealed class State
    {
        public Action<float>? Step;
        public Func<IEnumerator>? Routine;
        public float Duration;
        public bool Loop;
    }

    [DontCopy] readonly Dictionary<string, State> _states = new();
    [DontCopy] Routine? _running;
    [DontCopy] string? _current;

    /// <summary>Play on real time (not slowed or stopped by the time scale).</summary>
    public bool unscaledTime = true;
    public float speed = 1f;

    public string? currentState => _current;
    public bool isPlaying => _running != null && _running.IsRunning;

    /// <summary>Adds a state animated by <paramref name="step"/>(t) with t from 0 to 1 over <paramref name="duration"/> seconds.</summary>
    public UIAnimator AddState(string name, float duration, Action<float> step, bool loop = false)
    {
        _states[name] = new State { Step = step, Duration = Math.Max(0f, duration), Loop = loop };
        return this;
    }

    /// <summary>Adds a state played by a routine made fresh at each play.</summary>
    public UIAnimator AddState(string name, Func<IEnumerator> routine)
    {
        _states[name] = new State { Routine = routine };
        return this;
    }

    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var s)) return;
        if (!isActiveAndEnabled) return;
        Stop();
        _current = name;
        _running = StartRoutine(s.Routine != null ? s.Routine() : Animate(s));
    }

    public void SetTrigger(string name) => Play(name);

    public void Stop()
    {
        if (_running != null) StopRoutine(_running);
        _running = null;
        _current = null;
    }

    IEnumerator Animate(State s)
    {
        var t = 0f;
        do
        {
            t = 0f;
            s.Step!(0f);
            while (t < s.Duration)
            {
                yield return null;
                t += (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed;
                s.Step(Math.Min(1f, s.Duration > 0 ? t / s.Duration : 1f));
            }
            if (s.Duration <= 0) s.Step(1f);
        } while (s.Loop && s.Duration > 0);
    }

    protected internal override void OnDisable()
    {
        _running = null;
        _current = null;
    }
}
