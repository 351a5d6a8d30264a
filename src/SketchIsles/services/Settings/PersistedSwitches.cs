using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>Sound on (1) or off (0); a stored value other than 1 reads as off, an absent one as the default.</summary>
public static class SoundActive
{
    public const string KEY = "SoundActive";
    public const int defaultValue = 1;
    public const int TRUE_NUM = 1;
    public const int FALSE_NUM = 0;

    public static bool Value
    {
        get => Switch.Get(KEY, defaultValue);
        set => Switch.Set(KEY, value);
    }

    public static bool isActive(int number) => Switch.IsOn(number);
    public static int ActiveStateNum(bool isActive) => Switch.Number(isActive);
}

/// <summary>The player's vibration switch.</summary>
public static class VibrationActive
{
    public const string KEY = "VibrationActive";
    public const int defaultValue = 1;
    public const int TRUE_NUM = 1;
    public const int FALSE_NUM = 0;

    public static bool Value
    {
        get => Switch.Get(KEY, defaultValue);
        set => Switch.Set(KEY, value);
    }

    public static bool isActive(int number) => Switch.IsOn(number);
    public static int ActiveStateNum(bool isActive) => Switch.Number(isActive);
}

/// <summary>The social link has been tapped once, so its one-time reward is paid.</summary>
public static class InstagramFollowButtonTapped
{
    public const string KEY = "InstagramFollowButtonTapped";
    public const int defaultValue = 0;
    public const int TRUE_NUM = 1;
    public const int FALSE_NUM = 0;

    public static bool Value
    {
        get => Switch.Get(KEY, defaultValue);
        set => Switch.Set(KEY, value);
    }

    public static bool isActive(int number) => Switch.IsOn(number);
    public static int ActiveStateNum(bool isActive) => Switch.Number(isActive);
}

/// <summary>A switch stored as the ints 1 (on) and 0 (off); anything else reads as the switch's default.</summary>
internal static class Switch
{
    public static bool IsOn(int number) => number == 1;
    public static int Number(bool on) => on ? 1 : 0;
    public static bool Get(string key, int defaultValue) => IsOn(DesktopSettings.Read(key, defaultValue));
    public static void Set(string key, bool on) => Prefs.SetInt(key, Number(on));
}

/// <summary>Desktop settings a phone does not have: volume, window mode, notifications, the haptic nudge.</summary>
public static class DesktopSettings
{
    /// <summary>A stored switch that is neither 1 nor 0 (damaged, or written by something else) reads as its default.</summary>
    internal static int Read(string key, int defaultValue)
    {
        var v = Prefs.GetInt(key, defaultValue);
        return v is 0 or 1 ? v : defaultValue;
    }

    public const string VolumeKey = "SoundVolume";
    public const string FullscreenKey = "WindowFullscreen";
    public const string NotificationsKey = "NotificationsOn";
    public const string HapticNudgeKey = "HapticNudge";

    /// <summary>0..1; a damaged value reads as full volume.</summary>
    public static float Volume
    {
        get
        {
            var v = Prefs.GetFloat(VolumeKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
        set => Prefs.SetFloat(VolumeKey, Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f));
    }

    public static bool Fullscreen
    {
        get => Switch.Get(FullscreenKey, 0);
        set => Switch.Set(FullscreenKey, value);
    }

    /// <summary>Notifications through the desktop's services; the schedule file is written either way.</summary>
    public static bool Notifications
    {
        get => Switch.Get(NotificationsKey, 1);
        set => Switch.Set(NotificationsKey, value);
    }

    /// <summary>The desktop has no vibration motor: a haptic impact nudges the camera instead, when asked for.</summary>
    public static bool HapticNudge
    {
        get => Switch.Get(HapticNudgeKey, 0);
        set => Switch.Set(HapticNudgeKey, value);
    }
}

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
