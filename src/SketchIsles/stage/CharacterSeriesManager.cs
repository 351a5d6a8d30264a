using System.Globalization;
using R3;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.UI;

namespace SketchIsles.Stage;

/// <summary>
/// Sells the character steps of the open islands: keeps the character list, its badge and the compact offer up to
/// date, takes the coins when a drawing is confirmed, records the character and asks for its icon picture. The very
/// first character of a new game is free and is not a level step (id −1).
/// </summary>
public class CharacterSeriesManager : Behaviour
{
    public const int FIRST_CHARACTER_ID = -1;
    /// <summary>The character step whose offer the player closed: it stays closed until another step is offered.</summary>
    public const string OFFER_CLOSED_KEY = "CharaOfferClosed";

    public LevelUpManager? _levelUpManager;
    public LevelUpItemView? _compactCharacterDrawableView;
    public GameObject? _comactViewGroup;
    public Button? _compactViewGroupCloseBtn;
    public CharaListView? _characterListView;
    public GameObject? _badge;
    public Text? _badgeNumText;
    public StagesDataModelContainer? _stagesDMContainer;

    [DontCopy] public Dictionary<int, Human> _humans = new();
    [DontCopy] public Dictionary<int, Texture> _iconRTs = new();

    public event Action<List<ILevelUpCommand>> OnInit = delegate { };
    public event Action<Dictionary<int, List<List<Vector3>>>> OnInitHumanLineDatas = delegate { };
    /// <summary>A character was added; the current island's latest character command, absent for the free first one.</summary>
    public event Action<ILevelUpCommand?> OnLevelUp = delegate { };

    [DontCopy] public int LevelUpEnabledCount;

    // Reached through these while their components are elsewhere in the scene.
    /// <summary>Queues an icon picture of a character's strokes; the picture comes back through <see cref="SetIcon"/>.</summary>
    public Action<int, List<List<Vector3>>>? RequestIcon;
    /// <summary>True when a rewarded advertisement could be shown now.</summary>
    public Func<bool>? IsRewardedAdReady;

    [DontCopy] List<ViewState> _states = new();
    [DontCopy] int? _offered;
    [DontCopy] bool _started;
    [DontCopy] bool _inited;
    [DontCopy] IDisposable? _coinSubscription;

    public StagesDataModel? DM => _stagesDMContainer != null ? _stagesDMContainer.Model : null;

    public bool IsStagesComplete => DM is { } dm && dm.CurrentStageCharaList.All(c => c.IsCompleted);
    public List<List<List<Vector3>>> HumanDatas => DM?.CurrentStageHumanLineDatas ?? new();
    public Dictionary<int, Human> Humans => _humans;

    /// <summary>Every character of the area with its picture, in the store's order.</summary>
    public List<(int Id, Texture? Icon)> Icons =>
        DM?.CurrentStageHumanDatas.Select(h => (h.Id, _iconRTs.TryGetValue(h.Id, out var t) ? t : null)).ToList() ?? new();

    /// <summary>The states the character list shows now.</summary>
    public IReadOnlyList<ViewState> States => _states;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        var dm = DM;
        if (dm == null) return;
        dm.OnUnlockIsland += UpdateView;
        if (dm.IsInited) Init();
        else dm.OnInit += Init;
        dm.OnAddNewCharacter += () =>
        {
            // every drawn character counts, the free first one too, as the character steps count it
            Rewards.MissionManager.Singleton?.AddCount(Rewards.MissionType.CharacterMaking, 1);
            OnLevelUp(dm.CurrentIslandCharaList.LatestCommand);
        };
        if (_levelUpManager != null)
        {
            _levelUpManager.OnInit += _ => UpdateView();
            _levelUpManager.OnLevelUp += _ => UpdateView();
        }
        _compactViewGroupCloseBtn?.onClick.AddListener(() =>
        {
            if (_offered is { } id) Prefs.SetInt(OFFER_CLOSED_KEY, id);
            Show(_comactViewGroup, false);
        });
    }

    protected override void OnDestroy()
    {
        _coinSubscription?.Dispose();
        _coinSubscription = null;
    }

    public void Init()
    {
        if (_inited) return;
        var dm = DM;
        if (dm == null) return;
        _inited = true;
        var lines = new Dictionary<int, List<List<Vector3>>>();
        foreach (var human in dm.CurrentStageHumanDatas)
        {
            var strokes = human.AsList();
            lines[human.Id] = strokes;
            RequestIcon?.Invoke(human.Id, strokes);
        }
        UpdateView();
        OnInit(dm.ActivatedCharaList.SelectMany(s => s.GetAppliedCommands()).ToList());
        OnInitHumanLineDatas(lines);
        var wallet = TotalCoinObserver.Singleton;
        if (wallet != null && wallet) _coinSubscription = wallet.Coin.Subscribe(_ => UpdateView());
    }

    public void UnlockNextStage() => UpdateView();

    public List<List<Vector3>>? GetHumanData(int id) => DM?.GetHumanData(id);

    /// <summary>A character came into being (new or restored); the first one announced under an id is kept.</summary>
    public void RegisterHuman(Human human)
    {
        if (Object.IsAlive(human)) _humans.TryAdd(human.Id, human);
    }

    /// <summary>A finished icon picture of a character.</summary>
    public void SetIcon(int id, Texture texture)
    {
        _iconRTs[id] = texture;
        UpdateView();
    }

    /// <summary>Whether the free first character has been made: the flag, or a stored first character.</summary>
    public bool FirstCharacterMade =>
        TutorialManager.GetFirstCharacterMakeEnd() || (DM?.AllHumanDatas.Any(h => h.Id == FIRST_CHARACTER_ID) ?? false);

    /// <summary>
    /// A drawing was confirmed in the creation flow. Returns the id the new character gets, or null when the step
    /// cannot be had (all bought, coins no longer enough, not offered): then nothing is stored or taken, and the flow
    /// should drop the figure rather than let a character live that a restart would not bring back.
    /// </summary>
    public int? OnInputConfirmed(List<List<Vector3>> lines, LevelUpEnableType createSourceType)
    {
        var dm = DM;
        if (dm == null) return null;
        if (FirstCharacterMade)
        {
            var id = LevelUp(lines, createSourceType);
            UpdateView();
            if (id != null && !TutorialManager.GetSecondCharacterMake()) TutorialManager.MarkSecondCharacterMake();
            return id;
        }
        dm.AddNewCharacter(FIRST_CHARACTER_ID, lines, false);
        RequestIcon?.Invoke(FIRST_CHARACTER_ID, lines);
        PostCreate(dm);
        TutorialManager.MarkFirstCharacterMake();
        UpdateView();
        return FIRST_CHARACTER_ID;
    }

    /// <summary>Buys the next character step of the current island; the id of the new character, or null.</summary>
    public int? LevelUp(List<List<Vector3>> lines, LevelUpEnableType createSourceType)
    {
        var dm = DM;
        if (dm == null) return null;
        var series = dm.CurrentIslandCharaList;
        var next = series.NextCommand;
        if (series.IsCompleted || next == null) return null;
        switch (createSourceType)
        {
            case LevelUpEnableType.WithBuy:
                var wallet = TotalCoinObserver.Singleton;
                int balance = wallet != null && wallet ? wallet.Coin.Value : TotalCoin.Value;
                if (balance - next.NeedCoin < 0) return null;
                break;
            case LevelUpEnableType.WithAd:
                // the flow has shown the advertisement already
                break;
            default:
                // a step that was not offered is not given away
                return null;
        }
        int id = next.Command.Id;
        // the coins and the character they bought, together
        Prefs.Batch(() =>
        {
            if (createSourceType == LevelUpEnableType.WithBuy)
            {
                var wallet = TotalCoinObserver.Singleton;
                if (wallet != null && wallet) wallet.Coin.Value -= next.NeedCoin;
                else TotalCoin.Value -= next.NeedCoin;
            }
            dm.AddNewCharacter(id, lines, true);
        });
        PostCreate(dm);
        if (series.LatestCommand is { } latest) RequestIcon?.Invoke(latest.Id, lines);
        return id;
    }

    /// <summary>A redrawn character: new strokes in the store and a new picture.</summary>
    public bool OnRedrawConfirmed(int id, List<List<Vector3>> lines)
    {
        var dm = DM;
        if (dm == null || !dm.RedrawCharacter(id, lines)) return false;
        RequestIcon?.Invoke(id, lines);
        return true;
    }

    static void PostCreate(StagesDataModel dm)
    {
        int total = dm.ActivatedCharaList.Sum(c => c.CurrentLevel);
        var at = dm.CurrentStageIndex ?? new StageIndexData(0, 0);
        var sender = EventSender.Singleton;
        if (sender == null) return;
        sender.PostCharacterCreate(at.StageIndex, total);
        sender.PostCharacterCreate2(at.StageIndex, at.IslandIndex, total);
    }

    bool AdReady() => IsRewardedAdReady?.Invoke() ?? (_levelUpManager != null && _levelUpManager.IsRewardedAdReady());

    public void UpdateView()
    {
        var dm = DM;
        if (dm == null || !dm.IsInited) return;
        var states = new List<ViewState>();
        int n = 0;
        var charas = dm.CurrentStageCharaList;
        var first = charas.Count > 0 ? charas[0] : null;
        foreach (var id in dm.CurrentHumanIds)
        {
            n++;
            states.Add(new ViewState
            {
                Id = id,
                ItemImage = first?.Info.Icon,
                ItemRawImage = _iconRTs.TryGetValue(id, out var t) ? t : null,
                Name = "No." + n.ToString(CultureInfo.InvariantCulture),
                Max = 1,
                EffectDescription = Effect(first),
                CompleteState = CompleteState.Complete.Instance,
                LevelUpEnable = LevelUpEnableType.Cannot,
            });
        }

        var wallet = TotalCoinObserver.Singleton;
        int balance = wallet != null && wallet ? wallet.Coin.Value : TotalCoin.Value;
        var islands = dm.CurrentStage;
        bool adReady = AdReady();
        foreach (var series in dm.ActivatedCharaList)
        {
            int j = 0;
            foreach (var step in series.GetNotAppliedCommands())
            {
                n++;
                var required = Missing(step.Command, islands);
                var enable = LevelUpEnableType.Cannot;
                if (j == 0 && required == null)
                {
                    if (balance >= step.NeedCoin) enable = LevelUpEnableType.WithBuy;
                    else if (adReady) enable = LevelUpEnableType.WithAd;
                }
                states.Add(new ViewState
                {
                    Id = step.Command.Id,
                    ItemImage = series.Info.Icon,
                    ItemRawImage = _iconRTs.TryGetValue(step.Command.Id, out var t) ? t : null,
                    Name = "No." + n.ToString(CultureInfo.InvariantCulture),
                    Max = 1,
                    EffectDescription = Effect(series),
                    CompleteState = new CompleteState.NotComplete(step.NeedCoin, 0, required),
                    LevelUpEnable = enable,
                });
                j++;
            }
        }
        _states = states;
        _characterListView?.UpdateView(states);

        LevelUpEnabledCount = states.Count(s => s.LevelUpEnable == LevelUpEnableType.WithBuy);
        if (_badge != null)
        {
            _badge.SetActive(LevelUpEnabledCount > 0);
            if (_badgeNumText != null) _badgeNumText.text = LevelUpManager.BadgeText(LevelUpEnabledCount);
        }

        var offer = states.FirstOrDefault(s => s.LevelUpEnable == LevelUpEnableType.WithBuy);
        bool showOffer = TutorialManager.GetFirstBuildEnd() && states.Count > 0 && !IsStagesComplete && offer != null
                         && !(Prefs.HasKey(OFFER_CLOSED_KEY) && Prefs.GetInt(OFFER_CLOSED_KEY) == offer.Id);
        _offered = showOffer ? offer!.Id : null;
        if (showOffer) _compactCharacterDrawableView?.UpdateView(offer!);
        Show(_comactViewGroup, showOffer);
    }

    static EffectState Effect(ILevelUpSeries? series) =>
        string.IsNullOrEmpty(series?.Info.Description) ? EffectState.NoEffect.Instance : new EffectState.HasEffect(series!.Info.Description!);

    static List<RequireMaterial>? Missing(ILevelUpCommand command, List<StageLevelSeriesList> islands)
    {
        List<RequireMaterial>? required = null;
        foreach (var req in command.Requires)
        {
            ILevelUpSeries? other = null;
            foreach (var island in islands)
            {
                other = island.Values.FirstOrDefault(s => s.Info.Id == req.SeriesId);
                if (other != null) break;
            }
            if (other == null) continue;
            int missing = req.Level - other.CurrentLevel;
            if (missing > 0) (required ??= new()).Add(new RequireMaterial(other.Info.Icon, missing));
        }
        return required;
    }

    // the offer may be waiting for its turn behind another panel: hiding forgets it, showing does not ask twice
    static void Show(GameObject? go, bool on)
    {
        if (go == null || !go) return;
        if (!on) ModalPanel.Hide(go);
        else if (!ModalPanel.IsUp(go)) go.SetActive(true);
    }
}
