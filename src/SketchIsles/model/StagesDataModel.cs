/*
 * Keeps the areas and islands together with the player's progress, and stands between the
 * preferences store and the game's listeners. SetModel must hand over the content before Awake,
 * which builds the price maps and lets Init read saved levels, subscribe to remote settings,
 * reprice the shown island and raise OnInit. Two positions run through the code: the reached
 * island is stored, while the shown one sits in a run-wide source and may lie in an earlier area.
 * LevelUp and UpgradeFieldView search the open islands of the shown area, then update memory,
 * store and listeners in that order. Unlocking moves both positions; MoveToStage moves the shown
 * one alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Model;

/// <summary>
/// Owner of the world model and of the player's progress: areas, islands, series, characters, bridges and the
/// coin-amount tables; how far the player got, every series level, the field view upgrades and the drawn characters.
/// Loads from the preferences store when activated, saves every change at once.
/// </summary>
public partial class StagesDataModel : Behaviour
{
    public const string HUMAN_DATAS_KEY = "human_datas";
    /// <summary>Where an unreadable "human_datas" text is kept so that nothing is lost.</summary>
    public const string HUMAN_DATAS_ASIDE_KEY = "human_datas_unreadable";
    public const string AREA_INDEX_KEY = "lv_group_index";
    public const string ISLAND_INDEX_KEY = "lv_stage_index";

    /// <summary>The island shown in this run (survives scene loads, not persisted).</summary>
    public static ICurrentStageIndexSource CurrentStageSource
    {
        get => RunLocal<StageSourceSlot>.Value.Source;
        set => RunLocal<StageSourceSlot>.Value.Source = value;
    }

    sealed class StageSourceSlot { public ICurrentStageIndexSource Source = new RunCurrentStageIndex(); }

    /// <summary>
    /// The list index is the area number, here and in _bridges and _stageCharaSeriesList. The lists
    /// may differ in length, so the accessors check the bounds of each one.
    /// </summary>
    public List<StageList> _stages = new();
    public List<BridgeDataList> _bridges = new();
    public List<CharacterSeriesList> _stageCharaSeriesList = new();
    public List<BaseCoinAmountSet> _baseCoinAmounts = new();
    public List<BaseCoinAmountSet> _coinAmountsiL3 = new();
    public List<BaseCoinAmountSet> _coinAmountsiL4 = new();
    public List<BaseCoinAmountSet> _coinAmountsiL5 = new();
    public float _baseCharaCoinAmount = 300f;

    /// <summary>
    /// Replaced by the stored position in PullSavedSeriesLevel; the unlock methods then keep it in
    /// step with the store.
    /// </summary>
    public StageIndexData? ReachedStageIndex = new StageIndexData(0, 0);

    /// <summary>
    /// The events start with an empty handler so that they can be raised without a null check.
    /// </summary>
    public event Action<ILevelUpSeries> OnLevelUp = delegate { };
    public event Action<ILevelUpSeries> OnFieldUpgraded = delegate { };
    public event Action OnInit = delegate { };
    public event Action OnUnlockIsland = delegate { };
    public event Action OnUnlockStage = delegate { };
    public event Action OnAddNewCharacter = delegate { };

    public bool IsInited;

    /// <summary>
    /// Ids of the characters in the shown area, in the order they were added; the drawings
    /// themselves are in _humanDatas, which spans the areas.
    /// </summary>
    public List<int> _currentHumanIds = new();
    public List<HumanData> _humanDatas = new();

    /// <summary>
    /// Lookup forms of the amount lists, built in Awake; adding to a list afterwards does not reach
    /// them.
    /// </summary>
    public Dictionary<FieldType, BaseCoinAmountSet> _baseCoinAmountsDic = new();
    public Dictionary<FieldType, BaseCoinAmountSet> _coinAmountsiL3Dic = new();
    public Dictionary<FieldType, BaseCoinAmountSet> _coinAmountsiL4Dic = new();
    public Dictionary<FieldType, BaseCoinAmountSet> _coinAmountsiL5Dic = new();
    /// <summary>
    /// Keyed by the same text as the store entry, so series with equal ids in different areas stay
    /// apart.
    /// </summary>
    public Dictionary<string, bool> _viewChangeStates = new();

    RemoteConfigDataStore? _remote;

    /// <summary>Takes a prepared model as its authored content (before activation).</summary>
    public void SetModel(WorldModel model)
    {
        // Only assigns the content. The lookup maps are built from these lists in Awake, so a call
        // after activation would leave the maps on the earlier amounts.
        _stages = model.Stages;
        _bridges = model.Bridges;
        _stageCharaSeriesList = model.CharacterSeriesLists;
        _baseCoinAmounts = model.BaseCoinAmounts;
        _coinAmountsiL3 = model.CoinAmountsiL3;
        _coinAmountsiL4 = model.CoinAmountsiL4;
        _coinAmountsiL5 = model.CoinAmountsiL5;
        _baseCharaCoinAmount = model.BaseCharaCoinAmount;
    }

    // ---- creation ----

    protected override void Awake()
    {
        // The maps come first because Init reprices islands, and NeedCoin and ApplyEffect look
        // their amounts up here.
        _baseCoinAmountsDic = ToMap(_baseCoinAmounts, nameof(_baseCoinAmounts));
        _coinAmountsiL3Dic = ToMap(_coinAmountsiL3, nameof(_coinAmountsiL3));
        _coinAmountsiL4Dic = ToMap(_coinAmountsiL4, nameof(_coinAmountsiL4));
        _coinAmountsiL5Dic = ToMap(_coinAmountsiL5, nameof(_coinAmountsiL5));
        Init();
    }

    static Dictionary<FieldType, BaseCoinAmountSet> ToMap(List<BaseCoinAmountSet> list, string name)
    {
        var map = new Dictionary<FieldType, BaseCoinAmountSet>();
        foreach (var set in list)
            if (!map.TryAdd(set.Type, set))
                throw new InvalidOperationException($"{name} lists {set.Type} twice");
        return map;
    }

    /// <summary>
    /// Saved positions and levels are read first, since repricing needs the shown island. IsInited
    /// is set before OnInit is raised, so a handler that checks it sees true.
    /// </summary>
    void Init()
    {
        PullSavedSeriesLevel();
        _remote = RemoteConfigDataStore.Instance;
        if (_remote != null) _remote.OnFetched += OnRemoteFetched;
        RecalculateCurrent();
        IsInited = true;
        OnInit();
    }

    void OnRemoteFetched() => RecalculateCurrent();

    protected override void OnDestroy()
    {
        // the remote store outlives the scene; a dead model must not be repriced
        if (_remote != null) _remote.OnFetched -= OnRemoteFetched;
    }

    void RecalculateCurrent()
    {
        if (CurrentStageIndex is { } current) ResetDataUntil(current);
    }

    // ---- loading ----

    void PullSavedSeriesLevel()
    {
        ReachedStageIndex = GetAreaIndexData();
        var reached = ReachedStageIndex.Value;
        // A shown island that survived a scene reload is kept if the model has it, so a visit to
        // an earlier area lasts; otherwise the reached island is shown.
        if (CurrentStageSource.CurrentStageIndex is not { } current || !IsValidIsland(current))
            CurrentStageSource.CurrentStageIndex = reached;
        Log.Debug($"ReachedStageIndex: {reached.StageIndex}, {reached.IslandIndex}");

        // Areas after the reached one are not read and keep the levels the model came with.
        for (int a = 0; a <= reached.StageIndex && a < _stages.Count; a++)
        {
            foreach (var island in _stages[a].Islands)
                foreach (var series in island.Values)
                {
                    series.CurrentLevel = GetSeriesLevel(series, a);
                    string key = GetSeriesFieldViewChangeStateKey(series, a);
                    _viewChangeStates[key] = Prefs.GetInt(key, 0) == 1;
                }
            // every reached area, not only the last one: an area looked at again must show its characters as bought
            if (a < _stageCharaSeriesList.Count)
                foreach (var chara in _stageCharaSeriesList[a].Values)
                    chara.CurrentLevel = Math.Max(0, Prefs.GetInt(GetCharaSeriesLevelKey(chara, a), 0));
        }

        int shownArea = CurrentStageIndex?.StageIndex ?? reached.StageIndex;
        _humanDatas = GetHumansData();
        _currentHumanIds = GetStageHumanIds(shownArea);
        // With drawings in the store but no ids for this area, the area takes over all of them and
        // saves that list, so later starts read it directly.
        if (_currentHumanIds.Count == 0 && _humanDatas.Count > 0)
        {
            _currentHumanIds = _humanDatas.Select(h => h.Id).ToList();
            SetStageHumanIds(_currentHumanIds, shownArea);
        }
    }

    bool IsValidIsland(StageIndexData index) =>
        index.StageIndex >= 0 && index.StageIndex < _stages.Count
        && index.IslandIndex >= 0 && index.IslandIndex < _stages[index.StageIndex].Islands.Count;

    // ---- navigation ----

    public List<List<StageLevelSeriesList>> Stages => _stages.Select(s => s.Islands).ToList();
    public List<List<CharacterSeries>> Characters => _stageCharaSeriesList.Select(c => c.Values).ToList();

    public StageIndexData? CurrentStageIndex => CurrentStageSource.CurrentStageIndex;

    /// <summary>
    /// Falls back from the shown island to the reached one and then to the first, so the accessors
    /// below work before loading too.
    /// </summary>
    StageIndexData Current => CurrentStageIndex ?? ReachedStageIndex ?? new StageIndexData(0, 0);
    StageIndexData Reached => ReachedStageIndex ?? new StageIndexData(0, 0);

    /// <summary>
    /// An area out of range gives a new empty list, so callers can loop or count without a check of
    /// their own.
    /// </summary>
    List<StageLevelSeriesList> IslandsOf(int area) => area >= 0 && area < _stages.Count ? _stages[area].Islands : new();

    List<CharacterSeries> CharasOf(int area) =>
        area >= 0 && area < _stageCharaSeriesList.Count ? _stageCharaSeriesList[area].Values : new();

    static StageLevelSeriesList? IslandAt(List<StageLevelSeriesList> islands, int i) => i >= 0 && i < islands.Count ? islands[i] : null;

    public List<StageLevelSeriesList> CurrentStage => IslandsOf(Current.StageIndex);
    public StageLevelSeriesList? CurrentIsland => IslandAt(CurrentStage, Current.IslandIndex);
    /// <summary>
    /// Open islands run up to and including the shown one: island index 2 gives the first three, −1
    /// gives none.
    /// </summary>
    public List<StageLevelSeriesList> ActivatedIslands => CurrentStage.Take(Math.Max(0, Current.IslandIndex + 1)).ToList();
    public List<StageLevelSeriesList> ReachedStage => IslandsOf(Reached.StageIndex);
    public StageLevelSeriesList? ReachedIsland => IslandAt(ReachedStage, Reached.IslandIndex);

    public List<CharacterSeries> CurrentStageCharaList => CharasOf(Current.StageIndex);
    public List<CharacterSeries> ActivatedCharaList =>
        CurrentStageCharaList.Take(Math.Clamp(Current.IslandIndex + 1, 0, CurrentStageCharaList.Count)).ToList();
    public CharacterSeries CurrentIslandCharaList => CharaAt(CurrentStageCharaList, Current.IslandIndex);
    public List<CharacterSeries> ReachedStageCharaList => CharasOf(Reached.StageIndex);
    public CharacterSeries ReachedIslandCharaList => CharaAt(ReachedStageCharaList, Reached.IslandIndex);

    static CharacterSeries CharaAt(List<CharacterSeries> list, int i) => i >= 0 && i < list.Count ? list[i] : new CharacterSeries();

    public List<BridgeDatasWithLevel> CurrentStageBridges =>
        Current.StageIndex >= 0 && Current.StageIndex < _bridges.Count ? _bridges[Current.StageIndex].StageBridges : new();

    /// <summary>
    /// The island's series and its characters must both be done; with no reached island the pattern
    /// fails and the result is false.
    /// </summary>
    public bool IsReachedIslandComplete =>
        ReachedIsland is { } island && island.Values.All(s => s.IsCompleted) && ReachedIslandCharaList.IsCompleted;

    public bool IsReachedStageComplete =>
        ReachedStage.All(i => i.Values.All(s => s.IsCompleted)) && ReachedStageCharaList.All(c => c.IsCompleted);

    public bool IsAllStageComplete => Reached.StageIndex >= _stages.Count - 1 && IsReachedStageComplete;

    public bool IsCurrentStageLatest => Current == Reached;

    public int AlreadyReachedIslandCountWithCurrentStage => Current.IslandIndex + 1;

    public List<HumanData> AllHumanDatas => _humanDatas;
    public List<int> CurrentHumanIds => _currentHumanIds;

    /// <summary>
    /// Follows the order of the ids and drops an id that has no drawing; if two drawings share an
    /// id, the first is used.
    /// </summary>
    public List<HumanData> CurrentStageHumanDatas =>
        _currentHumanIds.Select(id => _humanDatas.FirstOrDefault(h => h.Id == id)).OfType<HumanData>().ToList();

    public List<List<List<Vector3>>> CurrentStageHumanLineDatas => CurrentStageHumanDatas.Select(h => h.AsList()).ToList();

    // ---- operations ----

    LevelUpSeries? FindOpenSeries(int seriesId)
    {
        // Stops at the first id match among the open islands of the shown area. A match that is
        // not a LevelUpSeries becomes null through the cast, and callers treat it as not found.
        foreach (var island in ActivatedIslands)
            foreach (var series in island.Values)
                if (series.Info.Id == seriesId) return series as LevelUpSeries;
        return null;
    }

    /// <summary>One more step of the series; the caller has taken the coins. False when no open island has it.</summary>
    public bool LevelUp(int seriesId)
    {
        var series = FindOpenSeries(seriesId);
        // a completed series has no step left: raising it would store a level the tables do not have
        if (series == null || series.IsCompleted) return false;
        // Level first, then store, then event, so that a handler finds both already updated. The
        // key uses the shown area because FindOpenSeries searched there.
        series.CurrentLevel += 1;
        SetSeriesLevel(series, Current.StageIndex);
        OnLevelUp(series);
        return true;
    }

    public bool UpgradeFieldView(int seriesId)
    {
        var series = FindOpenSeries(seriesId);
        if (series == null) return false;
        string key = GetSeriesFieldViewChangeStateKey(series, Current.StageIndex);
        _viewChangeStates[key] = true;
        Prefs.SetInt(key, 1);
        OnFieldUpgraded(series);
        return true;
    }

    public bool GetFieldViewUpgradedState(int seriesId)
    {
        var series = FindOpenSeries(seriesId);
        if (series == null) return false;
        return _viewChangeStates.TryGetValue(GetSeriesFieldViewChangeStateKey(series, Current.StageIndex), out bool v) && v;
    }

    /// <summary>
    /// Adds the drawing and its id in memory, saves level, drawings and ids, and raises the event
    /// last. The caller must pass an unused id, because lookups stop at the first match. The level
    /// is written even when withLevelUp is false.
    /// </summary>
    public bool AddNewCharacter(int id, IEnumerable<IEnumerable<Vector3>> lines, bool withLevelUp)
    {
        _humanDatas.Add(new HumanData(id, lines));
        _currentHumanIds.Add(id);
        var chara = CurrentIslandCharaList;
        if (withLevelUp) chara.CurrentLevel += 1;
        Prefs.SetInt(GetCharaSeriesLevelKey(chara, Current.StageIndex), chara.CurrentLevel);
        SetHumansData(_humanDatas);
        AddCharacterId(id, Current.StageIndex);
        OnAddNewCharacter();
        return true;
    }

    public List<List<Vector3>>? GetHumanData(int id) => _humanDatas.FirstOrDefault(h => h.Id == id)?.AsList();

    /// <summary>
    /// Replaces the drawing at its old position, so the list order stays; levels and ids are
    /// untouched and no event is raised. An unknown id changes nothing and gives false.
    /// </summary>
    public bool RedrawCharacter(int id, IEnumerable<IEnumerable<Vector3>> lines)
    {
        int at = _humanDatas.FindIndex(h => h.Id == id);
        if (at < 0) return false;
        _humanDatas[at] = new HumanData(id, lines);
        SetHumansData(_humanDatas);
        return true;
    }

    public void AddCharacterId(int charaId, int areaIndex)
    {
        // Works on the stored list and leaves _currentHumanIds alone, which is why AddNewCharacter
        // adds the id there itself.
        var ids = GetStageHumanIds(areaIndex);
        ids.Add(charaId);
        SetStageHumanIds(ids, areaIndex);
    }

    public bool UnlockIsland(int islandIndex)
    {
        if (islandIndex < 0 || islandIndex > CurrentStage.Count - 1) return false;
        // Reached and shown positions move together, and prices and store are up to date before
        // OnUnlockIsland runs.
        var reached = new StageIndexData(Reached.StageIndex, islandIndex);
        ReachedStageIndex = reached;
        CurrentStageSource.CurrentStageIndex = reached;
        ResetDataUntil(reached);
        SetAreaIndex(reached.StageIndex);
        SetIslandIndex(reached.StageIndex, islandIndex);
        EventSender.Singleton?.PostReachIsland(reached.StageIndex, islandIndex);
        OnUnlockIsland();
        return true;
    }

    public bool UnlockStage(int areaIndex)
    {
        if (areaIndex < 0 || areaIndex > _stages.Count - 1) return false;
        // A new area starts on its first island, and that index is stored for it, replacing one
        // saved there before.
        var reached = new StageIndexData(areaIndex, 0);
        ReachedStageIndex = reached;
        CurrentStageSource.CurrentStageIndex = reached;
        ResetDataUntil(reached);
        SetAreaIndex(areaIndex);
        SetIslandIndex(areaIndex, 0);
        EventSender.Singleton?.PostReachIsland(areaIndex, 0);
        OnUnlockStage();
        return true;
    }

    /// <summary>Shows an earlier area (the caller reloads the scene); the reached island stays.</summary>
    public void MoveToStage(int areaIndex)
    {
        if (areaIndex < 0 || areaIndex >= _stages.Count) return;
        // With store: false an index of −1 is resolved for this visit and stays −1 in the store,
        // so a later visit searches again for the first incomplete island.
        var target = new StageIndexData(areaIndex, ResolveIslandIndex(areaIndex, GetIslandIndex(areaIndex), store: false));
        CurrentStageSource.CurrentStageIndex = target;
        ResetDataUntil(target);
    }

    /// <summary>Both recalculations of island pricing for <paramref name="island"/>, stage first.</summary>
    public void ResetDataUntil(StageIndexData island)
    {
        ResetStageDataUntil(island);
        ResetCharaDataUntil(island);
    }

    // ---- keys ----

    static string Suffix(int area) => area == 0 ? "" : "_" + area.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Invariant culture keeps the stored keys the same whatever language the device uses.
    /// </summary>
    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Area 0 has no suffix: series 7 gives level_series_7 there and level_series_7_2 in area 2.
    /// Changing the format would cut players off from their saved levels.
    /// </summary>
    public static string GetSeriesLevelKey(ILevelUpSeries series, int area) => "level_series_" + Num(series.Info.Id) + Suffix(area);
    public static string GetSeriesFieldViewChangeStateKey(ILevelUpSeries series, int area) => "field_changed_series_" + Num(series.Info.Id) + Suffix(area);
    public static string GetCharaSeriesLevelKey(ILevelUpSeries series, int area) => "chara_series_" + Num(series.Info.Id) + Suffix(area);
    public static string GetStageHumanIdsKey(int area) => "stage_human_ids_" + Num(area);
    /// <summary>
    /// The number follows without an underscore: lv_stage_index for area 0, lv_stage_index2 for
    /// area 2.
    /// </summary>
    public static string GetIslandIndexKey(int area) => ISLAND_INDEX_KEY + (area == 0 ? "" : Num(area));

    /// <summary>The stored level, kept within 0 … the series' step count.</summary>
    public static int GetSeriesLevel(ILevelUpSeries series, int area) =>
        Math.Clamp(Prefs.GetInt(GetSeriesLevelKey(series, area), 0), 0, series.Count);

    public static void SetSeriesLevel(ILevelUpSeries series, int area) => Prefs.SetInt(GetSeriesLevelKey(series, area), series.CurrentLevel);

    public static int GetIslandIndex(int area) => Prefs.GetInt(GetIslandIndexKey(area), 0);
    public static void SetIslandIndex(int area, int island) => Prefs.SetInt(GetIslandIndexKey(area), island);
    public static int GetAreaIndex() => Prefs.GetInt(AREA_INDEX_KEY, 0);
    public static void SetAreaIndex(int area) => Prefs.SetInt(AREA_INDEX_KEY, area);

    public static List<int> GetStageHumanIds(int area)
    {
        var ids = new List<int>();
        // Parts that are not plain whole numbers are skipped, so "3,x,5" gives 3 and 5; a missing
        // key gives an empty list.
        foreach (var part in Prefs.GetString(GetStageHumanIdsKey(area), "").Split(','))
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        return ids;
    }

    public static void SetStageHumanIds(List<int> ids, int area) =>
        Prefs.SetString(GetStageHumanIdsKey(area), string.Join(",", ids.Select(Num)));

    /// <summary>
    /// The drawn characters. A stored text that is not a character list is kept aside under
    /// <see cref="HUMAN_DATAS_ASIDE_KEY"/>, logged, and read as no characters.
    /// </summary>
    public static List<HumanData> GetHumansData()
    {
        if (!Prefs.HasKey(HUMAN_DATAS_KEY)) return new List<HumanData>();
        string text = Prefs.GetString(HUMAN_DATAS_KEY, "");
        try
        {
            return HumanDataList.FromJson(text).HumanDatas;
        }
        catch (JsonException e)
        {
            string aside = HUMAN_DATAS_ASIDE_KEY;
            // Takes the first name that is free or already holds the same text, trying _2, _3 and
            // so on. Repeated starts with the same unreadable text thus make no new copies, and a
            // different text does not overwrite an earlier copy.
            for (int n = 2; Prefs.HasKey(aside) && Prefs.GetString(aside, "") != text; n++) aside = HUMAN_DATAS_ASIDE_KEY + "_" + Num(n);
            // The main key is left as it is, and the next SetHumansData replaces it, so the copy
            // has to be written before this method returns.
            Prefs.SetString(aside, text);
            Log.Warning($"{HUMAN_DATAS_KEY} is not a character list ({e.Message}); kept under {aside}, starting without drawn characters");
            return new List<HumanData>();
        }
    }

    public static void SetHumansData(List<HumanData> list) =>
        Prefs.SetString(HUMAN_DATAS_KEY, new HumanDataList { HumanDatas = list }.ToJson());

    /// <summary>
    /// The reached island from the store. An island index of −1 means the first island of the area that still has
    /// an incomplete series, judged by the stored levels; that index is written back.
    /// </summary>
    public StageIndexData GetAreaIndexData()
    {
        int area = GetAreaIndex();
        // An index outside the model goes to the nearest area: with 3 areas a stored 5 becomes 2,
        // while the store keeps the 5. Without areas the step is skipped, because Math.Clamp
        // throws when its upper bound is below its lower one.
        if (_stages.Count > 0 && (area < 0 || area >= _stages.Count))
        {
            Log.Warning($"{AREA_INDEX_KEY} {area} names no area; using {Math.Clamp(area, 0, _stages.Count - 1)}");
            area = Math.Clamp(area, 0, _stages.Count - 1);
        }
        return new StageIndexData(area, ResolveIslandIndex(area, GetIslandIndex(area), store: true));
    }

    int ResolveIslandIndex(int area, int island, bool store)
    {
        var islands = IslandsOf(area);
        if (island == -1)
        {
            // Stored levels are compared because GetAreaIndexData runs before the series in memory
            // are loaded. If islands 0 and 1 are finished and 2 is not, the result is 2.
            int first = islands.FindIndex(i => i.Values.Any(s => GetSeriesLevel(s, area) < s.Count));
            // a finished area has no such island: stay on its last one rather than on none
            island = first >= 0 ? first : Math.Max(0, islands.Count - 1);
            if (store) SetIslandIndex(area, island);
            return island;
        }
        // Other indexes out of range go to the nearest island and are not written back: with 4
        // islands, 9 becomes 3. An area without islands returns the index unchanged.
        if (islands.Count > 0 && (island < 0 || island >= islands.Count))
        {
            Log.Warning($"{GetIslandIndexKey(area)} {island} names no island; using {Math.Clamp(island, 0, islands.Count - 1)}");
            island = Math.Clamp(island, 0, islands.Count - 1);
        }
        return island;
    }
}
