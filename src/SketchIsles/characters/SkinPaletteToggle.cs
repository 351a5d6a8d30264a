using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Characters;

/// <summary>One entry of the skin palette: a toggle for its skin, locked behind an ad when it starts locked.</summary>
public class SkinPaletteToggle : Behaviour
{
    public int SkinIndex;
    public bool _IsUnlocked = true;
    public Toggle? Toggle;
    public Button? UnlockButton;
    public Image? AdIcon;

    /// <summary>Unlocked toggles can be pressed; locked ones show the unlock button and the ad icon instead.</summary>
    public bool IsUnlocked
    {
        get => _IsUnlocked;
        set
        {
            _IsUnlocked = value;
            if (Toggle != null) Toggle.interactable = value;
            if (UnlockButton != null) UnlockButton.gameObject.SetActive(!value);
            if (AdIcon != null) AdIcon.gameObject.SetActive(!value);
        }
    }

    public void Init() => IsUnlocked = _IsUnlocked;
}
