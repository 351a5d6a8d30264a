/*
 * Checks that the engine's static settings belong to a run and not to the whole process. Configure
 * writes a set of values derived from a run number, Read turns the current values into one string,
 * and Expected builds the string that run should see. One test holds two runs open at the same
 * time and compares both strings and their log lines; the other opens hosts one after another and
 * looks for leftovers.
 */
using SketchIsles.Engine.Tweening;
using SketchIsles.Engine.UI;

namespace SketchIsles.Engine.Tests.Core;

/// <summary>What a run keeps to itself: runs side by side never see each other's, and a new host starts clean.</summary>
public sealed class RunStateTests
{
    sealed class Marker : Behaviour;

    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The values do not matter, since Read looks only at the type's name.
        /// </summary>
        public float MeasureWidth(string text, Font? font, float fontSize, FontStyle style) => 1;
        public float LineHeight(Font? font, float fontSize) => 1;
    }

    static DateTime Start(int n) => new(2026, 1, n, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The settings run <paramref name="n"/> makes.</summary>
    static void Configure(int n)
    {
        // Parity and n make runs 1 and 2 differ: run 1 is unmuted at volume 0.1 with InBack, run 2
        // is muted at 0.2 with Linear.
        Prefs.SetInt("n", n);
        Audio.muted = n % 2 == 0;
        Audio.volume = n / 10f;
        DOTween.defaultEaseType = n % 2 == 0 ? Ease.Linear : Ease.InBack;
        TextMeasure.Current = new FixedMeasurer();
        Font.defaultFont = new Font("font" + n);
    }

    /// <summary>What run <paramref name="n"/> reads back after <see cref="Configure"/>, with one object of its own.</summary>
    static string Expected(int n) =>
        $"{n} {Start(n):O} {n % 2 == 0} {n / 10f} {(n % 2 == 0 ? Ease.Linear : Ease.InBack)} {nameof(FixedMeasurer)} font{n} 1";

    static string Read() =>
        $"{Prefs.GetInt("n")} {GameClock.UtcNow:O} {Audio.muted} {Audio.volume} {DOTween.defaultEaseType} " +
        $"{TextMeasure.Current.GetType().Name} {Font.defaultFont?.name} {Object.FindObjectsOfType<Marker>().Length}";

    [Fact]
    public void Runs_side_by_side_keep_their_clock_store_settings_objects_and_log_listeners_apart()
    {
        // Neither run reads until both have written, so a shared setting would show the other
        // run's value. The second barrier keeps both hosts open until both have read.
        using var bothConfigured = new Barrier(2);
        using var bothRead = new Barrier(2);
        (string seen, string[] heard) Run(int n)
        {
            var heard = new List<string>();
            Log.ConsoleEnabled = false;
            // The line may arrive on another thread, hence the lock around the list here and where
            // it is copied.
            Log.MessageLogged += (_, line) => { lock (heard) heard.Add(line); };
            // A manual clock stands still while no frame runs, so the time read back equals
            // Start(n) exactly.
            using var host = new HeadlessHost(new HeadlessHostOptions { Clock = new ManualClock(Start(n)) });
            new GameObject("marker " + n).AddComponent<Marker>();
            Configure(n);
            bothConfigured.SignalAndWait();
            // a thread the run starts logs where the run does
            Task.Run(() => Log.Info("run " + n)).Wait();
            var seen = Read();
            bothRead.SignalAndWait();
            lock (heard) return (seen, heard.ToArray());
        }

        var runs = Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2))).Result;
        Assert.Equal(Expected(1), runs[0].seen);
        Assert.Equal(Expected(2), runs[1].seen);
        Assert.Equal(["run 1"], runs[0].heard);
        Assert.Equal(["run 2"], runs[1].heard);
    }

    [Fact]
    public void A_new_host_starts_with_none_of_the_last_run_s_settings_or_objects()
    {
        Log.ConsoleEnabled = false;
        string fresh;
        // Read has to be called while the host is open. Its string includes the clock, so the
        // comparison also needs each default host to start at the same instant.
        using (new HeadlessHost()) fresh = Read();
        using (new HeadlessHost())
        {
            new GameObject("marker").AddComponent<Marker>();
            Configure(3);
        }
        using (new HeadlessHost()) Assert.Equal(fresh, Read());
    }
}
