namespace SketchIsles.Engine.Tweening;

/// <summary>
/// Plays the tweens of one run. Ticked after Update and routines, on game time, or on real time for tweens
/// set to independent update. Tweens made during a tick first move on the next one.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    readonly List<Tween> _tweens = new();
    bool _dirty;
    bool _ticking;

    /// <summary>The manager of the current run.</summary>
    public static TweenManager Current => Runtime.Current.Service<TweenManager>();

    /// <summary>Root tweens still alive (playing, paused, or complete but kept).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t._active && t._parent == null) n++;
            return n;
        }
    }

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t._active && t._parent == null && t._playing && !t._complete) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t._manager = this;
        t._inManagerList = true;
        _tweens.Add(t);
    }

    internal void MarkDirty() => _dirty = true;

    public void OnFramePhase(FramePhase phase)
    {
        if (phase != FramePhase.Tweens) return;
        var ts = Runtime.Current.TimeState;
        Update(ts.DeltaTime, ts.UnscaledDeltaTime);
    }

    /// <summary>Moves every playing tween by a frame: <paramref name="deltaTime"/> of game time, <paramref name="unscaledDeltaTime"/> of real time.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_ticking) return;
        _ticking = true;
        try
        {
            // Tweens added by callbacks during this pass wait for the next one.
            var n = _tweens.Count;
            for (var i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!t._active || t._parent != null || !t._playing || t._complete) continue;
                if (t._sceneTarget is { } o && o._destroyed)
                {
                    t.KillInternal(false, silent: true);
                    continue;
                }
                try
                {
                    t.Tick(t._independentUpdate ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    // A failing tween is dropped rather than failing every frame.
                    t.KillInternal(false, silent: true);
                    Runtime.Current.ReportException(e, t._sceneTarget);
                    continue;
                }
                if (t._targetLost) t.KillInternal(false, silent: true);
                else if (t._complete && t._autoKill) t.KillInternal(false);
            }
        }
        finally
        {
            _ticking = false;
        }
        if (_dirty) Compact();
    }

    /// <summary>Drops killed and nested tweens, keeping the order of the rest (later tweens win on shared values).</summary>
    void Compact()
    {
        _dirty = false;
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t._active && t._parent == null) _tweens[w++] = t;
            else t._inManagerList = false;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    // ---- by target or id ----

    internal int Kill(object? targetOrId, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            t.KillInternal(complete);
            n++;
        }
        if (_dirty && !_ticking) Compact();
        return n;
    }

    internal int KillAll(bool complete)
    {
        var n = 0;
        // Callbacks may make new tweens; those are left alone.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null) continue;
            t.KillInternal(complete);
            n++;
        }
        if (!_ticking) Compact();
        return n;
    }

    internal int ForEach(object? targetOrId, Action<Tween> action)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t._active || t._parent != null || !Matches(t, targetOrId)) continue;
            action(t);
            n++;
        }
        return n;
    }

    internal bool Any(object? targetOrId, bool playingOnly)
    {
        foreach (var t in _tweens)
            if (t._active && t._parent == null && Matches(t, targetOrId) && (!playingOnly || (t._playing && !t._complete)))
                return true;
        return false;
    }

    static bool Matches(Tween t, object? targetOrId) =>
        targetOrId != null && (ReferenceEquals(t.target, targetOrId) || Equals(t.id, targetOrId));
}
