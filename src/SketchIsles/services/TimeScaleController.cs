using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// The one place that sets the game's time scale, derived from what is active now: the speed boost doubles it and
/// the offline cover stops it. Nothing saves and restores a scale, so a boost that ends under the cover leaves
/// normal speed behind.
/// </summary>
public static class TimeScaleController
{
    public const float BoostScale = 2f;

    sealed class State
    {
        public bool SpeedBoostActive;
        public bool Covered;
    }

    static State S => RunLocal<State>.Value;

    /// <summary>The speed boost is running (set by the boost when it starts and ends).</summary>
    public static bool SpeedBoostActive
    {
        get => S.SpeedBoostActive;
        set { S.SpeedBoostActive = value; Apply(); }
    }

    /// <summary>The offline cover is up: game time stands still.</summary>
    public static bool Covered
    {
        get => S.Covered;
        set { S.Covered = value; Apply(); }
    }

    /// <summary>The scale the active states give, whether or not the cover stops it now.</summary>
    public static float RunningScale => S.SpeedBoostActive ? BoostScale : 1f;

    public static float Scale => S.Covered ? 0f : RunningScale;

    static void Apply() => Time.timeScale = Scale;
}
