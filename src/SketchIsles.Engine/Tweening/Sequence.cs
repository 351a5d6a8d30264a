namespace SketchIsles.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. Nested tweens capture their start values when the timeline first reaches them.
/// The timeline's own ease (default linear) bends time for everything inside.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public float Start;
        public float End;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = new();
    float _lastInsert;
    // Timeline point last shown in the current cycle; -1 is "before the start" so callbacks at 0 fire.
    float _shownAt = -1f;
    int _shownCycle = -1;

    internal Sequence() : base(Ease.Linear) { }

    void CheckOpen()
    {
        if (_startupDone) throw new InvalidOperationException("a sequence cannot be changed once it has started playing");
        if (Locked) throw new InvalidOperationException("a sequence cannot be changed once it is nested in another");
    }

    Sequence InsertTween(float atPosition, Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        CheckOpen();
        if (t == this) throw new ArgumentException("a sequence cannot contain itself");
        if (t._parent != null) throw new InvalidOperationException("the tween is already inside a sequence");
        if (!t._active) throw new InvalidOperationException("the tween has been killed");
        if (t._startupDone && t is not Tweener { _from: true }) throw new InvalidOperationException("the tween has already started playing");
        if (t._loops < 0) t._loops = 1; // nothing endless inside a timeline
        // The nested tween's delay becomes empty time before it.
        atPosition += t._delay;
        t._delay = 0f;
        t._elapsedDelay = 0f;
        t._delayComplete = true;
        t._autoKill = false;
        t._parent = this;
        t._manager?.MarkDirty();
        _lastInsert = atPosition;
        var end = atPosition + t.FullDuration;
        _items.Add(new Item { Start = atPosition, End = end, Tween = t });
        if (end > _duration) _duration = end;
        return this;
    }

    /// <summary>Adds the tween at the end of the timeline.</summary>
    public Sequence Append(Tween t) => InsertTween(_duration, t);

    /// <summary>Adds the tween at the same time as the last one added.</summary>
    public Sequence Join(Tween t) => InsertTween(_lastInsert, t);

    /// <summary>Adds the tween at a time, in seconds from the timeline's start.</summary>
    public Sequence Insert(float atPosition, Tween t) => InsertTween(Math.Max(0f, atPosition), t);

    /// <summary>Adds the tween at the start, pushing everything else later.</summary>
    public Sequence Prepend(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        CheckOpen();
        Shift(t._delay + (t._loops < 0 ? t._duration : t.FullDuration));
        return InsertTween(0f, t);
    }

    public Sequence AppendInterval(float interval)
    {
        CheckOpen();
        _duration += Math.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        CheckOpen();
        Shift(Math.Max(0f, interval));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        atPosition = Math.Max(0f, atPosition);
        _items.Add(new Item { Start = atPosition, End = atPosition, Callback = callback });
        if (atPosition > _duration) _duration = atPosition;
        return this;
    }

    void Shift(float by)
    {
        if (by <= 0f) return;
        foreach (var it in _items) { it.Start += by; it.End += by; }
        _duration += by;
        _lastInsert += by;
    }

    internal override void Startup() { }

    internal override void Apply(int cycle, float position, bool callbacks)
    {
        var yoyo = _loopType == LoopType.Yoyo;
        if (cycle != _shownCycle)
        {
            if (_shownCycle >= 0)
            {
                // Play out the cycle being left before the new one begins.
                MoveTo(yoyo && (_shownCycle & 1) == 1 ? 0f : _duration, callbacks);
                if (!yoyo) MoveBackToStart();
            }
            _shownCycle = cycle;
            if (!yoyo || (cycle & 1) == 0) _shownAt = -1f;
        }
        var forward = !yoyo || (cycle & 1) == 0;
        var t = _duration > 0f ? position / _duration : 1f;
        if (!forward) t = 1f - t;
        float eased;
        if (_customEase != null) eased = t <= 0f ? 0f : t >= 1f ? 1f : _customEase(t);
        else eased = EaseCurves.Evaluate(_ease, t, _overshoot, _period);
        MoveTo(eased * _duration, callbacks);
    }

    /// <summary>Brings every nested tween to the timeline point <paramref name="to"/>.</summary>
    void MoveTo(float to, bool callbacks)
    {
        var from = _shownAt;
        var items = _items;
        if (to >= from)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Callback != null)
                {
                    if (it.Start > from && it.Start <= to)
                    {
                        if (callbacks) it.Callback();
                        if (!Root._active) return;
                    }
                    continue;
                }
                if (it.Start > to || it.End < from) continue;
                if (!Step(it, to, callbacks)) return;
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Callback != null || it.End < to || it.Start > from) continue;
                if (!Step(it, to, callbacks)) return;
            }
        }
        _shownAt = to;
    }

    /// <summary>Moves one nested tween; false when the whole sequence must stop.</summary>
    bool Step(Item it, float to, bool callbacks)
    {
        var t = it.Tween!;
        if (t._sceneTarget is { } o && o._destroyed)
        {
            Root._targetLost = true;
            return false;
        }
        var local = Math.Clamp(to - it.Start, 0f, it.End - it.Start);
        t.Goto(local, callbacks, callbacks);
        var root = Root;
        return root._active && !root._targetLost;
    }

    void MoveBackToStart()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var t = _items[i].Tween;
            if (t == null || !t._startupDone) continue;
            t.Rewind();
            t._elapsed = 0;
            t._completedLoops = 0;
            t._position = 0;
            t._complete = false;
        }
        _shownAt = -1f;
    }

    internal override void AfterKill()
    {
        foreach (var it in _items)
        {
            if (it.Tween is not { } t || !t._active) continue;
            t._active = false;
            t._playing = false;
            t.AfterKill();
        }
    }

    internal override void Rewind()
    {
        MoveBackToStart();
        _shownCycle = -1;
    }
}
