/*
 * Reads a content folder and runs its world file, stage tables and character table through a set
 * of rules, gathering problems as text instead of stopping at the first. Run and ValidateOrExplain
 * wrap Validate, which reads the content, checks the settings, runs one VariantCheck per variant
 * and, if nothing was found, builds each variant's model as a last test. Within a variant the
 * islands of an area come first, because the overlap and bridge checks need the cells that
 * CheckIsland returns for them. One ProblemList is shared by these steps; it caps the messages
 * kept per file, and its count decides whether the content is handed out.
 */
using System.Diagnostics;
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// Checks the rules the authored content must keep beyond what the reader itself refuses: ids, placement on plane
/// cells, reachability, bridges, pricing inputs. Every problem reads "file:line: message".
/// </summary>
public static class ContentValidator
{
    /// <summary>Largest island the camera frames on a portrait screen, in cells per side.</summary>
    public const int MaxIslandCells = 8;

    /// <summary>Problems kept per file; the rest are only counted.</summary>
    public const int MaxProblemsPerFile = 50;

    /// <summary>Prints the problems (or an all-clear line) and returns the process exit code: 1 on problems, 0 otherwise.</summary>
    public static int Run(string dir, TextWriter output)
    {
        // ValidateOrExplain turns an exception of the check into a problem, so a failed check also
        // ends in exit code 1.
        var problems = ValidateOrExplain(dir);
        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine(problems.Count == 0
            ? $"content in {dir}: no problems"
            : $"content in {dir}: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// <see cref="Validate"/> for the command line and the game start: a failure of the check itself becomes one
    /// problem instead of a crash.
    /// </summary>
    public static List<string> ValidateOrExplain(string dir) => ValidateOrExplain(dir, out _);

    /// <summary>
    /// <see cref="ValidateOrExplain(string)"/>, also handing out the content it read when there is no problem, so a
    /// game start builds on it instead of reading every table again.
    /// </summary>
    public static List<string> ValidateOrExplain(string dir, out WorldContent? sound, ContentCheckTimes? times = null)
    {
        // Set before the try, so that the out parameter has a value on the path through the catch
        // as well.
        sound = null;
        try
        {
            return Validate(dir, out sound, times);
        }
        catch (Exception e)
        {
            return [$"{ContentPaths.WorldFileName}:1: the content could not be checked ({e.GetType().Name}: {e.Message})"];
        }
    }

    public static List<string> Validate(string contentDir) => Validate(contentDir, out _);

    /// <param name="sound">The content as read, when there is no problem (everything the game start would refuse
    /// has been tried on it); null otherwise.</param>
    /// <param name="times">Filled with how long each step took, when given.</param>
    public static List<string> Validate(string contentDir, out WorldContent? sound, ContentCheckTimes? times = null)
    {
        // Stays null until the next to last step, so an early return or an exception can't hand
        // out content that has problems.
        sound = null;
        var problems = new ProblemList();
        void Report(ContentException e) => problems.Add(e.Message);
        long step = Stopwatch.GetTimestamp();
        // Gives the milliseconds since the previous lap and restarts the watch, so the three times
        // don't overlap. With no times object the calls below are skipped altogether, since a
        // null-conditional assignment doesn't evaluate its right side.
        double Lap()
        {
            double ms = Stopwatch.GetElapsedTime(step).TotalMilliseconds;
            step = Stopwatch.GetTimestamp();
            return ms;
        }
        // Read passes its problems to Report as it goes. Content can come back together with
        // reported problems, and then the rules below still run and add theirs.
        var content = WorldContent.Read(contentDir, Report, out var file, out var lines);
        times?.ReadMs = Lap();
        // Without content or the world file there is nothing to apply the rules to, so only the
        // reader's problems are returned and the two later times keep their values.
        if (content == null || file == null) return problems.ToList();

        CheckSettings(file, lines, problems);
        // The path, such as "variants[0]", is the prefix from which the check builds the JSON
        // paths that the line map turns into line numbers.
        for (int v = 0; v < content.Variants.Count; v++)
            new VariantCheck(content.Variants[v], $"variants[{v}]", lines, problems).Run();
        times?.RulesMs = Lap();
        // What the game start does with the tables, so that nothing it would refuse passes here.
        if (problems.Count == 0)
            foreach (var variant in content.Variants)
                try
                {
                    // The model is thrown away; only a refusal matters. This runs just on content
                    // that passed the rules, and adds at most one problem per variant, as the
                    // first exception ends that build. Other exception types go up to
                    // ValidateOrExplain.
                    variant.CreateModel();
                }
                catch (ContentException e)
                {
                    problems.Add(e.Message);
                }
        times?.ModelsMs = Lap();
        // Tested again because the model builds may have added problems since the last test.
        if (problems.Count == 0) sound = content;
        return problems.ToList();
    }

    /// <summary>How long the steps of one check took, in milliseconds (what a start's benchmark prints).</summary>
    public sealed class ContentCheckTimes
    {
        /// <summary>The world file and every table read from disk.</summary>
        public double ReadMs;
        /// <summary>The rules of every island, area and list.</summary>
        public double RulesMs;
        /// <summary>Every variant built as the game start builds it.</summary>
        public double ModelsMs;
    }

    /// <summary>Keeps the first <see cref="MaxProblemsPerFile"/> problems of each file and counts the others.</summary>
    sealed class ProblemList
    {
        /// <summary>
        /// Messages in the order they were found, across files.
        /// </summary>
        readonly List<string> _kept = new();
        /// <summary>
        /// Per file name: how many problems were added, dropped ones included, and the first
        /// message that was dropped, which later lends its line number to the closing note.
        /// </summary>
        readonly Dictionary<string, (int Count, string FirstDropped)> _perFile = new();

        /// <summary>
        /// Counts dropped problems too. Validate relies on it being zero only when nothing at all
        /// was reported.
        /// </summary>
        public int Count { get; private set; }

        public void Add(string problem)
        {
            Count++;
            // The file is the text before the first colon: "a.csv:12: bad price" counts under
            // "a.csv". A message with no colon, or with one at its very start, counts under the
            // empty name.
            int colon = problem.IndexOf(':');
            string file = colon > 0 ? problem[..colon] : "";
            _perFile.TryGetValue(file, out var seen);
            // seen.Count is the number before this problem, and 0 for a new file. Counts 0 to 49
            // are kept, which makes 50; the 51st problem finds 50 here and is remembered as the
            // first dropped one; later ones only raise the count.
            if (seen.Count < MaxProblemsPerFile) _kept.Add(problem);
            else if (seen.Count == MaxProblemsPerFile) seen.FirstDropped = problem;
            _perFile[file] = (seen.Count + 1, seen.FirstDropped);
        }

        public List<string> ToList()
        {
            // A copy, so the closing notes don't end up in _kept and a second call would not
            // repeat them.
            var list = new List<string>(_kept);
            foreach (var (file, (count, first)) in _perFile)
                if (count > MaxProblemsPerFile)
                {
                    // "file:line" of the first problem left out
                    int second = first.IndexOf(':', file.Length + 1);
                    // The search starts behind the colon that ends the file name, so it finds the
                    // one after the line number: "a.csv:12: bad price" gives "a.csv:12".
                    string where = second > 0 ? first[..second] : $"{file}:1";
                    // With 53 problems in a file, 50 are listed and this note reads "and 3 more
                    // problem(s)".
                    list.Add($"{where}: and {count - MaxProblemsPerFile} more problem(s) in this file");
                }
            return list;
        }
    }

    static void CheckSettings(WorldFile file, JsonLineMap lines, ProblemList problems)
    {
        // Takes the JSON path of the value at fault and looks up its line, so the path has to be
        // spelled as in the world file.
        void World(string path, string message) => problems.Add($"{ContentPaths.WorldFileName}:{lines.LineOf(path)}: {message}");
        // The other settings hang below this object, so its absence is reported once, at the root
        // path, and ends the check.
        if (file.SettingsDefaults is not { } settings)
        {
            World("", "settingsDefaults is missing (ads and attribution settings)");
            return;
        }
        if (string.IsNullOrWhiteSpace(settings.AttributionKey))
            World("settingsDefaults.attributionKey", "settingsDefaults.attributionKey is missing or empty");
        // Comes before the ads test, whose early return would otherwise leave the links unchecked.
        CheckLinks(settings.Links, World);
        if (settings.Ads is not { } ads)
        {
            World("settingsDefaults", "settingsDefaults.ads is missing");
            return;
        }
        if (string.IsNullOrWhiteSpace(ads.SdkKey)) World("settingsDefaults.ads.sdkKey", "settingsDefaults.ads.sdkKey is missing or empty");
        if (string.IsNullOrWhiteSpace(ads.Interstitial)) World("settingsDefaults.ads.interstitial", "settingsDefaults.ads.interstitial is missing or empty");
        if (string.IsNullOrWhiteSpace(ads.Banner)) World("settingsDefaults.ads.banner", "settingsDefaults.ads.banner is missing or empty");
        // An empty list and an empty entry are separate problems: the loop below finds nothing to
        // complain about in a list without entries.
        if (ads.Rewards.Count == 0) World("settingsDefaults.ads.rewards", "settingsDefaults.ads.rewards names no rewarded ad unit");
        for (int i = 0; i < ads.Rewards.Count; i++)
            if (string.IsNullOrWhiteSpace(ads.Rewards[i])) World($"settingsDefaults.ads.rewards[{i}]", "a rewarded ad unit is empty");
    }

    static void CheckLinks(LinkSettingsFile links, Action<string, string> world)
    {
        // The JSON path serves twice, to find the line and to name the setting in the message.
        void Link(string path, string? value)
        {
            if (!LinkSettingsFile.IsWebAddress(value, out _))
                world(path, $"{path} \"{value}\" is not an absolute http or https address");
        }
        Link("settingsDefaults.links.social", links.Social);
        Link("settingsDefaults.links.termsOfUse", links.TermsOfUse);
        Link("settingsDefaults.links.privacyPolicy", links.PrivacyPolicy);
        // A null entry in the list is passed on as a null address rather than dereferenced.
        for (int i = 0; i < links.OurGames.Count; i++)
            Link($"settingsDefaults.links.ourGames[{i}].url", links.OurGames[i]?.Url);
    }

    /// <summary>What one island's tables put on the area grid, in area cells (offset applied).</summary>
    sealed class IslandCells
    {
        /// <summary>
        /// Cells that exist before anything is bought. Bridge ends and fields present from the
        /// start must lie on these.
        /// </summary>
        public HashSet<FieldPositionData> DefaultPlanes = new();
        /// <summary>
        /// The default cells plus those for sale, so the island at its full size. Overlap between
        /// islands is judged on this set.
        /// </summary>
        public HashSet<FieldPositionData> AllPlanes = new();
        /// <summary>Cells no character can stand on once everything is built.</summary>
        public HashSet<FieldPositionData> Blocked = new();
        public HashSet<FieldType> Kinds = new();
    }

    sealed class VariantCheck
    {
        readonly WorldVariant _variant;
        /// <summary>
        /// JSON path of the variant, such as "variants[0]"; the paths given to World start with it.
        /// </summary>
        readonly string _path;
        readonly JsonLineMap _lines;
        readonly ProblemList _problems;

        public VariantCheck(WorldVariant variant, string path, JsonLineMap lines, ProblemList problems)
        {
            _variant = variant;
            _path = path;
            _lines = lines;
            _problems = problems;
        }

        void World(string path, string message) =>
            _problems.Add($"{ContentPaths.WorldFileName}:{_lines.LineOf(path)}: {message}");

        /// <summary>
        /// For problems in a table, where the line is already known; World is for those in the
        /// world file, where it must be looked up.
        /// </summary>
        static string At(string file, int line, string message) => $"{file}:{line}: {message}";

        public void Run()
        {
            if (_variant.BaseCharaCoinAmount <= 0)
                World($"{_path}._baseCharaCoinAmount", "the character base price must be above 0");
            CheckCoinList(_variant.BaseCoinAmounts, "_baseCoinAmounts");
            CheckCoinList(_variant.CoinAmountsiL3, "_coinAmountsiL3");
            CheckCoinList(_variant.CoinAmountsiL4, "_coinAmountsiL4");
            CheckCoinList(_variant.CoinAmountsiL5, "_coinAmountsiL5");
            // Kinds with an entry in the base list; the three lists for single islands don't count
            // here. CheckIsland compares the kinds it meets on formula-priced islands with this
            // set.
            var priced = _variant.BaseCoinAmounts.Select(c => c.Type).ToHashSet();

            for (int a = 0; a < _variant.Areas.Count; a++)
            {
                var area = _variant.Areas[a];
                // One dictionary per area, filled by CheckIsland as the islands go by. A series id
                // may thus return in another area, but not on another island of the same one.
                var seriesIds = new Dictionary<int, string>();
                var islands = new List<IslandCells?>();
                for (int i = 0; i < area.Islands.Count; i++)
                {
                    // An island beyond the end of the offset list is placed at the default offset,
                    // cell (0, 0).
                    var offset = i < area.Offsets.Count ? area.Offsets[i] : default;
                    // An island that is absent, or whose tables can't be read, leaves a null
                    // entry. The entry must stay, because CheckAreaLayout uses positions in this
                    // list as island numbers.
                    var cells = area.Islands[i] is { } island ? CheckIsland(island, a, i, offset, seriesIds, priced) : null;
                    islands.Add(cells);
                }
                CheckAreaLayout(area, a, islands);
                if (area.Environment is { } env) CheckEnvironment(env, $"{_path}.areas[{a}].environment");
            }
            CheckCharacters();
            CheckAnimals();
        }

        void CheckEnvironment(EnvironmentFile env, string path)
        {
            // An empty value is a problem for a required colour and accepted for an optional one;
            // a value that is present must parse in both cases.
            void Colour(string value, string name, bool required)
            {
                if (string.IsNullOrWhiteSpace(value))
                {
                    if (required) World($"{path}.{name}", $"{name} is empty; a colour is written \"#RRGGBB\"");
                    return;
                }
                try
                {
                    // Called only for its FormatException; the colour itself is not used.
                    Color.FromHex(value);
                }
                catch (FormatException)
                {
                    World($"{path}.{name}", $"{name} \"{value}\" is not a colour \"#RRGGBB\"");
                }
            }
            Colour(env.SkyColor, "skyColor", true);
            Colour(env.EquatorColor, "equatorColor", true);
            Colour(env.GroundColor, "groundColor", true);
            Colour(env.SunColor, "sunColor", true);
            Colour(env.SkyTopColor, "skyTopColor", false);
            Colour(env.SkyHorizonColor, "skyHorizonColor", false);
            Colour(env.SkyBottomColor, "skyBottomColor", false);
            Colour(env.WaterColor, "waterColor", false);
            // The length is tested first; then NaN and infinity are refused, which a range test
            // alone would not do for NaN.
            if (env.SunAngles.Length != 2 || env.SunAngles.Any(a => !float.IsFinite(a)))
                World($"{path}.sunAngles", "sunAngles is written [pitch, yaw] in degrees");
            if (!float.IsFinite(env.SunIntensity) || env.SunIntensity < 0)
                World($"{path}.sunIntensity", "sunIntensity must be a number of at least 0");
        }

        void CheckAnimals()
        {
            // Ordinal comparison, so keys that differ only in case count as two animals. A blank
            // key is reported as missing and never reaches this set.
            var keys = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < _variant.Animals.Count; i++)
            {
                var animal = _variant.Animals[i];
                string p = $"{_path}.animals[{i}]";
                if (string.IsNullOrWhiteSpace(animal.Key)) World(p, "the animal has no key");
                else if (!keys.Add(animal.Key)) World($"{p}.key", $"animal \"{animal.Key}\" is listed twice");
                // A price of 0 is accepted; a missing price and a negative one get different
                // messages.
                if (animal.NeedCoin is not { } price) World(p, "the animal has no price (needCoin)");
                else if (price < 0) World($"{p}.needCoin", "the price must not be negative");
                // A missing value has no line of its own, so the animal's line is used; one of the
                // wrong shape is reported at its own line. The area index is tested before it is
                // used to look up the island count, so [9, 0] in a variant with two areas gives a
                // problem and no exception.
                if (animal.UnlockFrom is not { Length: 2 } from) World(animal.UnlockFrom == null ? p : $"{p}.unlockFrom", "unlockFrom is written [area, island]");
                else if (from[0] < 0 || from[0] >= _variant.Areas.Count || from[1] < 0 || from[1] >= _variant.Areas[from[0]].Islands.Count)
                    World($"{p}.unlockFrom", $"island ({from[0]}, {from[1]}) does not exist");
                if (animal.Position is not { Length: 3 } at || at.Any(c => !float.IsFinite(c)))
                    World(animal.Position == null ? p : $"{p}.position", "the animal needs a position [x, y, z]");
            }
        }

        void CheckCoinList(List<BaseCoinAmountSet> list, string name)
        {
            // Kinds met so far in this list. The check is per list, so the same kind may stand in
            // several lists.
            var seen = new HashSet<FieldType>();
            for (int i = 0; i < list.Count; i++)
            {
                string p = $"{_path}.{name}[{i}]";
                if (!FieldTypes.IsDefined(list[i].Type)) World(p, $"unknown field kind {(int)list[i].Type}");
                if (!seen.Add(list[i].Type)) World(p, $"{list[i].Type} is listed twice in {name}");
                if (list[i].BaseNeedAmount < 0 || list[i].BaseRewardAmount < 0) World(p, "amounts must not be negative");
            }
        }

        /// <summary>
        /// Checks one island's two tables against each other and returns its cells shifted to the
        /// area grid, or null if a table can't be read. It also adds the island's series ids to
        /// seriesIds, so islands must be checked in order for "already used" to point at the first
        /// use.
        /// </summary>
        IslandCells? CheckIsland(IslandContent island, int area, int index, FieldPositionData offset,
            Dictionary<int, string> seriesIds, HashSet<FieldType> priced)
        {
            string lu = island.LevelUpTable.Name, ft = island.FieldTable.Name;
            LevelUpSequence sequence;
            FieldPlacement placement;
            try
            {
                // The sequence table has to be read first, since reading the placement table needs
                // its plane series id. The first exception from either reader ends the check of
                // this island.
                sequence = LevelUpSeriesOfStageGenerator.ReadLevelUpSequenceTable(island.LevelUpTable.Text, lu);
                placement = LevelUpSeriesOfStageGenerator.ReadFieldPlacementTable(island.FieldTable.Text, sequence.PlaneSeriesId, ft);
            }
            catch (StageTableException e)
            {
                _problems.Add(e.Message);
                return null;
            }
            // False only for islands 0 and 1 of area 0. Island (0, 2) and island (1, 0) are both
            // formula-priced, so the kinds on them need a base coin amount.
            bool formulaPriced = !(area == 0 && index <= 1);

            // Notes are remarks the reader could carry on after; here each one counts as a problem
            // and so blocks the content.
            foreach (var (line, message) in placement.Notes) _problems.Add(At(ft, line, message));

            // series rules
            var planeSets = sequence.Sets.Where(s => s.BuildCommand.Type == FieldType.Plane).ToList();
            if (planeSets.Count == 0) _problems.Add(At(lu, 1, "the island has no plane series (field kind 0)"));
            // The count is tested first, because without a plane series there is no ground id to
            // compare or look up.
            if (planeSets.Count > 0 && sequence.Sets.Min(s => s.InfoId) != sequence.PlaneSeriesId)
                _problems.Add(At(lu, sequence.ById[sequence.PlaneSeriesId].SourceLine,
                    $"plane series {sequence.PlaneSeriesId} must have the lowest id of its island (the first series is the ground)"));
            foreach (var extra in planeSets.Skip(1))
                _problems.Add(At(lu, extra.SourceLine, $"a second plane series {extra.InfoId}; only the last one gets the plane cells"));

            foreach (var set in sequence.Sets)
            {
                string here = $"{lu}:{set.SourceLine}";
                // The value is the "file:line" of the first use, which may be in another island's
                // table.
                if (seriesIds.TryGetValue(set.InfoId, out var first))
                    _problems.Add($"{here}: series id {set.InfoId} is already used in this area at {first}");
                else
                    seriesIds[set.InfoId] = here;
                // The upper bound is 2147483 - 1 = 2147482. Such an id times 1000, plus up to 999,
                // is at most 2147482999 and still fits in an int.
                if (set.InfoId <= 0 || set.InfoId > int.MaxValue / 1000 - 1)
                    _problems.Add($"{here}: series id {set.InfoId} must be between 1 and {int.MaxValue / 1000 - 1}");
                var type = set.BuildCommand.Type;
                if (!FieldTypes.IsDefined(type))
                {
                    _problems.Add($"{here}: unknown field kind {(int)type}");
                    // The rules on effects and prices depend on the kind, so they are skipped for
                    // one that isn't known.
                    continue;
                }
                if (set.BaseNeedAmount < 0) _problems.Add($"{here}: base price must not be negative");
                if (set.NeedRate <= 0) _problems.Add($"{here}: price rate must be above 0");
                if (set.LevelCount < 1) _problems.Add($"{here}: level count must be at least 1");
                // Planes have no effect rule, and need a base amount only if cells are for sale,
                // which is tested after the loop.
                if (type == FieldType.Plane) continue;
                if (FieldTypes.IsRevenueKind(type) && set.BuildCommand.Effect is not LESolo)
                    _problems.Add($"{here}: {type} pays revenue; its effect kind must be 1");
                if (FieldTypes.IsMagnificationKind(type) && set.BuildCommand.Effect is not LEMulti)
                    _problems.Add($"{here}: {type} gives a percentage; its effect kind must be 2");
                // Reported at the price list in the world file, as that is where the entry is
                // missing, while the message names the table that needs it.
                if (formulaPriced && !priced.Contains(type))
                    World($"{_path}._baseCoinAmounts", $"{type} occurs on {lu} but has no base coin amount");
            }
            if (formulaPriced && placement.PlaneSales.Count > 0 && !priced.Contains(FieldType.Plane))
                World($"{_path}._baseCoinAmounts", $"Plane is for sale on {lu} but has no base coin amount");

            // plane cells
            var cells = new IslandCells();
            // Cell to its place in the sale list, which is the order of sale. The field check
            // below uses it to tell which cells are owned by a given plane level.
            var saleIndex = new Dictionary<FieldPositionData, int>();
            foreach (var p in placement.PlaneDefaults) cells.DefaultPlanes.Add(p.Position);
            for (int i = 0; i < placement.PlaneSales.Count; i++)
            {
                var p = placement.PlaneSales[i].Position;
                saleIndex[p] = i;
                if (cells.DefaultPlanes.Contains(p))
                    _problems.Add(At(ft, placement.PlaneLines[p], $"plane cell {p} is both present from the start and for sale"));
            }
            cells.AllPlanes.UnionWith(cells.DefaultPlanes);
            cells.AllPlanes.UnionWith(saleIndex.Keys);
            if (cells.DefaultPlanes.Count == 0)
                _problems.Add(At(ft, 1, "the island has no plane cell present from the start"));
            // Columns run from 0 to 7 and rows from 0 down to -7, so (7, -7) is inside while (8,
            // 0), (0, 1) and (0, -8) are outside.
            foreach (var p in cells.AllPlanes)
                if (p.ColumnIndex < 0 || p.ColumnIndex >= MaxIslandCells || p.RowIndex > 0 || p.RowIndex <= -MaxIslandCells)
                    _problems.Add(At(ft, placement.PlaneLines[p], $"plane cell {p} lies outside the {MaxIslandCells}x{MaxIslandCells} island"));

            // fields
            var occupied = new Dictionary<FieldPositionData, int>();
            // Cell to the series that took it first; a later series on the same cell is reported
            // against that one and does not replace it.
            var fieldCells = new List<(int Id, FieldType Type, HashSet<FieldPositionData> Cells, int Line)>();
            foreach (var set in sequence.Sets.Where(s => s.InfoId != sequence.PlaneSeriesId))
            {
                var type = set.BuildCommand.Type;
                bool fromStart = placement.FieldsFromStart.TryGetValue(set.InfoId, out var startCell);
                bool bought = placement.BoughtFields.TryGetValue(set.InfoId, out var boughtCell);
                if (fromStart && bought)
                    _problems.Add(At(ft, placement.BoughtLines[set.InfoId], $"series {set.InfoId} is placed in both field blocks; the bought cell is ignored"));
                if (!fromStart && !bought)
                {
                    _problems.Add(At(lu, set.SourceLine, $"series {set.InfoId} has no cell in {ft}"));
                    continue;
                }
                // Already reported among the series rules, and the cells covered by an unknown
                // kind can't be worked out.
                if (!FieldTypes.IsDefined(type)) continue;
                cells.Kinds.Add(type);
                // The start cell wins if the series stands in both blocks, in line with the
                // problem reported above.
                var anchor = fromStart ? startCell : boughtCell;
                int line = fromStart ? placement.FromStartLines[set.InfoId] : placement.BoughtLines[set.InfoId];
                // How many planes of the sale list are counted as bought by the time this field
                // can be bought. It stays 0 for a field present from the start, which may rest on
                // default planes only.
                int ready = 0;
                if (!fromStart)
                {
                    var req = LevelUpSeriesOfStageGenerator.PlaneRequirement(anchor, placement.PlaneSales, sequence.PlaneSeriesId);
                    ready = req?.Level ?? 0;
                }
                var covered = FieldTypes.CoveredCells(type, anchor).ToHashSet();
                foreach (var c in covered)
                {
                    // With a required level of 3, the sale cells at index 0, 1 and 2 are there and
                    // the one at index 3 is not yet.
                    bool hasPlane = cells.DefaultPlanes.Contains(c) || (saleIndex.TryGetValue(c, out int si) && si < ready);
                    if (!hasPlane)
                        _problems.Add(At(ft, line, fromStart
                            ? $"{type} of series {set.InfoId} covers {c}, which is not a plane cell present from the start"
                            : $"{type} of series {set.InfoId} covers {c}, which has no plane once the field can be bought"));
                    if (occupied.TryGetValue(c, out int other))
                        _problems.Add(At(ft, line, $"{type} of series {set.InfoId} overlaps series {other} at {c}"));
                    else
                        occupied[c] = set.InfoId;
                }
                fieldCells.Add((set.InfoId, type, covered, line));
                // Vegetable cells stay walkable; the cells of other kinds are closed to
                // characters.
                if (type != FieldType.Vegetable) cells.Blocked.UnionWith(covered);
            }
            // The opposite direction of the loop above: that one finds series without a cell, this
            // one finds placed ids without a series, and the plane series placed as if it were a
            // field.
            foreach (var (id, line) in placement.FromStartLines.Concat(placement.BoughtLines))
                if (!sequence.ById.ContainsKey(id))
                    _problems.Add(At(ft, line, $"series {id} is placed but {lu} has no such series"));
                else if (id == sequence.PlaneSeriesId)
                    _problems.Add(At(ft, line, $"series {id} is the plane series; planes are placed in the plane blocks"));

            // reachability once everything is built: characters stand beside a field to work it
            var walkable = cells.AllPlanes.Where(c => !cells.Blocked.Contains(c)).ToHashSet();
            // One walkable neighbour of one covered cell is enough, diagonals included. The
            // field's own cells are left out, which matters for Vegetable, whose cells are
            // walkable themselves.
            foreach (var (id, type, covered, line) in fieldCells)
                if (!covered.Any(c => Neighbours(c).Any(n => walkable.Contains(n) && !covered.Contains(n))))
                    _problems.Add(At(ft, line, $"{type} of series {id} has no walkable cell beside it"));
            // Reach starts from an arbitrary cell; if it finds fewer cells than there are, some
            // are cut off. The count is tested first because First throws on an empty set.
            if (walkable.Count > 0 && Reach(walkable.First(), walkable).Count != walkable.Count)
                _problems.Add(At(ft, 1, "the walkable cells of the finished island are not all connected"));

            // into area cells
            var shifted = new IslandCells { Kinds = cells.Kinds };
            // The table's cells are relative to the island: cell (2, -1) with offset (10, 0)
            // becomes (12, -1). Bridge ends are compared with these shifted cells.
            shifted.DefaultPlanes.UnionWith(cells.DefaultPlanes.Select(c => Shift(c, offset)));
            shifted.AllPlanes.UnionWith(cells.AllPlanes.Select(c => Shift(c, offset)));
            shifted.Blocked.UnionWith(cells.Blocked.Select(c => Shift(c, offset)));
            return shifted;
        }

        void CheckAreaLayout(AreaContent area, int a, List<IslandCells?> islands)
        {
            string ap = $"{_path}.areas[{a}]";
            // With j below i each pair is compared once, and the overlap is reported at the offset
            // of the later island. Null islands are passed over.
            for (int i = 0; i < islands.Count; i++)
                for (int j = 0; j < i; j++)
                    if (islands[i] is { } x && islands[j] is { } y && x.AllPlanes.Overlaps(y.AllPlanes))
                        World($"{ap}.offsets[{i}]", $"island {i} overlaps island {j} on the area grid");

            // Finds the island a bridge end stands on, or -1. Only unblocked default planes count,
            // so a bridge can be reached before any plane is bought.
            int IslandOf(FieldPositionData cell)
            {
                for (int i = 0; i < islands.Count; i++)
                    if (islands[i] is { } c && c.DefaultPlanes.Contains(cell) && !c.Blocked.Contains(cell)) return i;
                return -1;
            }

            var joined = new HashSet<int>();
            for (int g = 0; g < area.Bridges.StageBridges.Count; g++)
            {
                var group = area.Bridges.StageBridges[g];
                string gp = $"{ap}.bridges[{g}]";
                if (group.StageIndex < 0 || group.StageIndex >= islands.Count)
                {
                    World($"{gp}.island", $"island {group.StageIndex} does not exist in this area");
                    continue;
                }
                for (int b = 0; b < group.Datas.Count; b++)
                {
                    var bridge = group.Datas[b];
                    string bp = $"{gp}.bridges[{b}]";
                    int front = IslandOf(bridge.PositionFront), back = IslandOf(bridge.PositionBack);
                    if (front < 0) World($"{bp}.front", $"bridge end {bridge.PositionFront} is not a free plane cell present from the start");
                    if (back < 0) World($"{bp}.back", $"bridge end {bridge.PositionBack} is not a free plane cell present from the start");
                    if (front < 0 || back < 0) continue;
                    // For a bridge of island 2, ends on islands 2 and 0 are accepted. Ends on 0
                    // and 1 fail because the newer is 1, and both ends on 2 fail because nothing
                    // is joined.
                    int newer = Math.Max(front, back), older = Math.Min(front, back);
                    if (newer != group.StageIndex || older == newer)
                        World(bp, $"a bridge of island {group.StageIndex} must join it to an earlier island (joins {front} and {back})");
                    else
                        joined.Add(newer);
                }
            }
            // Island 0 needs no bridge. As an accepted bridge leads to a lower index, having one
            // on each later island links them all back to island 0, with no search needed.
            for (int i = 1; i < islands.Count; i++)
                if (islands[i] != null && !joined.Contains(i))
                    World($"{ap}.bridges", $"island {i} has no bridge to an earlier island");
        }

        void CheckCharacters()
        {
            var table = _variant.CharacterTable;
            if (table.Text.Length == 0) return; // missing file already reported
            List<CharacterSeriesList> lists;
            try
            {
                // The reader gets the number of islands in each area. If it refuses the table,
                // that single problem is reported and the line checks below are skipped.
                lists = LevelUpSeriesOfStageGenerator.ReadCharacterTable(table.Text, _variant.Areas.Select(a => a.Islands.Count).ToList(), null, table.Name);
            }
            catch (StageTableException e)
            {
                _problems.Add(e.Message);
                return;
            }
            // The raw lines are walked again because the problems below are tied to single lines,
            // numbered from 1.
            var lines = LevelUpSeriesOfStageGenerator.SplitLines(table.Text);
            var ids = new Dictionary<int, int>();
            for (int n = 0; n < lines.Count; n++)
            {
                var cells = lines[n].Split(',');
                // A line with fewer than four cells, or without four whole numbers at its start,
                // is passed over here without a problem.
                if (cells.Length < 4 || !LevelUpSeriesOfStageGenerator.TryParseInt(cells[0], out int id)
                    || !LevelUpSeriesOfStageGenerator.TryParseInt(cells[1], out int area)
                    || !LevelUpSeriesOfStageGenerator.TryParseInt(cells[2], out int island)
                    || !LevelUpSeriesOfStageGenerator.TryParseInt(cells[3], out int price)) continue;
                int line = n + 1;
                if (id == -1) _problems.Add(At(table.Name, line, "character id -1 is the free first character and cannot be sold"));
                // The first line keeps the id, so a third use is also reported against the first.
                if (ids.TryGetValue(id, out int first)) _problems.Add(At(table.Name, line, $"character id {id} is already used on line {first}"));
                else ids[id] = line;
                if (price < 0) _problems.Add(At(table.Name, line, "price must not be negative"));
                // The area is tested before it is used as an index, so a bad area number gives a
                // problem and no exception.
                if (area < 0 || area >= _variant.Areas.Count || island < 0 || island >= _variant.Areas[area].Islands.Count)
                    _problems.Add(At(table.Name, line, $"island ({area}, {island}) does not exist; the line is ignored"));
            }
            for (int a = 0; a < _variant.Areas.Count; a++)
            {
                // An area for which the reader gave no list counts as having no series. With one
                // series for three islands, islands 1 and 2 are reported.
                int have = a < lists.Count ? lists[a].Values.Count : 0;
                for (int i = have; i < _variant.Areas[a].Islands.Count; i++)
                    _problems.Add(At(table.Name, Math.Max(1, lines.Count), $"island ({a}, {i}) has no character series"));
            }
        }

        static FieldPositionData Shift(FieldPositionData c, FieldPositionData d) => new(c.ColumnIndex + d.ColumnIndex, c.RowIndex + d.RowIndex);

        /// <summary>
        /// The eight cells around c, diagonals included, whether or not they exist; callers filter
        /// them. Two cells that touch only at a corner therefore count as connected.
        /// </summary>
        static IEnumerable<FieldPositionData> Neighbours(FieldPositionData c)
        {
            for (int dc = -1; dc <= 1; dc++)
                for (int dr = -1; dr <= 1; dr++)
                    if (dc != 0 || dr != 0) yield return new FieldPositionData(c.ColumnIndex + dc, c.RowIndex + dr);
        }

        /// <summary>
        /// Breadth-first search for the cells of allowed that can be reached from start. start is
        /// put in without a test, so the caller must pick it from allowed for the counts to be
        /// comparable.
        /// </summary>
        static HashSet<FieldPositionData> Reach(FieldPositionData start, HashSet<FieldPositionData> allowed)
        {
            var seen = new HashSet<FieldPositionData> { start };
            var queue = new Queue<FieldPositionData>();
            queue.Enqueue(start);
            // seen.Add is false for a cell already found, so each cell is queued once and the loop
            // ends.
            while (queue.Count > 0)
                foreach (var n in Neighbours(queue.Dequeue()))
                    if (allowed.Contains(n) && seen.Add(n)) queue.Enqueue(n);
            return seen;
        }
    }
}
