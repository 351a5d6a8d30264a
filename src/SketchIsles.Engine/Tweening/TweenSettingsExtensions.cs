namespace SketchIsles.Engine.Tweening;

/// <summary>Fluent settings; each returns the tween it was given so calls chain.</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Waits this many seconds before starting. Inside a sequence, set it before adding the tween.</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t.Locked) return t;
        t._delay = Math.Max(0f, delay);
        if (!t._startupDone) { t._delayComplete = false; t._elapsedDelay = 0f; }
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (-1 for ever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t.Locked) return t;
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t._loopType = loopType;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (t.Locked || t._startupDone) return t;
        t._relative = isRelative;
        return t;
    }

    /// <summary>With true the tween runs on real time, untouched by the time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        if (t.Locked) return t;
        t._independentUpdate = isIndependentUpdate;
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t.Locked) return t;
        t._ease = ease;
        t._customEase = null;
        t._overshoot = EaseCurves.DefaultOvershoot;
        t._period = 0f;
        return t;
    }

    /// <summary>Back ease overshoot, or elastic amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        t.SetEase(ease);
        if (!t.Locked) t._overshoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>Elastic amplitude and period (as a fraction of the tween's length).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.SetEase(ease, amplitude);
        if (!t.Locked) t._period = period;
        return t;
    }

    /// <summary>A custom curve from normalised time 0..1 to progress (0 at the start, 1 at the end).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (t.Locked) return t;
        t._customEase = curve;
        return t;
    }

    /// <summary>The object the tween belongs to; when it is a scene object that gets destroyed, the tween dies with it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetInternal(target);
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.id = id;
        return t;
    }

    /// <summary>With false the tween stays alive after completing, so it can be restarted.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion = true) where T : Tween
    {
        if (t.Locked) return t;
        t._autoKill = autoKillOnCompletion;
        return t;
    }

    /// <summary>Plays from the given value to the current one.</summary>
    public static T From<T>(this T t, bool isRelative = false) where T : Tweener
    {
        if (t.Locked || t._startupDone) return t;
        t.MakeFrom(isRelative);
        return t;
    }

    public static T OnStart<T>(this T t, Action? action) where T : Tween { t._onStart = action; return t; }
    public static T OnPlay<T>(this T t, Action? action) where T : Tween { t._onPlay = action; return t; }
    public static T OnPause<T>(this T t, Action? action) where T : Tween { t._onPause = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t._onUpdate = action; return t; }
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t._onStepComplete = action; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t._onComplete = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t._onKill = action; return t; }
}

/// <summary>Controls and queries. All of them accept a null tween and then do nothing (queries answer false or 0).</summary>
public static class TweenExtensions
{
    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end, running its completion callback.</summary>
    public static void Kill(this Tween? t, bool complete = false)
    {
        if (t == null || t._parent != null) return;
        t.KillInternal(complete);
    }

    /// <summary>Jumps to the end. Callbacks inside a sequence run only with <paramref name="withCallbacks"/>.</summary>
    public static void Complete(this Tween? t, bool withCallbacks = false) => t?.CompleteInternal(withCallbacks);

    public static void Pause(this Tween? t)
    {
        if (t == null || !t._active || t._parent != null || !t._playing) return;
        t._playing = false;
        t._onPause?.Invoke();
    }

    public static void Play(this Tween? t)
    {
        if (t == null || !t._active || t._parent != null || t._playing) return;
        t._playing = true;
        t._onPlay?.Invoke();
    }

    /// <summary>Back to the start values and playing again (the tween must still be alive: see SetAutoKill).</summary>
    public static void Restart(this Tween? t, bool includeDelay = true) => t?.RestartInternal(includeDelay);

    /// <summary>Back to the start values, paused.</summary>
    public static void Rewind(this Tween? t, bool includeDelay = true)
    {
        if (t == null || !t._active || t._parent != null) return;
        t.RestartInternal(includeDelay);
        t._playing = false;
    }

    public static bool IsActive(this Tween? t) => t != null && t._active;
    public static bool IsPlaying(this Tween? t) => t != null && t._active && t._playing && !t._complete;
    public static bool IsComplete(this Tween? t) => t != null && t._complete;

    /// <summary>Length in seconds without the delay; with loops included an endless tween is infinite.</summary>
    public static float Duration(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        return includeLoops ? t.FullDuration : t._duration;
    }

    /// <summary>Seconds played, without the delay.</summary>
    public static float Elapsed(this Tween? t, bool includeLoops = true)
    {
        if (t == null) return 0f;
        return includeLoops ? (float)t._elapsed : t._position;
    }

    public static float Delay(this Tween? t) => t?._delay ?? 0f;

    /// <summary>For routines: waits until the tween completes or is killed.</summary>
    public static YieldInstruction WaitForCompletion(this Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new WaitUntil(() => !t._active || t._complete);
    }
}
