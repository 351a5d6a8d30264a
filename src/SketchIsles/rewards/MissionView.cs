/*
 * Shows the unfinished missions as rows and pays out their rewards. MissionView.Init clones a row
 * per mission, fills it from MissionManager and then listens to the manager's events, which
 * refresh the progress or move a row to its next level. A press runs from
 * MissionListItemView.Claim through OnClaim to MissionManager.CompleteMission, whose event comes
 * back to OnMissionLevelChanged before the claim has finished. The rows in _listItems and the
 * number in compCnt have to stay in step, because the badge is drawn from compCnt alone.
 */
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>One row of the mission list: the goal, the bar with "n/m", the reward and the claim button.</summary>
public class MissionListItemView : Behaviour
{
    public Text? _description;
    public AnimatedProgressbar? _progressBar;
    public Text? _progressText;
    public Button? _completeBtn;
    /// <summary>The claim button's face: lit while the goal is met.</summary>
    public Image? _completeBtnFace;
    public Text? _rewardAmt;
    /// <summary>The glyph of what the mission counts.</summary>
    public Text? _icon;
    public Image? _iconBack;

    public int Id;
    public int RewardAmount;
    public int Max;
    public int Current;

    [DontCopy] public Action<int>? OnClickCompleteBtn;
    [DontCopy] bool _wired;
    /// <summary>
    /// Starts at -1, which matches no frame number, so the first claim is let through.
    /// </summary>
    [DontCopy] int _claimedFrame = -1;

    /// <summary>
    /// Means nothing before SetProgress has run: with both numbers still 0 it is true. Init
    /// therefore fills a row before it reads this.
    /// </summary>
    public bool CanComplete => Current >= Max;

    protected override void Awake() => Wire();
    protected override void Start() => Wire();

    /// <summary>
    /// Runs from both Awake and Start, because the button may not be assigned yet at Awake. The
    /// flag keeps the listener from being added twice, which would call Claim twice per press.
    /// </summary>
    void Wire()
    {
        if (_wired || _completeBtn == null) return;
        _wired = true;
        _completeBtn.onClick.AddListener(Claim);
    }

    /// <summary>The claim button's press. A second press in the same frame is the same tap: it pays nothing.</summary>
    public void Claim()
    {
        // Counters are not reset by a claim, so the next level may be claimable at once. With 12
        // ground fields built, claiming the level that needs 5 refills the row with the one that
        // needs 10; the frame check makes that one wait for a later press.
        if (!CanComplete || _claimedFrame == Time.frameCount) return;
        _claimedFrame = Time.frameCount;
        OnClickCompleteBtn?.Invoke(RewardAmount);
    }

    public void SetDescription(string text)
    {
        if (_description != null) _description.text = text;
    }

    public void SetProgress(int max, int current)
    {
        Max = max;
        Current = current;
        if (_progressText != null)
            _progressText.text = AmountFormatter.LargeAmountString(current, false) + "/" + AmountFormatter.LargeAmountString(max, false);
        // A goal of 0 counts as full and avoids a division by zero. The count may exceed the goal:
        // 12 of 5 hands 2.4 to the bar.
        if (_progressBar != null) _progressBar.FillAmount = max > 0 ? (float)current / max : 1f;
        bool can = CanComplete;
        if (_completeBtn != null) _completeBtn.interactable = can;
        if (_completeBtnFace != null) _completeBtnFace.color = can ? UIColors.Green : UIColors.Disabled;
    }

    public void SetRewardAmount(int amt)
    {
        RewardAmount = amt;
        if (_rewardAmt != null) _rewardAmt.text = AmountFormatter.LargeAmountString(amt, false);
    }

    public void SetKind(MissionType type)
    {
        var (glyph, color) = MissionView.KindLook(type);
        if (_icon != null) _icon.text = glyph;
        if (_iconBack != null) _iconBack.color = color;
    }
}

/// <summary>
/// The mission list: a row per unfinished mission, kept up to date from the manager's events, and the badge with the
/// number of missions that can be claimed.
/// </summary>
public class MissionView : Behaviour
{
    public Transform? _listItemParent;
    public MissionListItemView? _listItemPref;
    public DiamondAnimator? _rewardGrassAnimator;
    public GameObject? _badge;
    public Text? _badgeNum;
    /// <summary>The manager whose missions are shown; the single instance when not set.</summary>
    public MissionManager? _manager;

    /// <summary>
    /// Rows by mission id, for unfinished missions only; a missing id tells the handlers that there
    /// is nothing to refresh.
    /// </summary>
    [DontCopy] public Dictionary<int, MissionListItemView> _listItems = new();
    /// <summary>
    /// How many rows can be claimed now. OnMissionLevelChanged adjusts it by steps,
    /// onMissionTargetCountChanged counts it afresh.
    /// </summary>
    public int compCnt;

    [DontCopy] bool _inited;

    MissionManager? Manager => _manager != null ? _manager : MissionManager.Singleton;

    /// <summary>
    /// Runs in Start rather than Awake because the scene part assigns the manager, the template and
    /// the badge after adding this component.
    /// </summary>
    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        var m = Manager;
        if (m == null || !_inited) return;
        m.OnMissionLevelChanged -= OnMissionLevelChanged;
        m.OnBuildMissionTargetCountChanged -= OnBuildCountChanged;
        m.OnNotBuildMissionTargetCountChanged -= OnNotBuildCountChanged;
    }

    /// <summary>
    /// The level is the number of levels already claimed, so it doubles as the index of the next
    /// one: level 2 of the ground mission reads Levels[2], which needs 15. An index outside the
    /// ladder gives an empty text.
    /// </summary>
    public static string MakeDescription(MissionData data, int level)
    {
        if (level < 0 || level >= data.Levels.Count) return "";
        int required = data.Levels[level].Required;
        var n = AmountFormatter.LargeAmountString(required, false);
        return data.MissionType switch
        {
            MissionType.Build => "Build " + n + " " + FieldWords(data.FieldType),
            MissionType.CharacterMaking => "Draw " + n + " characters",
            MissionType.IslandReach => "Reach island " + n + (required == 1 ? " time" : " times"),
            MissionType.StreamingGrassGetting => "Get " + n + " streaming grasses",
            MissionType.TresureBoxGetting => "Get " + n + " treasure boxes",
            MissionType.Travel => "Travel " + n + (required == 1 ? " time" : " times"),
            _ => "",
        };
    }

    /// <summary>The goal text of the mission's current level.</summary>
    public string MakeDescription(MissionData data) => MakeDescription(data, Manager?.MissionLevel(data.Id) ?? 0);

    static string FieldWords(FieldType type) => type switch
    {
        FieldType.Plane => "ground fields",
        FieldType.Grass => "grass fields",
        FieldType.Tree => "trees",
        FieldType.Vegetable => "vegetable fields",
        FieldType.House => "houses",
        _ => "",
    };

    /// <summary>The glyph and colour of the row icon: what the mission counts.</summary>
    public static (string glyph, Color color) KindLook(MissionType type) => type switch
    {
        MissionType.Build => (Icons.Hammer, UIColors.Accent),
        MissionType.CharacterMaking => (Icons.Pencil, UIColors.Blue),
        MissionType.IslandReach => (Icons.Map, Color.FromHex("#8E6BD8")),
        MissionType.StreamingGrassGetting => (Icons.Leaf, UIColors.Green),
        MissionType.TresureBoxGetting => (Icons.BoxOpen, Color.FromHex("#C98A3A")),
        MissionType.Travel => (Icons.Ship, Color.FromHex("#3DB5C9")),
        _ => (Icons.Star, UIColors.InkSoft),
    };

    public void Init()
    {
        if (_inited) return;
        var m = Manager;
        // Leaves _inited false, so Init can be called again once the manager and the template are
        // there.
        if (m == null || _listItemPref == null) return;
        _inited = true;
        compCnt = 0;
        foreach (var mission in m.Missions)
        {
            int level = m.MissionLevel(mission.Id);
            // A finished mission gets no row, and Fill may index Levels[level] without a check of
            // its own.
            if (level >= mission.Levels.Count) continue;
            var row = Instantiate(_listItemPref, _listItemParent ?? transform);
            row.gameObject.SetActive(true);
            row.name = "Mission" + mission.Id.ToString(CultureInfo.InvariantCulture);
            row.Id = mission.Id;
            row.SetKind(mission.MissionType);
            Fill(row, mission, level, m);
            var id = mission.Id;
            row.OnClickCompleteBtn = reward => OnClaim(id, reward);
            if (row.CanComplete) compCnt++;
            _listItems[mission.Id] = row;
        }
        UpdateBadgeNum();
        m.OnMissionLevelChanged += OnMissionLevelChanged;
        m.OnBuildMissionTargetCountChanged += OnBuildCountChanged;
        m.OnNotBuildMissionTargetCountChanged += OnNotBuildCountChanged;
    }

    /// <summary>
    /// The caller must have checked that level lies within the ladder. Progress is the total count,
    /// not the count since the last claim, so it carries over to the next level.
    /// </summary>
    static void Fill(MissionListItemView row, MissionData mission, int level, MissionManager m)
    {
        var goal = mission.Levels[level];
        row.SetDescription(MakeDescription(mission, level));
        row.SetProgress(goal.Required, m.MissionTargetCount(mission.MissionType, mission.FieldType));
        row.SetRewardAmount(goal.Amount);
    }

    void OnClaim(int id, int reward)
    {
        var m = Manager;
        if (m == null || !_listItems.TryGetValue(id, out var row)) return;
        // where the effect starts, taken before the row may leave the list
        var from = row._completeBtn != null ? ((RectTransform)row._completeBtn.transform).GetScreenRect().center : (System.Numerics.Vector2?)null;
        // CompleteMission raises its event inside this call, so the row already shows the next
        // level, or has left the list, when the coins are paid. That is why the reward arrives as
        // an argument: after the first ground level the row holds 1000, while 500 is due.
        Prefs.Batch(() =>
        {
            m.CompleteMission(id);
            TotalCoinObserver.Singleton?.Earn(reward, CoinSource.Missions);
        });
        if (_rewardGrassAnimator != null)
        {
            // The button's centre is turned from screen to canvas coordinates so the coins start
            // at the pressed row; without a button the start point stays where it was.
            if (from is { } screen && _rewardGrassAnimator.From != null && _rewardGrassAnimator._parentCanvas != null)
            {
                var local = _rewardGrassAnimator._parentCanvas.rectTransform.ScreenToLocalPoint(screen);
                _rewardGrassAnimator.From.localPosition = new System.Numerics.Vector3(local.X, local.Y, 0);
            }
            _rewardGrassAnimator.PlayAnimation(10, reward);
        }
    }

    void OnMissionLevelChanged(int id)
    {
        var m = Manager;
        if (m == null || !_listItems.TryGetValue(id, out var row)) return;
        // Must come before Fill, which overwrites the old state. With 12 built, going from the
        // goal of 5 to 10 takes one off and adds it back; going on to 15 only takes one off.
        if (row.CanComplete) compCnt--;
        var mission = m.Missions.FirstOrDefault(x => x.Id == id);
        int level = m.MissionLevel(id);
        if (mission != null && level < mission.Levels.Count)
        {
            Fill(row, mission, level, m);
            if (row.CanComplete) compCnt++;
        }
        else
        {
            // Taken out of the dictionary as well as destroyed, so later recounts and events no
            // longer meet this row.
            _listItems.Remove(id);
            Destroy(row.gameObject);
        }
        compCnt = Math.Max(0, compCnt);
        UpdateBadgeNum();
    }

    void OnBuildCountChanged(FieldType type) =>
        onMissionTargetCountChanged(Manager?.Missions.Where(x => x.MissionType == MissionType.Build && x.FieldType == type).ToList() ?? new());

    void OnNotBuildCountChanged(MissionType type) =>
        onMissionTargetCountChanged(Manager?.Missions.Where(x => x.MissionType == type).ToList() ?? new());

    /// <summary>
    /// Refreshes the rows of the given missions; those without a row are skipped. Description and
    /// reward stay as they are, since a new count changes neither.
    /// </summary>
    public void onMissionTargetCountChanged(List<MissionData> missions)
    {
        var m = Manager;
        if (m == null) return;
        foreach (var mission in missions)
        {
            if (!_listItems.TryGetValue(mission.Id, out var row)) continue;
            int level = m.MissionLevel(mission.Id);
            if (level >= mission.Levels.Count) continue;
            row.SetProgress(mission.Levels[level].Required, m.MissionTargetCount(mission.MissionType, mission.FieldType));
        }
        // Counts all rows again instead of adding steps, since one event can touch several
        // missions and a row that was claimable before must not be counted twice.
        compCnt = _listItems.Values.Count(r => r.CanComplete);
        UpdateBadgeNum();
    }

    /// <summary>The badge text: the count below ten, "9+" from ten on.</summary>
    public static string BadgeText(int count) => count < 10 ? count.ToString(CultureInfo.InvariantCulture) : "9+";

    public void UpdateBadgeNum()
    {
        if (_badgeNum != null) _badgeNum.text = BadgeText(compCnt);
        UIBuilder.SetActive(_badge, compCnt > 0);
    }

    /// <summary>The rows, in list order (rows that left are gone).</summary>
    public IEnumerable<MissionListItemView> Rows => _listItems.Values.Where(r => r);
}
