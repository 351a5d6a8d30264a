using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>
/// One thing the automatic player knows how to do with one feature, as a player would: look at the screen, then tap
/// or drag. A rule keeps its own memory (what it tried, what it leaves alone a while) in its fields.
/// </summary>
public interface IAutoplayRule
{
    /// <summary>
    /// Looks at the screen and, when its feature has something for the player now, queues a gesture through
    /// <see cref="AutoplayContext.Tap"/> or <see cref="AutoplayContext.Drag"/>. True when it used this turn (also
    /// when it chose to wait), so that later rules are not asked.
    /// </summary>
    bool TryAct(AutoplayContext c);
}

/// <summary>
/// The rules in the order the bot asks them, first come first served. To teach the bot a new feature: write one class
/// implementing <see cref="IAutoplayRule"/> in the feature's own file, then add one line here. The rule finds the
/// feature's panels and buttons through the fields of its scene part (<see cref="SceneReader.Part{T}"/>), never by an
/// object's name, so a renamed or rebuilt screen still compiles into the bot; it asks <see cref="AutoplayContext"/>
/// whether a tap would reach them, and only taps and drags.
/// A panel that covers the screen goes before the island rules, so that the bot deals with it first; closing panels
/// and sliding the view stay last. A rule that acts on every turn starves the rules after it (the bot once slid
/// between two islands' coins for hours and bought nothing), so a rule that can go on forever rests between tries.
/// Coins a feature pays go through <c>TotalCoinObserver.Earn(amount, source)</c> with a plain source name and
/// appear in the report's "coinsBySource" by themselves.
/// </summary>
public static class AutoplayRules
{
    public static List<IAutoplayRule> Create() =>
    [
        new StartupScreensRule(),
        new RatingPromptRule(),
        new BonusPanelRule(),
        new TravelRule(),
        new PickNextAreaCharacterRule(),
        new DrawCharacterRule(),
        new GiftAndWheelRule(),
        new UnlockIslandRule(),
        new DriftingBonusRule(),
        new RevenueTapRule(),
        new AdOfferRule(),
        new CharacterStepRule(),
        new FieldStepRule(),
        new MissionClaimRule(),
        new AnimalBuyRule(),
        new SettingsLinkRule(),
        new ClosePanelRule(),
        new SlideTowardCoinsRule(),
    ];
}

/// <summary>What a rule sees of this turn and the gestures it may make.</summary>
public sealed class AutoplayContext
{
    readonly AutoplayBot _bot;
    List<VisibleButton> _buttons = new();
    int _scrollTries;

    internal AutoplayContext(AutoplayBot bot) => _bot = bot;

    /// <summary>Another rule of this bot, to read what it noted (none when the list has no such rule).</summary>
    public T? Rule<T>() where T : class, IAutoplayRule => _bot.Rules.OfType<T>().FirstOrDefault();

    internal void BeginTurn() => _buttons = SceneReader.VisibleButtons();

    public AutoplayOptions Options => _bot.Options;

    /// <summary>The run's dice: the same seed gives the same game.</summary>
    public Random Random => _bot.Random;

    /// <summary>Game seconds now.</summary>
    public float Now => Time.time;

    /// <summary>The coins the top bar shows.</summary>
    public int Coins => TotalCoinObserver.Singleton is { } w && w ? w.Coin.Value : 0;

    /// <summary>Every button a tap would reach this turn.</summary>
    public IReadOnlyList<VisibleButton> Buttons => _buttons;

    /// <summary>This button, when a tap would reach it.</summary>
    public VisibleButton? Button(Button? button) =>
        button == null ? null : _buttons.FirstOrDefault(b => b.Button == button) is { Button: not null } v ? v : null;

    public void Tap(Vector2 point, string what) => _bot.Tap(point, what);

    public void Drag(IReadOnlyList<Vector2> points, string what) => _bot.Drag(points, what);

    /// <summary>Steps the bot takes: paid with coins, and with an ad when it watches ads.</summary>
    public bool Takes(LevelUpEnableType how) => how == LevelUpEnableType.WithBuy || (Options.WatchAds && how == LevelUpEnableType.WithAd);

    /// <summary>Counts a step taken by watching an ad.</summary>
    public void CountAdStep() => _bot.AdSteps++;

    /// <summary>A point where a tap reaches this interface element, or none (off screen, covered).</summary>
    public static Vector2? Reachable(Transform t) => t is RectTransform rt ? SceneReader.TapPoint(rt.GetScreenRect(), t) : null;

    /// <summary>
    /// Drags the scrolling list that holds <paramref name="item"/> so that the item comes toward its middle, a few
    /// times at most until <see cref="ResetScroll"/>; false when there is nothing to drag.
    /// </summary>
    public bool ScrollToward(Transform item)
    {
        if (_scrollTries >= 6 || item.gameObject.GetComponentInParent<ScrollRect>() is not { } scroll || scroll.viewRect is not { } viewRt) return false;
        var view = viewRt.GetScreenRect();
        var at = ((RectTransform)item).GetScreenRect().center;
        float dy = Math.Clamp(view.center.Y - at.Y, -view.height * 0.4f, view.height * 0.4f);
        if (MathF.Abs(dy) <= 4f) return false;
        _scrollTries++;
        var from = new Vector2(view.center.X, view.center.Y - dy / 2);
        var pts = new List<Vector2>();
        for (int i = 0; i <= 8; i++) pts.Add(from + new Vector2(0, dy * i / 8f));
        Drag(pts, "scroll the list");
        return true;
    }

    /// <summary>The item sought by scrolling was reached or given up: the next one gets its own tries.</summary>
    public void ResetScroll() => _scrollTries = 0;
}
