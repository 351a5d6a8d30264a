/*
 * Checks that claims and purchases reach the disk as one unit. The test wraps a SqlitePrefs in
 * CrashImagePrefs, lets a Claim prepare the save, loads the game on it and switches Recording on
 * for the action alone. Each write then leaves a copy of the database in Images, and Read turns
 * the claim's keys in a copy into one line of text. Every copy must read like the one taken before
 * the action or the one taken after it.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Gallery;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.Tests.Scene;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// The real SQLite store, with a copy of its files taken before every write the game makes: each copy is what a
/// kill at that moment would leave on disk.
/// </summary>
sealed class CrashImagePrefs(SqlitePrefs inner, string dataDir, string imagesDir) : IPrefs
{
    /// <summary>
    /// Directories of the copies in the order taken; the count also names the next directory.
    /// </summary>
    public readonly List<string> Images = new();
    /// <summary>
    /// Off while a save is prepared and loaded, so that only the claim's own writes are copied.
    /// TakeImage works either way.
    /// </summary>
    public bool Recording;

    /// <summary>Copies the database and its log as they are on disk now.</summary>
    public string TakeImage()
    {
        string dir = Path.Combine(imagesDir, Images.Count.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        // Committed writes can still sit in the -wal log and not yet in the main file, so a copy
        // without the log could miss them. The log may also be absent, hence the check.
        foreach (var suffix in new[] { "", "-wal" })
        {
            string from = Path.Combine(dataDir, SqlitePrefs.FileName + suffix);
            if (File.Exists(from)) File.Copy(from, Path.Combine(dir, SqlitePrefs.FileName + suffix));
        }
        Images.Add(dir);
        return dir;
    }

    /// <summary>
    /// Runs ahead of the write, so a copy shows everything up to the previous one. The state after
    /// the last write needs a TakeImage by the caller.
    /// </summary>
    void Before()
    {
        if (Recording) TakeImage();
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    /// <summary>
    /// Members that change a value call Before first, and a new one must do so too, or a kill at
    /// that point goes untested. Reads pass straight through.
    /// </summary>
    public void SetInt(string key, int value) { Before(); inner.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) { Before(); inner.SetFloat(key, value); }
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) { Before(); inner.SetString(key, value); }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) { Before(); inner.DeleteKey(key); }
    public void DeleteAll() { Before(); inner.DeleteAll(); }
    public void Save() => inner.Save();
    /// <summary>
    /// Takes no copy itself, but writes made through this store inside the batch still do. Those
    /// copies hold only what was committed, so they show the state before the batch until it is
    /// finished.
    /// </summary>
    public void Batch(Action writes) => inner.Batch(writes);
    public PrefsWriteProblem WriteProblem => inner.WriteProblem;

    /// <summary>The rows of <paramref name="keys"/> in a copy, as text; a key ending in "*" stands for every key it starts.</summary>
    public static string Read(string imageDir, IReadOnlyList<string> keys)
    {
        // Without pooling the file is closed on dispose, so the directory can be deleted
        // afterwards. Opening the copy also makes SQLite apply the log beside it, as a start after
        // a kill would.
        using var conn = new SqliteConnection($"Data Source={Path.Combine(imageDir, SqlitePrefs.FileName)};Pooling=False");
        conn.Open();
        var rows = new List<string>();
        foreach (var key in keys)
        {
            using var cmd = conn.CreateCommand();
            bool prefix = key.EndsWith('*');
            // The fixed order makes two copies comparable as text. A key with no row adds nothing,
            // so a marker written for the first time changes the text too.
            cmd.CommandText = prefix ? "SELECT key, value FROM prefs WHERE key LIKE $key ORDER BY key" : "SELECT key, value FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", prefix ? key.TrimEnd('*') + "%" : key);
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) rows.Add($"{reader.GetString(0)}={Convert.ToString(reader.GetValue(1), CultureInfo.InvariantCulture)}");
        }
        return string.Join(" | ", rows);
    }
}

/// <summary>
/// A kill at any moment of a claim or a purchase leaves either nothing of it on disk or all of it: the coins and
/// the marker that they were paid go in together, so the next start neither pays again nor loses the coins.
/// </summary>
public sealed class ClaimKillTests : IDisposable
{
    static readonly DateTime Start = new(2026, 3, 10, 8, 0, 0, DateTimeKind.Utc);
    readonly string _root = Path.Combine(Path.GetTempPath(), "sketchisles-claims-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A leftover or never created directory must not fail a test, so IOException is let go.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Prepare writes the save before the game loads, and Act does the claim while writes are
    /// copied. Keys must name both the coins and the marker of the claim, since a half-written key
    /// that is not listed goes unnoticed.
    /// </summary>
    public sealed record Claim(string Name, Action<IPrefs> Prepare, Action<GameSceneFixture> Act, string[] Keys)
    {
        /// <summary>
        /// Gives the test runner a readable name for each case.
        /// </summary>
        public override string ToString() => Name;
    }

    static string Yesterday => Start.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Invokes the click directly, without a pointer, so it checks for itself what a real tap
    /// depends on: the button is visible and usable.
    /// </summary>
    static void Press(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy && b.interactable, $"{b.gameObject.name} is not up");
        b.onClick.Invoke();
    }

    public static TheoryData<Claim> Claims => new()
    {
        new Claim("login bonus",
            p =>
            {
                GallerySaves.Island(p, 4, 2500);
                // A day count with yesterday as the last date makes the next bonus due at Start,
                // so its panel is up after loading.
                p.SetInt(LoginBonusManager.DAY_KEY, 2);
                p.SetString(LoginBonusManager.LAST_DATE_KEY, Yesterday);
            },
            f => Press(f.Host.Find<LoginBonusManager>()!._loginBonusUI!._claimBtn),
            [TotalCoin.KEY, LoginBonusManager.DAY_KEY, LoginBonusManager.LAST_DATE_KEY]),
        new Claim("daily gift",
            BonusGalleryShots.DailyGiftDue,
            f => Press(f.Host.Find<DailyGiftManager>()!._getGiftPanel!.Clickable),
            [TotalCoin.KEY, DailyGiftManager.KEY]),
        new Claim("mission",
            GallerySaves.Missions,
            f =>
            {
                var part = f.Part<MissionsScenePart>();
                part.Sheet.Root.SetActive(true);
                f.Host.RunFrames(2);
                // Takes the first row that can be completed, whichever mission that is; the keys
                // therefore list several mission levels.
                Press(part.View._listItems.Values.Select(r => r._completeBtn).First(b => b != null && b.gameObject.activeInHierarchy && b.interactable));
            },
            [TotalCoin.KEY, "MissionLevel_0", "MissionLevel_1", "MissionLevel_2"]),
        new Claim("animal",
            GallerySaves.Animals,
            f =>
            {
                var shop = f.Part<AnimalShopScenePart>();
                f.Tap(shop.OpenButton);
                f.Host.RunFrames(2);
                Press(shop.Shop.Cells.Single(c => c._Data?.Key == "duck")._Button);
            },
            [TotalCoin.KEY, "0_duck_animal_bought"]),
        new Claim("offline reward",
            p =>
            {
                GallerySaves.Island(p, 4, 2500);
                // Two hours away before Start bring up the offline panel on load.
                BonusSceneFixture.StoreEndTime(p, Start - TimeSpan.FromHours(2));
            },
            f => Press(f.Part<OfflineRewardScenePart>().Panel.View._claimBtn),
            [TotalCoin.KEY, OfflineRewardManager.END_TIME_KEY]),
        new Claim("level step",
            p => GallerySaves.Island(p, 2, 5000),
            f =>
            {
                var markers = f.Host.Find<NextUpgradeFieldMarkerManager>(includeInactive: true)!;
                // The cheapest visible marker within the player's coins, so the purchase cannot
                // fail for lack of money.
                var marker = markers.Markers.Where(m => m.Marker.gameObject.activeInHierarchy && m.Price <= f.Coins).OrderBy(m => m.Price).First().Marker;
                // Projects a point 4 units above the marker to the screen, because the tap takes
                // screen coordinates. That tap opens the compact view whose buy button is pressed
                // next.
                var sp = Camera.main!.WorldToScreenPoint(marker.transform.position + new Vector3(0, 4, 0));
                f.Tap(new Vector2(sp.X, sp.Y));
                Press(f.Part<WorldScenePart>().LevelUp._compactLevelUpView!._buyButton);
            },
            [TotalCoin.KEY, "level_series_*"]),
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_kill_at_any_write_of_a_claim_leaves_all_of_it_or_none(Claim claim)
    {
        string data = Path.Combine(_root, "data"), images = Path.Combine(_root, "images");
        var sqlite = new SqlitePrefs(data);
        var store = new CrashImagePrefs(sqlite, data, images);
        var f = new GameSceneFixture(store, frameStep: 1f / 30f, clock: new ManualClock(Start));
        try
        {
            claim.Prepare(store);
            f.Load(10);
            store.Recording = true;
            // This copy goes into Images as well, so the loop below also covers a kill before the
            // first write.
            string before = CrashImagePrefs.Read(store.TakeImage(), claim.Keys);
            claim.Act(f);
            store.Recording = false;
            string after = CrashImagePrefs.Read(store.TakeImage(), claim.Keys);
            // Guards against an empty pass: if the action wrote nothing, all copies would be equal
            // and the loop would prove nothing.
            Assert.NotEqual(before, after);
            foreach (var image in store.Images)
            {
                string seen = CrashImagePrefs.Read(image, claim.Keys);
                // Coins already raised beside the old marker, or the new marker beside the old
                // coins, match neither text and fail here.
                Assert.True(seen == before || seen == after, $"a kill leaves the {claim.Name} half written:\n  {seen}\nnot\n  {before}\nnor\n  {after}");
            }
        }
        finally
        {
            // The game goes before the store it writes to, and both before Dispose deletes the
            // directory, even when a check has failed.
            f.Dispose();
            sqlite.Dispose();
        }
    }
}
