using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>One missing prerequisite on an item: the required series' icon and how many levels it still lacks.</summary>
public class LevelUpRequiredItemView : Behaviour
{
    public Image? _icon;
    public Text? _countText;

    public void SetView(Sprite? icon, int count)
    {
        if (_icon != null) _icon.sprite = icon;
        if (_countText != null) _countText.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
