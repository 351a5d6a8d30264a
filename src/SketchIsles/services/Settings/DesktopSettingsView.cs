using SketchIsles.Engine;
using SketchIsles.UI;

namespace SketchIsles.Services;

/// <summary>Wires the desktop's own controls of the settings panel to their stored settings.</summary>
public class DesktopSettingsView : Behaviour
{
    public DesktopSettingsParts? Parts;

    protected override void Start()
    {
        Audio.volume = DesktopSettings.Volume;
        if (Parts == null) return;
        Parts.Volume.SetValueWithoutNotify(DesktopSettings.Volume);
        Parts.Volume.onValueChanged.AddListener(v =>
        {
            DesktopSettings.Volume = v;
            Audio.volume = DesktopSettings.Volume;
        });
        Parts.Fullscreen.SetValue(WindowMode.Fullscreen);
        Parts.Fullscreen.OnValueChanged += WindowMode.Set;
        WindowMode.Changed += ShowWindowMode;
        Parts.Notifications.SetValue(DesktopSettings.Notifications);
        Parts.Notifications.OnValueChanged += v => DesktopSettings.Notifications = v;
        Parts.HapticNudge.SetValue(DesktopSettings.HapticNudge);
        Parts.HapticNudge.OnValueChanged += v => DesktopSettings.HapticNudge = v;
    }

    // F11 changes the same setting: the switch follows (a flip of the switch itself is already showing)
    void ShowWindowMode(bool fullscreen)
    {
        if (Parts != null && Parts.Fullscreen.Value != fullscreen) Parts.Fullscreen.SetValue(fullscreen);
    }

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) WindowMode.Changed -= ShowWindowMode;
    }
}
