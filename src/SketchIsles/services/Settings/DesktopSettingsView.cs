/*
 * On start, applies the stored volume and window mode, then fills the panel's controls and
 * subscribes handlers that write each change back to DesktopSettings.
 */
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
        if (DesktopSettings.Fullscreen) WindowModeRequest.Ask(true);
        // Volume and window mode are handled above this check, so they apply even without a panel.
        if (Parts == null) return;
        Parts.Volume.SetValueWithoutNotify(DesktopSettings.Volume);
        Parts.Volume.onValueChanged.AddListener(v =>
        {
            DesktopSettings.Volume = v;
            // Reads the value back because the setter clamps it: 1.4 becomes 1 here too.
            Audio.volume = DesktopSettings.Volume;
        });
        Parts.Fullscreen.SetValue(DesktopSettings.Fullscreen);
        Parts.Fullscreen.OnValueChanged += v =>
        {
            DesktopSettings.Fullscreen = v;
            WindowModeRequest.Ask(v);
        };
        Parts.Notifications.SetValue(DesktopSettings.Notifications);
        Parts.Notifications.OnValueChanged += v => DesktopSettings.Notifications = v;
        Parts.HapticNudge.SetValue(DesktopSettings.HapticNudge);
        // Storing is enough, since CameraNudgeHaptics reads the switch at each impact.
        Parts.HapticNudge.OnValueChanged += v => DesktopSettings.HapticNudge = v;
    }
}
