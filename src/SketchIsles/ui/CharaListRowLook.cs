using SketchIsles.Engine;

namespace SketchIsles.UI;

/// <summary>A character row offers the redraw button only for a character that exists.</summary>
public sealed class CharaListRowLook : Behaviour
{
    public CharaListItemView? _row;

    protected override void LateUpdate()
    {
        var row = _row ?? GetComponent<CharaListItemView>();
        if (row == null || row._redrawBtn == null) return;
        var state = row._levelUpItem?.State;
        bool exists = state != null && state.IsCompleted;
        if (row._redrawBtn.gameObject.activeSelf != exists) row._redrawBtn.gameObject.SetActive(exists);
    }
}
