/*
 * Gives static access to the clock of the current runtime and stores nothing itself. Runtime.Frame
 * moves the values on, and settings such as timeScale go back to their defaults with a new
 * runtime. During a fixed step, time and deltaTime switch to the fixed clock.
 */
namespace SketchIsles.Engine;

/// <summary>The frame clock. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.TimeState;

    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);
    public static double timeAsDouble => S.InFixedStep ? S.FixedTime : S.Time;
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static double unscaledTimeAsDouble => S.UnscaledTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float realtimeSinceStartup => (float)S.UnscaledTime;
    public static float fixedDeltaTime
    {
        get => S.FixedDeltaTime;
        // The floor keeps the step above zero; with a step of 0 the loop in RunPhysics would never
        // use up its accumulator.
        set => S.FixedDeltaTime = Math.Max(0.0001f, value);
    }
    public static float fixedTime => (float)S.FixedTime;
    public static int frameCount => S.FrameCount;
    public static bool inFixedTimeStep => S.InFixedStep;

    /// <summary>Largest game-time step one frame may take, so a stall does not run away.</summary>
    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Max(0.001f, value);
    }

    public static float timeScale
    {
        get => S.TimeScale;
        set
        {
            // Zero is allowed and freezes game time while unscaled time runs on.
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            S.TimeScale = value;
        }
    }
}

internal sealed class TimeState
{
    public double Time;
    public float DeltaTime;
    public double UnscaledTime;
    public float UnscaledDeltaTime;
    public double FixedTime;
    public float FixedDeltaTime = 0.02f;
    /// <summary>
    /// Game time not yet spent on fixed steps.
    /// </summary>
    public double FixedAccumulator;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public bool InFixedStep;
}
