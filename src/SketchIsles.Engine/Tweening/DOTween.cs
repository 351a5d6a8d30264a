using System.Numerics;

namespace SketchIsles.Engine.Tweening;

/// <summary>Entry points: generic value tweens, sequences, and controls by target or id.</summary>
public static class DOTween
{
    sealed class Defaults
    {
        public Ease EaseType = Ease.OutQuad;
        public bool AutoKill = true;
    }

    /// <summary>Ease given to new tweeners of this run (sequences start linear).</summary>
    public static Ease defaultEaseType
    {
        get => RunLocal<Defaults>.Value.EaseType;
        set => RunLocal<Defaults>.Value.EaseType = value;
    }

    public static bool defaultAutoKill
    {
        get => RunLocal<Defaults>.Value.AutoKill;
        set => RunLocal<Defaults>.Value.AutoKill = value;
    }

    static T Register<T>(T t) where T : Tween
    {
        TweenManager.Current.Add(t);
        return t;
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new ValueTweener<float, FloatMath>(getter, setter, endValue, duration));

    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Register(new ValueTweener<int, IntMath>(getter, setter, endValue, duration));

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new ValueTweener<Vector2, Vector2Math>(getter, setter, endValue, duration));

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new ValueTweener<Vector3, Vector3Math>(getter, setter, endValue, duration));

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ValueTweener<Color, ColorMath>(getter, setter, endValue, duration));

    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new ValueTweener<Quaternion, QuaternionMath>(getter, setter, endValue, duration));

    /// <summary>Tweens only the alpha of a colour property; its other channels are read again each frame.</summary>
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().a, a =>
        {
            var c = getter();
            c.a = a;
            setter(c);
        }, endAlpha, duration);

    /// <summary>A tween that changes nothing and only counts time (for delays with callbacks).</summary>
    public static Tweener Interval(float duration)
    {
        var dummy = 0f;
        return To(() => dummy, v => dummy = v, 1f, duration).SetEase(Ease.Linear);
    }

    public static Sequence Sequence() => Register(new Sequence());

    internal static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity) =>
        Register(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    internal static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        Register(new ShakeTweener(getter, setter, duration, strength, vibrato, randomness, fadeOut));

    internal static Tweener Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float power, int jumps, float duration) =>
        Register(new JumpTweener(getter, setter, endValue, power, jumps, duration));

    internal static Tweener Rotate(Transform t, bool local, Vector3 euler, float duration, RotateMode mode) =>
        Register(new RotateTweener(t, local, euler, duration, mode));

    internal static Tweener LookAt(Transform t, Vector3 towards, Vector3 up, float duration) =>
        Register(new LookAtTweener(t, towards, up, duration));

    // ---- controls by target or id ----

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    /// <summary>Sends the tweens of a target or id to their end (their completion callbacks run).</summary>
    public static int Complete(object targetOrId, bool withCallbacks = false) =>
        TweenManager.Current.ForEach(targetOrId, t => t.CompleteInternal(withCallbacks));

    public static int Pause(object targetOrId) => TweenManager.Current.ForEach(targetOrId, static t => t.Pause());

    public static int Play(object targetOrId) => TweenManager.Current.ForEach(targetOrId, static t => t.Play());

    public static int Restart(object targetOrId, bool includeDelay = true) =>
        TweenManager.Current.ForEach(targetOrId, t => t.RestartInternal(includeDelay));

    /// <summary>True when a live tween has this target or id (with <paramref name="alsoCheckIfIsPlaying"/>, only a playing one).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        TweenManager.Current.Any(targetOrId, alsoCheckIfIsPlaying);

    public static int TotalPlayingTweens() => TweenManager.Current.PlayingCount;

    public static int TotalActiveTweens() => TweenManager.Current.ActiveCount;
}
