using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Scene;

/// <summary>
/// The whole game scene in the headless host over a preferences store (memory, or SQLite for crash tests), driven
/// as a player would: taps on interface elements and screen points, drags, ads closed by their button.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    readonly HeadlessHostOptions _options;
    public HeadlessHost Host { get; private set; }
    public IPrefs Prefs => Host.Prefs;
    public readonly List<string> Logged = new();
    /// <summary>The lines logged as warnings or errors.</summary>
    public readonly List<string> Warnings = new();
    /// <summary>Taps made through the fixture.</summary>
    public int Taps;

    public GameSceneFixture(IPrefs? prefs = null, Vector2? screen = null, float frameStep = 1f / 60f, IClock? clock = null)
    {
        Log.ConsoleEnabled = false;
        Log.MessageLogged += Capture;
        _options = new HeadlessHostOptions { Prefs = prefs ?? new MemoryPrefs(), ScreenSize = screen ?? new Vector2(720, 1280), FrameStep = frameStep, Clock = clock };
        Host = new HeadlessHost(_options);
        GameScene.Register();
    }

    void Capture(LogLevel level, string line)
    {
        lock (Logged)
        {
            Logged.Add(line);
            if (level is LogLevel.Warning or LogLevel.Error) Warnings.Add(line);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.MessageLogged -= Capture;
        Log.ConsoleEnabled = true;
    }

    /// <summary>A player past the first-run steps: the list button shows and no drawing panel opens.</summary>
    public GameSceneFixture ReturningPlayer(int coins)
    {
        Prefs.SetInt(TotalCoin.KEY, coins);
        foreach (var key in new[] { TutorialManager.FIRST_OPEN_END_KEY, TutorialManager.FIRST_MAKE_END_KEY, TutorialManager.FIRST_BUILD_END_KEY, TutorialManager.SECOND_MAKE_END_KEY })
            PrefsExtensions.SetBool(key, true);
        return this;
    }

    /// <summary>Loads the game scene and runs a few frames.</summary>
    public GameSceneFixture Load(int frames = 3)
    {
        Host.LoadScene(GameScene.Name);
        Host.RunFrames(frames);
        return this;
    }

    /// <summary>A new run over the same preferences and clock, as after quitting and starting again.</summary>
    public void Restart(int frames = 3, Action? beforeLoad = null)
    {
        var prefs = Host.Prefs;
        var clock = Host.Clock;
        Host.Dispose();
        Host = new HeadlessHost(new HeadlessHostOptions { Prefs = prefs, ScreenSize = _options.ScreenSize, FrameStep = _options.FrameStep, Clock = clock });
        GameScene.Register();
        beforeLoad?.Invoke();
        Load(frames);
    }

    public SceneParts Parts => SceneParts.Current ?? throw new InvalidOperationException("no scene composed");

    public T Part<T>() where T : ScenePart => Parts.Get<T>();

    public int Coins => TotalCoinObserver.Singleton!.Coin.Value;

    public static Vector2 Center(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    public void Tap(Vector2 at)
    {
        Host.Tap(at);
        Taps++;
    }

    /// <summary>Taps the middle of an interface element.</summary>
    public void Tap(Component c) => Tap(Center(c));

    public void Drag(params Vector2[] points) => Host.Drag(points);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            if (done()) return true;
            Host.RunFrames(1);
        }
        return done();
    }

    /// <summary>Closes every advertisement card whose close button can be pressed, as a player would.</summary>
    public void CloseAds()
    {
        foreach (var canvas in Host.FindAll<Canvas>().Where(c => c.name.StartsWith("AdCard")))
            foreach (var button in canvas.GetComponentsInChildren<Button>())
                if (button.name == "Close" && button.IsInteractable()) Tap(button);
    }

    /// <summary>Draws a small figure on the panel's canvas and confirms it.</summary>
    public void Draw(DrawPanelParts panel)
    {
        var r = panel.Canvas.rectTransform.GetScreenRect();
        Vector2 At(float u, float v) => new(r.x + u * r.width, r.y + v * r.height);
        Drag(At(0.5f, 0.85f), At(0.5f, 0.5f), At(0.45f, 0.2f));
        Drag(At(0.3f, 0.6f), At(0.5f, 0.65f), At(0.7f, 0.6f));
        Tap(panel.MoveToConfirmBtn);
        Assert.True(panel.ConfirmPanelGroup.activeSelf);
        Host.Advance(1f);
        Tap(panel.ConfirmBtn);
    }
}
