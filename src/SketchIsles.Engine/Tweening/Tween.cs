namespace SketchIsles.Engine.Tweening;

/// <summary>
/// Anything that plays over time: a <see cref="Tweener"/> moving one value, or a <see cref="Sequence"/> of them.
/// Settings and controls are the extension methods in <see cref="TweenSettingsExtensions"/> and <see cref="TweenExtensions"/>.
/// </summary>
public abstract class Tween
{
    // ---- settings ----
    public object? target;
    public object? id;
    internal Object? _sceneTarget;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _relative;
    internal bool _independentUpdate;
    internal bool _autoKill = DOTween.defaultAutoKill;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal float _overshoot = EaseCurves.DefaultOvershoot;
    internal float _period;
    internal float _duration;

    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill, _onPlay, _onPause;

    // ---- state ----
    internal TweenManager? _manager;
    internal bool _inManagerList;
    internal Sequence? _parent;
    internal bool _active = true;
    internal bool _playing = true;
    internal bool _startupDone;
    internal bool _startFired;
    internal bool _complete;
    internal bool _delayComplete;
    internal bool _targetLost;
    internal float _elapsedDelay;
    internal double _elapsed;
    internal int _completedLoops;
    internal float _position;

    /// <summary>Settings are fixed once the tween is placed inside a sequence.</summary>
    internal bool Locked => _parent != null;

    internal Tween(Ease ease) => _ease = ease;

    /// <summary>One cycle's length plus delay is the span the tween takes inside a sequence.</summary>
    internal float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    internal void SetTargetInternal(object? t)
    {
        target = t;
        _sceneTarget = t as Object;
    }

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // ---- timing ----

    /// <summary>Captures start values (tweeners) on the first play.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at a point of one cycle.</summary>
    internal abstract void Apply(int cycle, float position, bool callbacks);

    /// <summary>Puts values back to where the tween began, without callbacks.</summary>
    internal abstract void Rewind();

    /// <summary>Advances a root tween by one frame's time.</summary>
    internal void Tick(float dt)
    {
        if (!_delayComplete)
        {
            _elapsedDelay += dt;
            if (_elapsedDelay < _delay) return;
            dt = _elapsedDelay - _delay;
            _elapsedDelay = _delay;
            _delayComplete = true;
        }
        _elapsed += dt;
        Goto(_elapsed, true, true);
    }

    /// <summary>Moves to <paramref name="fullPosition"/> seconds into the whole tween (loops included).</summary>
    internal void Goto(double fullPosition, bool ownCallbacks, bool nestedCallbacks)
    {
        if (!_startupDone)
        {
            _startupDone = true;
            Startup();
        }
        if (!_startFired)
        {
            _startFired = true;
            if (ownCallbacks) _onStart?.Invoke();
            if (!_active) return;
        }

        var previousLoops = _completedLoops;
        var wasComplete = _complete;
        var loops = _loops;
        var duration = _duration;
        if (fullPosition < 0) fullPosition = 0;
        // Zero-length cycles cannot repeat for ever: they finish at once.
        if (duration <= 0f && loops < 0) loops = 1;

        int cycle;
        float position;
        if (loops >= 0 && fullPosition >= (double)duration * loops - 1e-6)
        {
            _completedLoops = loops;
            _complete = true;
            cycle = Math.Max(0, loops - 1);
            position = duration;
            fullPosition = (double)duration * loops;
        }
        else
        {
            _complete = false;
            _completedLoops = (int)(fullPosition / duration);
            cycle = _completedLoops;
            position = (float)(fullPosition - (double)_completedLoops * duration);
            if (position < 0f) position = 0f;
        }
        _position = position;
        _elapsed = fullPosition;

        Apply(cycle, position, nestedCallbacks);
        if (!_active || _targetLost) return;

        if (!ownCallbacks) return;
        _onUpdate?.Invoke();
        if (_onStepComplete != null)
            for (var i = previousLoops; i < _completedLoops && _active; i++) _onStepComplete();
        if (_complete && !wasComplete && _active) _onComplete?.Invoke();
    }

    /// <summary>Progress through one cycle as the ease sees it, 0..1 (reversed on the way back of a yoyo).</summary>
    internal float EasedProgress(int cycle, float position)
    {
        var t = _duration > 0f ? position / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1f - t;
        if (_customEase != null) return t <= 0f ? 0f : t >= 1f ? 1f : _customEase(t);
        return EaseCurves.Evaluate(_ease, t, _overshoot, _period);
    }

    // ---- controls used by the extension methods ----

    internal void KillInternal(bool complete, bool silent = false)
    {
        if (!_active) return;
        if (complete) CompleteInternal(false, killAfter: false);
        _active = false;
        _playing = false;
        _manager?.MarkDirty();
        AfterKill();
        if (!silent) _onKill?.Invoke();
    }

    /// <summary>Sequences take their nested tweens down with them.</summary>
    internal virtual void AfterKill() { }

    internal void CompleteInternal(bool withCallbacks, bool killAfter = true)
    {
        if (!_active || _complete || _parent != null) return;
        _delayComplete = true;
        _elapsedDelay = _delay;
        if (_loops < 0)
        {
            // An endless tween completes at the end of its current cycle.
            _loops = _completedLoops + 1;
        }
        Goto(FullDuration, true, withCallbacks);
        if (killAfter && _autoKill && _active) KillInternal(false);
    }

    internal void RestartInternal(bool includeDelay)
    {
        if (!_active || _parent != null) return;
        if (_startupDone) Rewind();
        _elapsed = 0;
        _completedLoops = 0;
        _position = 0;
        _complete = false;
        if (includeDelay) { _delayComplete = _delay <= 0f; _elapsedDelay = 0f; }
        else { _delayComplete = true; _elapsedDelay = _delay; }
        _playing = true;
    }
}

/// <summary>A tween that moves one value from a start to an end.</summary>
public abstract class Tweener : Tween
{
    internal bool _from;

    internal Tweener() : base(DOTween.defaultEaseType) { }

    internal override void Apply(int cycle, float position, bool callbacks)
    {
        var e = EasedProgress(cycle, position);
        // Incremental loops keep climbing: cycle n spans n..n+1 of the change.
        if (_loopType == LoopType.Incremental) e += cycle;
        Evaluate(e);
    }

    internal override void Rewind()
    {
        if (_startupDone) Evaluate(0f);
    }

    /// <summary>Sets the value at progress <paramref name="p"/> (0 = start, 1 = end, beyond for overshoot or increments).</summary>
    internal abstract void Evaluate(float p);

    /// <summary>Plays from the given value to the current one; with <paramref name="isRelative"/> the value is an offset from the current one.</summary>
    internal virtual void MakeFrom(bool isRelative)
    {
        _from = true;
        _relative = isRelative;
        // The start shows at once, not a frame later.
        _startupDone = true;
        Startup();
        Evaluate(0f);
    }
}
