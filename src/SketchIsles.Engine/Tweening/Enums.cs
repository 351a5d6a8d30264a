namespace SketchIsles.Engine.Tweening;

/// <summary>Named easing curves; <see cref="Unset"/> means "use the default".</summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Plays back and forth.</summary>
    Yoyo,
    /// <summary>Each cycle continues from where the last one ended (tweens only; sequences restart).</summary>
    Incremental,
}

/// <summary>How an Euler-angle rotation tween reaches its goal.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the goal orientation (never more than 180°).</summary>
    Fast,
    /// <summary>Interpolates the Euler angles themselves, so a goal of 720° turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the angles about the world axes, turning as far as asked.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles about the object's own axes, turning as far as asked.</summary>
    LocalAxisAdd,
}
