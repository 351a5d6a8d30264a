using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>What tells one stored switch from another: its key and the value an absent key reads as.</summary>
public interface ISwitchKey
{
    static abstract string Key { get; }
    static abstract int Default { get; }
}

/// <summary>
/// A player's switch stored as the int 1 (on) or 0 (off). An absent key reads as the switch's default, and so
/// does any other stored number (damaged, or written by something else).
/// </summary>
public abstract class PersistedSwitch<TSelf> where TSelf : PersistedSwitch<TSelf>, ISwitchKey
{
    public const int TRUE_NUM = 1;
    public const int FALSE_NUM = 0;

    public static bool Value
    {
        get => Switch.Get(TSelf.Key, TSelf.Default);
        set => Switch.Set(TSelf.Key, value);
    }

    public static bool isActive(int number) => Switch.IsOn(number);
    public static int ActiveStateNum(bool isActive) => Switch.Number(isActive);
}

/// <summary>Sound on; on by default.</summary>
public sealed class SoundActive : PersistedSwitch<SoundActive>, ISwitchKey
{
    public const string KEY = "SoundActive";
    public const int defaultValue = TRUE_NUM;
    static string ISwitchKey.Key => KEY;
    static int ISwitchKey.Default => defaultValue;
}

/// <summary>The player's vibration switch; on by default.</summary>
public sealed class VibrationActive : PersistedSwitch<VibrationActive>, ISwitchKey
{
    public const string KEY = "VibrationActive";
    public const int defaultValue = TRUE_NUM;
    static string ISwitchKey.Key => KEY;
    static int ISwitchKey.Default => defaultValue;
}

/// <summary>The social link has been tapped once, so its one-time reward is paid; off by default.</summary>
public sealed class InstagramFollowButtonTapped : PersistedSwitch<InstagramFollowButtonTapped>, ISwitchKey
{
    public const string KEY = "InstagramFollowButtonTapped";
    public const int defaultValue = FALSE_NUM;
    static string ISwitchKey.Key => KEY;
    static int ISwitchKey.Default => defaultValue;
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
