using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// Fullscreen or windowed: one stored setting that F11 and the settings switch both change. The desktop window
/// carries out each change; the stored mode is applied once per run, at its start.
/// </summary>
public static class WindowMode
{
    sealed class State
    {
        public bool? Pending;
        public Action<bool>? Changed;
    }

    static State S => RunLocal<State>.Value;

    public static bool Fullscreen => DesktopSettings.Fullscreen;

    /// <summary>Raised with the new mode whenever it is changed (by F11 or the switch).</summary>
    public static event Action<bool> Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    public static void Set(bool fullscreen)
    {
        DesktopSettings.Fullscreen = fullscreen;
        S.Pending = fullscreen;
        S.Changed?.Invoke(fullscreen);
    }

    public static void Toggle() => Set(!DesktopSettings.Fullscreen);

    /// <summary>Asks the window for the stored mode (at the start of a run; a windowed start needs nothing).</summary>
    public static void ApplyStored()
    {
        if (DesktopSettings.Fullscreen) S.Pending = true;
    }

    /// <summary>The mode the window should switch to, once.</summary>
    public static bool? Take()
    {
        var s = S;
        var v = s.Pending;
        s.Pending = null;
        return v;
    }
}

/// <summary>F11 switches the window mode; lives for the whole run and applies the stored mode when it starts.</summary>
public sealed class WindowModeKey : Behaviour
{
    protected override void Awake() => WindowMode.ApplyStored();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F11)) WindowMode.Toggle();
    }
}
