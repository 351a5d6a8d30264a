/*
 * Turns one field series into a row of the level-up list and relays its taps. Taps travel upward:
 * the inner LevelUpItemView raises its event, the row raises its own, and LevelUpItemListView
 * listens there. UpdateView carries state the other way, into the inner view and then onto the
 * row's own button and captions. The caption wording comes separately, from the remote config
 * store through FieldListItemLabelSetter.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>A field series in the level-up list: the item view plus the view change button and the two buy captions.</summary>
public class FieldListItemView : Behaviour
{
    public LevelUpItemView? _levelUpItem;
    public Button? _changeViewBtn;
    public Text? _BuildUpBtn;
    public Text? _UpgradeBtn;

    public event Action<ViewState> OnUpgradeBtnTapped = delegate { };
    public event Action<ViewState> OnChangeViewBtnTapped = delegate { };

    [DontCopy] bool _wired;

    public ViewState? State => _levelUpItem?.State?.Clone();
    public LevelUpItemView? LevelUpItem => _levelUpItem;

    protected override void Awake() => Wire();
    protected override void Start() => Wire();

    void Wire()
    {
        // Without the inner view nothing is marked as wired, so Start can retry what Awake found
        // too early. _changeViewBtn must be set by the time _levelUpItem is, since later calls
        // return here.
        if (_wired || _levelUpItem == null) return;
        _wired = true;
        _changeViewBtn?.onClick.AddListener(() =>
        {
            var s = State;
            if (s != null) OnChangeViewBtnTapped(s);
        });
        // The lambda reads the event when a tap comes, so handlers added after wiring are reached
        // too.
        _levelUpItem.OnUpgradeBtnTapped += s => OnUpgradeBtnTapped(s);
    }

    public void UpdateView(ViewState state, bool visible)
    {
        _levelUpItem?.UpdateView(state);
        if (_changeViewBtn != null && _changeViewBtn.gameObject.activeSelf != visible) _changeViewBtn.gameObject.SetActive(visible);
        // A step that builds says so; the rest upgrade what stands.
        var building = state.IsBuildStep;
        if (_BuildUpBtn != null && _BuildUpBtn.gameObject.activeSelf != building) _BuildUpBtn.gameObject.SetActive(building);
        // Being active while building is the wrong state for this caption, which must be the
        // opposite of the build one.
        if (_UpgradeBtn != null && _UpgradeBtn.gameObject.activeSelf == building) _UpgradeBtn.gameObject.SetActive(!building);
    }

    public void SetCaptions(string build, string upgrade)
    {
        if (_BuildUpBtn != null) _BuildUpBtn.text = build;
        if (_UpgradeBtn != null) _UpgradeBtn.text = upgrade;
    }
}

/// <summary>Keeps a field item's buy captions at the remote texts.</summary>
public class FieldListItemLabelSetter : Behaviour
{
    public FieldListItemView? _target;

    protected override void Start()
    {
        Apply();
        var store = Services.RemoteConfigDataStore.Instance;
        if (store != null) store.OnFetched += Apply;
    }

    protected override void OnDestroy()
    {
        var store = Services.RemoteConfigDataStore.Instance;
        if (store != null) store.OnFetched -= Apply;
    }

    void Apply()
    {
        var store = Services.RemoteConfigDataStore.Instance;
        // With no store, the captions set by the builder stay.
        if (_target == null || store == null) return;
        _target.SetCaptions(store.BuildBtnText.Value, store.UpgradeBtnText.Value);
    }
}
