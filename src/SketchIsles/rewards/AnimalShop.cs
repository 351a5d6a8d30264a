/*
 * Sells decorative animals for coins and keeps the purchases in Prefs. Start clones one
 * AnimalShopItemView per cell, and SetItemView derives each cell's state from the reached island,
 * the stored bought mark and the balance. A tap goes through the cell's OnTap to OnPurchase, which
 * checks again, takes the coins, stores the mark and starts Spawn to reveal the animal. The
 * model's unlock events lead to UpdateView and balance changes to RefreshAffordable, so cells and
 * badge follow both. Items and the view fields have to be filled before Start runs, because the
 * cells are built from them there.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using R3;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>An animal of the shop: its object in the world, hidden until bought.</summary>
public class AnimalData
{
    /// <summary>
    /// Null when the scenery has no object for this animal; the shop then skips showing it and the
    /// spawn scene, but the purchase itself still counts.
    /// </summary>
    public GameObject? Animal;
}

/// <summary>One animal for sale: its key, price, where it unlocks and its picture.</summary>
public class AnimalShopItem
{
    public AnimalData AnimalData = new();
    public string Key = "";
    public int NeedCoin;
    /// <summary>
    /// Both indices count from zero. The cell prints the island plus one, so island index 2 reads
    /// "island 3".
    /// </summary>
    public StageIndexData UnlockFrom;
    public Sprite? Icon;

    /// <summary>
    /// A free animal still goes through OnPurchase: it costs 0 coins and gets its bought mark like
    /// a paid one.
    /// </summary>
    public bool IsFree => NeedCoin == 0;
}

/// <summary>One cell of the shop grid.</summary>
public class AnimalShopItemView : Behaviour
{
    public enum State
    {
        Locked = 0,
        Unlocked = 1,
        SoldOut = 2,
        ComingSoon = 3,
    }

    public Image? _Image;
    public Text? _IslandTxt;
    public Text? _NeedCoinTxt;
    public GameObject? _NeedCoinTxtGroup;
    public GameObject? _ComingSoonImageGroup;
    public Button? _Button;
    public Image? _LockIcon;
    public Image? _Badge;
    public Color _ColorLocked = new(0.2f, 0.2f, 0.2f, 1f);
    public Color _ColorUnlocked = new(0.6f, 0.6f, 0.6f, 1f);
    public Color _ColorBought = new(1f, 1f, 1f, 1f);
    /// <summary>Marks the cell that is bought: the check over the picture.</summary>
    public GameObject? _SoldOutMark;

    [DontCopy] public AnimalShopItem? _Data;
    [DontCopy] public Action<AnimalShopItem>? OnTap;
    /// <summary>
    /// SetView, SoldOut and ComingSoon write it, while Lock and Unlock change only the look.
    /// WhyNot, SetAffordable and the shop's badge read it, so it has to agree with what the cell
    /// shows.
    /// </summary>
    public State _State;
    /// <summary>Whether the wallet holds the price; a buyable cell's button only works then.</summary>
    public bool _Affordable = true;

    /// <summary>
    /// Keeps the second Wire call from adding another listener, which would fire OnTap twice per
    /// tap.
    /// </summary>
    [DontCopy] bool _wired;

    protected override void Awake() => Wire();
    protected override void Start() => Wire();

    /// <summary>
    /// Runs from both Awake and Start, so a button that is still missing at Awake is picked up at
    /// Start.
    /// </summary>
    void Wire()
    {
        if (_wired || _Button == null) return;
        _wired = true;
        _Button.onClick.AddListener(() =>
        {
            // The data is read at tap time, not at wiring time, so one listener serves whatever
            // SetView puts in the cell later. A "coming soon" cell has no data and ignores the
            // tap.
            if (_Data != null) OnTap?.Invoke(_Data);
        });
        // each cell answers for itself when it cannot be bought
        if (_Button.GetComponent<DisabledHint>() is { } hint) hint.Message = WhyNot;
    }

    /// <summary>
    /// Draws the cell from scratch for one item. _Affordable must be current before the call,
    /// because Unlock takes the button and the badge from it.
    /// </summary>
    public void SetView(AnimalShopItem data, State state)
    {
        _Data = data;
        _State = state;
        if (_IslandTxt != null) _IslandTxt.text = "island " + (data.UnlockFrom.IslandIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (_NeedCoinTxt != null) _NeedCoinTxt.text = data.IsFree ? "Free" : AmountFormatter.LargeAmountString(data.NeedCoin, false);
        if (_Image != null) _Image.sprite = data.Icon;
        switch (state)
        {
            case State.SoldOut: SoldOut(data); break;
            case State.Unlocked: Unlock(data); break;
            // Locked lands here. Cells without an item never come this way; SetItemView sends them
            // to ComingSoon instead.
            default: Lock(data); break;
        }
    }

    public void Lock(AnimalShopItem data) => Look(button: false, _ColorLocked, price: false, lockIcon: true, badge: false, soldOut: false);

    public void Unlock(AnimalShopItem data) => Look(button: _Affordable, _ColorUnlocked, price: true, lockIcon: false, badge: _Affordable, soldOut: false);

    public void SoldOut(AnimalShopItem data)
    {
        // Set here as well as in SetView, because OnPurchase calls this method directly. Left at
        // Unlocked, the cell would keep counting for the badge and the next balance change would
        // draw it as buyable again.
        _State = State.SoldOut;
        Look(button: false, _ColorBought, price: false, lockIcon: false, badge: false, soldOut: true);
    }

    public void ComingSoon()
    {
        // Dropping the data makes taps do nothing and lets RefreshAffordable pass over the cell.
        _Data = null;
        _State = State.ComingSoon;
        if (_Button != null) _Button.interactable = false;
        UIBuilder.SetActive(_NeedCoinTxtGroup, false);
        if (_LockIcon != null) UIBuilder.SetActive(_LockIcon.gameObject, true);
        if (_Badge != null) UIBuilder.SetActive(_Badge.gameObject, false);
        UIBuilder.SetActive(_ComingSoonImageGroup, true);
        UIBuilder.SetActive(_SoldOutMark, false);
        if (_Image != null) UIBuilder.SetActive(_Image.gameObject, false);
        if (_IslandTxt != null) _IslandTxt.text = "";
    }

    /// <summary>The answer a cell that cannot be bought gives to a tap.</summary>
    public string? WhyNot() => _State switch
    {
        State.SoldOut => "Already yours",
        State.ComingSoon => "Coming soon",
        State.Unlocked => _Affordable ? null : "Not enough coins",
        _ => _Data != null ? "Reach island " + (_Data.UnlockFrom.IslandIndex + 1).ToString(CultureInfo.InvariantCulture) + " first" : null,
    };

    /// <summary>Tells a buyable cell whether the price can be paid now; its button and badge follow.</summary>
    public void SetAffordable(bool affordable)
    {
        _Affordable = affordable;
        // Only an unlocked cell is redrawn; redrawing a locked or sold one through Unlock would
        // make it look buyable.
        if (_State == State.Unlocked && _Data != null) Unlock(_Data);
        if (_NeedCoinTxt != null) _NeedCoinTxt.color = affordable ? UIColors.Ink : UIColors.Badge;
    }

    /// <summary>
    /// The one place where the three item looks are applied. Each call sets every part, including
    /// those ComingSoon switched (picture on, "coming soon" group off), so a cell can go from any
    /// look to any other without leftovers.
    /// </summary>
    void Look(bool button, Color tint, bool price, bool lockIcon, bool badge, bool soldOut)
    {
        if (_Button != null) _Button.interactable = button;
        if (_Image != null)
        {
            UIBuilder.SetActive(_Image.gameObject, true);
            _Image.color = tint;
        }
        UIBuilder.SetActive(_NeedCoinTxtGroup, price);
        if (_LockIcon != null) UIBuilder.SetActive(_LockIcon.gameObject, lockIcon);
        if (_Badge != null) UIBuilder.SetActive(_Badge.gameObject, badge);
        UIBuilder.SetActive(_ComingSoonImageGroup, false);
        UIBuilder.SetActive(_SoldOutMark, soldOut);
    }
}

/// <summary>
/// The animal shop: twelve cells of decorative animals bought with coins. A bought animal stands in the first area's
/// scenery for good; buying glides the camera to it and plays the spawn effect before it appears.
/// </summary>
public class AnimalShop : Behaviour
{
    public const string NAV_SHOWN_KEY = "animal_nav_shown";
    public const float SpawnSeconds = 3f;

    public List<AnimalShopItem> Items = new();
    public Transform? _cellsGroup;
    public AnimalShopItemView? _cellPref;
    public int TotalCnt = 12;
    public StagesDataModelContainer? _dMContainer;
    public ParticleEffect? _animalSpawnEff;
    public GameObject? _collectionView;
    public GameObject? _openBtnBadge;
    public GameObject? _openBtnNavFinger;
    public RectTransform? _panelNavFinger;

    [DontCopy] public List<AnimalShopItemView> _items = new();
    /// <summary>
    /// The island viewed at the last refresh. UpdateView compares against it and does nothing while
    /// it is unchanged.
    /// </summary>
    [DontCopy] public StageIndexData? _prevIndexData;
    /// <summary>Seconds after the animal appears before the camera goes back to the island.</summary>
    public float _returnCameraAfter = 1.5f;

    [DontCopy] IDisposable? _coinSubscription;
    /// <summary>
    /// Number of Spawn routines under way. The first one stores _home and the last one to finish
    /// uses it.
    /// </summary>
    [DontCopy] int _spawning;
    [DontCopy] Vector3? _home;
    /// <summary>
    /// The model whose events were joined in Start, kept so that OnDestroy leaves that same model
    /// even if the container holds another by then.
    /// </summary>
    [DontCopy] StagesDataModel? _subscribed;

    /// <summary>Raised when a bought animal has appeared (after the spawn effect).</summary>
    [DontCopy] public Action<AnimalShopItem>? OnSpawned;

    StagesDataModel? Model => _dMContainer != null ? _dMContainer.Model : null;

    protected override void Start()
    {
        var viewed = StageMoveState.Singleton?.CurrentStageIndexData;
        // Cells are made only when the viewed island lies in the first area. Elsewhere _items
        // stays empty, so refreshes loop over nothing and the badge stays off.
        if (viewed is { } v && v.StageIndex == 0 && _cellPref != null)
        {
            _prevIndexData = v;
            for (int i = 0; i < TotalCnt; i++)
            {
                var cell = Instantiate(_cellPref, _cellsGroup ?? transform);
                cell.gameObject.SetActive(true);
                cell.name = "Cell" + (i + 1).ToString(CultureInfo.InvariantCulture);
                _items.Add(cell);
                SetItemView(cell, i);
                // A copy per turn: the lambda would otherwise share the loop variable, and with
                // twelve cells each tap would report index 12.
                int index = i;
                cell.OnTap = item => OnPurchase(item, index);
            }
            UpdateBadge();
        }
        if (_cellPref != null) _cellPref.gameObject.SetActive(false);

        var dm = Model;
        if (dm != null)
        {
            _subscribed = dm;
            dm.OnUnlockIsland += UpdateView;
            dm.OnUnlockStage += UpdateView;
        }
        var wallet = TotalCoinObserver.Singleton;
        // Subscribing delivers the current balance at once, so RefreshAffordable already runs
        // here; that is why the cells are built first.
        if (wallet != null) _coinSubscription = wallet.Coin.Subscribe(_ => RefreshAffordable());
    }

    protected override void OnDestroy()
    {
        _coinSubscription?.Dispose();
        if (_subscribed != null)
        {
            _subscribed.OnUnlockIsland -= UpdateView;
            _subscribed.OnUnlockStage -= UpdateView;
        }
    }

    /// <summary>
    /// Compares area first, then island. Reached (1, 0) opens an animal of (0, 4) because 1 &gt; 0,
    /// while reached (0, 2) does not open one of (0, 3).
    /// </summary>
    public static bool IsReachable(StageIndexData reached, StageIndexData unlockFrom) =>
        reached.StageIndex > unlockFrom.StageIndex
        || (reached.StageIndex == unlockFrom.StageIndex && reached.IslandIndex >= unlockFrom.IslandIndex);

    /// <summary>
    /// Fills cell i from Items[i] and returns the same cell. With 5 items and 12 cells, cells 0 to
    /// 4 show animals and 5 to 11 "coming soon".
    /// </summary>
    public AnimalShopItemView SetItemView(AnimalShopItemView target, int i)
    {
        if (i >= Items.Count)
        {
            target.ComingSoon();
            return target;
        }
        // Without a model only animals that unlock at the very first island count as reachable.
        var reached = Model?.ReachedStageIndex ?? new StageIndexData(0, 0);
        var item = Items[i];
        var state = AnimalShopItemView.State.Locked;
        if (IsReachable(reached, item.UnlockFrom))
        {
            state = AnimalShopItemView.State.Unlocked;
            if (GetBoughtState(item.UnlockFrom, item.Key))
            {
                state = AnimalShopItemView.State.SoldOut;
                // Brings animals bought in an earlier session back into the scenery when the cells
                // are first filled.
                if (item.AnimalData.Animal != null) item.AnimalData.Animal.SetActive(true);
            }
        }
        // Set before SetView, which reads it for the button and badge; SetAffordable afterwards
        // adds the price colour, which SetView leaves alone.
        target._Affordable = CanPay(item);
        target.SetView(item, state);
        target.SetAffordable(target._Affordable);
        return target;
    }

    /// <summary>Refreshes every cell when the viewed island changed, and shows the fingers the first time.</summary>
    public void UpdateView()
    {
        var viewed = StageMoveState.Singleton?.CurrentStageIndexData;
        if (viewed == _prevIndexData) return;
        _prevIndexData = viewed;
        for (int i = 0; i < _items.Count; i++) SetItemView(_items[i], i);
        UpdateBadge();
        // The fingers appear only while the viewed island is exactly the one that unlocks the
        // first animal. OnPurchase stores the mark that ends them; merely opening the panel does
        // not.
        if (_items.Count > 0 && Items.Count > 0 && _prevIndexData == Items[0].UnlockFrom && !GetIsAlreadyNavShown())
        {
            UIBuilder.SetActive(_openBtnNavFinger, true);
            if (_panelNavFinger != null)
            {
                _panelNavFinger.SetParent(_items[0].transform, false);
                _panelNavFinger.localPosition = new Vector3(12, -12, 0);
                _panelNavFinger.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Reads the cells' own state, so it must run after they were updated.
    /// </summary>
    void UpdateBadge() => UIBuilder.SetActive(_openBtnBadge, _items.Any(c => c._State == AnimalShopItemView.State.Unlocked && c._Affordable));

    void RefreshAffordable()
    {
        foreach (var cell in _items)
            if (cell._Data != null) cell.SetAffordable(CanPay(cell._Data));
        UpdateBadge();
    }

    static bool CanPay(AnimalShopItem item)
    {
        var wallet = TotalCoinObserver.Singleton;
        return item.IsFree || (wallet != null && wallet.Coin.Value >= item.NeedCoin);
    }

    /// <summary>A cell's buy tap. The wallet is checked here too, whatever the button shows.</summary>
    public void OnPurchase(AnimalShopItem item, int index)
    {
        var wallet = TotalCoinObserver.Singleton;
        if (wallet == null || wallet.Coin.Value < item.NeedCoin) return;
        // a second tap before the cell turns sold out buys nothing more
        if (GetBoughtState(item.UnlockFrom, item.Key)) return;
        var reached = Model?.ReachedStageIndex ?? new StageIndexData(0, 0);
        if (!IsReachable(reached, item.UnlockFrom)) return;

        UIBuilder.SetActive(_openBtnNavFinger, false);
        if (_panelNavFinger != null) _panelNavFinger.gameObject.SetActive(false);
        // Charge and bought mark are written in one batch. Lowering the balance also runs its
        // subscribers, RefreshAffordable among them, while the cell still counts as unlocked;
        // SoldOut below settles its final look.
        Prefs.Batch(() =>
        {
            SetIsAlreadyNavShown();
            wallet.Coin.Value -= item.NeedCoin;
            SetBoughtData(item.UnlockFrom, item.Key);
        });
        UIBuilder.SetActive(_collectionView, false);
        if (index >= 0 && index < _items.Count) _items[index].SoldOut(item);
        UpdateBadge();
        if (item.AnimalData.Animal != null) StartRoutine(Spawn(item.AnimalData.Animal.transform.position, item));
    }

    /// <summary>
    /// Moves the camera to the animal, sparkles for SpawnSeconds, shows the animal, then waits 0.2
    /// s and _returnCameraAfter before going back: 3 + 0.2 + 1.5 = 4.7 seconds with the defaults.
    /// The purchase is stored before this starts, so nothing here decides ownership.
    /// </summary>
    public IEnumerator Spawn(Vector3 center, AnimalShopItem item)
    {
        var camera = StageCameraManager.Singleton;
        // where the camera goes back to: the view before the first of overlapping spawns
        if (_spawning++ == 0) _home = camera != null ? camera.CurrentCenter : null;
        camera?.SetCenter(center);
        GameObject? copy = null;
        ParticleEffect? fx = null;
        if (_animalSpawnEff != null)
        {
            _animalSpawnEff.transform.position = center + new Vector3(0, 3, 0);
            copy = Instantiate(_animalSpawnEff.gameObject, center + new Vector3(0, 3, 0), Quaternion.Identity);
            copy.SetActive(true);
            fx = copy.GetComponent<ParticleEffect>();
        }
        // a steady sparkle for the whole wait: a fresh burst every half second
        float waited = 0f;
        // Six waits of 0.5 s make up the 3 seconds. Play follows the first five; after the sixth
        // the time is up and the animal appears.
        while (waited < SpawnSeconds)
        {
            float step = MathF.Min(0.5f, SpawnSeconds - waited);
            yield return new WaitForSeconds(step);
            waited += step;
            if (waited < SpawnSeconds && fx != null) fx.Play();
        }
        if (item.AnimalData.Animal != null) item.AnimalData.Animal.SetActive(true);
        if (_animalSpawnEff != null) _animalSpawnEff.Stop();
        OnSpawned?.Invoke(item);
        yield return new WaitForSeconds(0.2f);
        if (copy != null) Destroy(copy);
        if (_returnCameraAfter > 0) yield return new WaitForSeconds(_returnCameraAfter);
        // If B is bought while A still spawns, the count is 2. A ends at 1 and leaves the camera
        // on B; B ends at 0 and returns it to the view from before A.
        if (--_spawning == 0 && _home is { } home)
        {
            var cam = StageCameraManager.Singleton;
            // only when nothing else moved the camera meanwhile
            if (cam != null && cam.CurrentCenter == center) cam.SetCenter(home);
        }
    }

    /// <summary>
    /// Area 0 and key "cow" give "0_cow_animal_bought". The island is not part of it, so keys must
    /// be unique within an area, and changing the format would lose stored purchases.
    /// </summary>
    public static string GetKey(StageIndexData stageIndex, string key) =>
        stageIndex.StageIndex.ToString(CultureInfo.InvariantCulture) + "_" + key + "_animal_bought";

    public static void SetBoughtData(StageIndexData stageIndex, string key) => Prefs.SetInt(GetKey(stageIndex, key), 1);

    /// <summary>
    /// The mark's presence is what counts, not its value: a stored 0 would also read as bought.
    /// </summary>
    public static bool GetBoughtState(StageIndexData stageIndex, string key) => Prefs.HasKey(GetKey(stageIndex, key));

    public static void SetIsAlreadyNavShown() => Prefs.SetInt(NAV_SHOWN_KEY, 1);

    public static bool GetIsAlreadyNavShown() => Prefs.HasKey(NAV_SHOWN_KEY);

    public IReadOnlyList<AnimalShopItemView> Cells => _items;
}
