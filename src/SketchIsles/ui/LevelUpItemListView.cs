using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.UI;

/// <summary>One island tab's content: a vertical list of field items that grows and shrinks with the series shown.</summary>
public class LevelUpItemListView : CaptionedListView<FieldListItemView>
{
    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };
    public event Action<ViewState> OnChangeViewBtnTapped = delegate { };

    protected override (string first, string second) Captions(RemoteConfigDataStore store) =>
        (store.BuildBtnText.Value, store.UpgradeBtnText.Value);

    protected override void SetCaptions(FieldListItemView item, string build, string upgrade) => item.SetCaptions(build, upgrade);

    protected override void Connect(FieldListItemView item)
    {
        item.OnUpgradeBtnTapped += s => OnUpgradeBtnTapped(s);
        item.OnChangeViewBtnTapped += s => OnChangeViewBtnTapped(s);
    }

    /// <summary>Shows one island's slice of the flat arrays: every state with steps, in order.</summary>
    public void UpdateView(ViewState[] states, bool[] visibles, int startIndex, int count)
    {
        Setup();
        var end = Math.Min(startIndex + count, states.Length);
        var n = 0;
        for (var i = startIndex; i < end; i++)
            if (states[i] != null && states[i].Max > 0) n++;
        Resize(n);

        var j = 0;
        for (var i = startIndex; i < end && j < _itemViews.Count; i++)
        {
            var s = states[i];
            if (s == null || s.Max <= 0) continue;
            _itemViews[j++].UpdateView(s, i < visibles.Length && visibles[i]);
        }
    }
}
