using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>
/// Plays the game the way a player can: it reads what is on screen and presses, taps and draws through the same
/// pointer input a finger gives. It never calls the game's components. Its choices are fixed by the seed.
/// </summary>
public class AutoplayBot : Behaviour
{
    /// <summary>The pointer the bot presses with (a finger, so that a real mouse in a window does not interfere).</summary>
    public const int PointerId = 7;

    [DontCopy] public AutoplayOptions Options = new();
    [DontCopy] public ProgressionRecorder Recorder = new();

    /// <summary>Game seconds between two decisions.</summary>
    public float decisionInterval = 0.25f;

    /// <summary>What the bot did last, for logs and tests.</summary>
    public string LastAction { get; private set; } = "";
    public int Actions { get; private set; }

    Random _rng = new(1);
    readonly Queue<Step> _script = new();
    float _nextDecision;
    bool _pointerDown;

    enum StepKind { Down, Move, Up, Wait }

    readonly record struct Step(StepKind Kind, Vector2 Position, int Frames = 0);

    /// <summary>Puts a bot into the running game; it survives scene loads.</summary>
    public static AutoplayBot Attach(AutoplayOptions options)
    {
        var go = new GameObject("AutoplayBot");
        var bot = go.AddComponent<AutoplayBot>();
        bot.Options = options;
        bot._rng = new Random(options.Seed);
        DontDestroyOnLoad(go);
        return bot;
    }

    protected override void Update()
    {
        Recorder.Observe();
        if (_script.Count > 0)
        {
            RunStep();
            return;
        }
        if (Time.time < _nextDecision) return;
        _nextDecision = Time.time + decisionInterval;
        Decide();
    }

    // ---- pointer script ----

    void RunStep()
    {
        var step = _script.Peek();
        var input = Runtime.Current.Input;
        switch (step.Kind)
        {
            case StepKind.Down:
                input.PointerDown(PointerId, step.Position);
                _pointerDown = true;
                break;
            case StepKind.Move:
                input.PointerMove(PointerId, step.Position);
                break;
            case StepKind.Up:
                input.PointerUp(PointerId, step.Position);
                _pointerDown = false;
                break;
            case StepKind.Wait:
                if (step.Frames > 1)
                {
                    _script.Dequeue();
                    var rest = new Queue<Step>(_script);
                    _script.Clear();
                    _script.Enqueue(step with { Frames = step.Frames - 1 });
                    foreach (var s in rest) _script.Enqueue(s);
                    return;
                }
                break;
        }
        _script.Dequeue();
    }

    void Tap(Vector2 point, string what)
    {
        _script.Enqueue(new Step(StepKind.Down, point));
        _script.Enqueue(new Step(StepKind.Up, point));
        _script.Enqueue(new Step(StepKind.Wait, point, 2));
        Did(what);
    }

    void Drag(IReadOnlyList<Vector2> points, string what)
    {
        if (points.Count == 0) return;
        _script.Enqueue(new Step(StepKind.Down, points[0]));
        for (int i = 1; i < points.Count; i++) _script.Enqueue(new Step(StepKind.Move, points[i]));
        _script.Enqueue(new Step(StepKind.Up, points[^1]));
        _script.Enqueue(new Step(StepKind.Wait, points[^1], 2));
        Did(what);
    }

    void Did(string what)
    {
        LastAction = what;
        Actions++;
        if (Options.Verbose) Log.Info($"autoplay {Time.time:0.0}: {what}");
    }

    // ---- the policy ----

    void Decide()
    {
        if (_pointerDown) return;
        var buttons = SceneReader.VisibleButtons();
        VisibleButton? Named(string name) => buttons.FirstOrDefault(b => b.Name == name) is { Button: not null } v ? v : null;

        // 1. the next-area picker: the first character rides
        if (Object.FindObjectOfType<CharacterChooser>() is { } chooser && chooser.isActiveAndEnabled && chooser._okBtn != null)
        {
            var toggles = chooser.Toggles;
            if (toggles.Count > 0 && toggles[0] && toggles[0].Toggle is { } first && !first.isOn)
            {
                if (Reachable(first.transform) is { } p) Tap(p, "pick the first character");
                return;
            }
            if (buttons.FirstOrDefault(b => b.Button == chooser._okBtn) is { Button: not null } ok)
            {
                Tap(ok.Centre, "send the character off on the whale");
                return;
            }
        }

        // 2. drawing a character: stroke, next, confirm
        if (Named("Confirm") is { } confirm && SceneReader.Shown("ConfirmPanel") != null)
        {
            Tap(confirm.Centre, "confirm the drawing");
            return;
        }
        if (SceneReader.Shown("DrawPanel") is { } panel)
        {
            if (Named("Next") is { } next)
            {
                Tap(next.Centre, "finish the drawing");
                return;
            }
            if (FindShownUnder(panel.transform, "Canvas") is RectTransform canvas)
            {
                Drag(StrokeIn(canvas.GetScreenRect()), "draw a stroke");
                return;
            }
        }

        // 3. the next island
        if (Named("UnlockNextIsland") is { } unlock)
        {
            Tap(unlock.Centre, "unlock the next island");
            return;
        }

        // 4. revenue icons
        foreach (var icon in Object.FindObjectsOfType<IconPop>())
        {
            if (!icon.isActiveAndEnabled || icon.transform is not RectTransform rt) continue;
            if (SceneReader.TapPoint(rt.GetScreenRect(), icon.transform) is { } c)
            {
                _slides = 0;
                Tap(c, "take the coins of a field");
                return;
            }
        }

        // coins waiting beyond the edge of the screen: slide the view over, as a player drags the sea
        if (Time.time >= _nextPan && OffScreenIcon() is { } away && PanToward(away))
        {
            // the view stops at its limits: after a few slides that bring nothing, leave the far coins a while
            _slides++;
            _nextPan = Time.time + (_slides % 4 == 0 ? 30f : 2f);
            return;
        }

        // 5. a character step: the free first one, then every one that can be bought
        if (Named("DrawFirst") is { } drawFirst)
        {
            Tap(drawFirst.Centre, "draw the first character");
            return;
        }
        if (CharacterOffer(buttons) is { } offer)
        {
            if (offer.Button.gameObject.GetComponentInParent<LevelUpItemView>() is { State.LevelUpEnable: LevelUpEnableType.WithAd }) AdSteps++;
            _scrollTries = 0;
            Tap(offer.Centre, "draw a new character");
            return;
        }
        if (HiddenCharacterItem() is { } hidden && ScrollToward(hidden)) return;
        if (CharacterStepAffordable() && Named("CharacterListButton") is { } friends && SceneReader.Shown("CharacterList") == null)
        {
            Tap(friends.Centre, "open the character list");
            return;
        }

        // 6. the cheapest step that can be bought
        if (BuyCheapest(buttons)) return;
        if (Options.Verbose && Time.time >= _nextIdleLog)
        {
            _nextIdleLog = Time.time + 60f;
            Log.Info($"autoplay idle at {Time.time:0}: sees {string.Join(", ", buttons.Select(b => b.Name + "[" + b.Label + "]"))}");
        }
    }

    float _nextPan;
    float _listRestUntil;
    int _slides;
    float _nextIdleLog;

    /// <summary>The screen point of a revenue icon that waits off the screen (or under the bars), if any.</summary>
    static Vector2? OffScreenIcon()
    {
        Vector2? best = null;
        float bestDist = float.MaxValue;
        var mid = new Vector2(Screen.width / 2f, Screen.height / 2f);
        foreach (var icon in Object.FindObjectsOfType<IconPop>())
        {
            if (!icon.isActiveAndEnabled || icon.transform is not RectTransform rt) continue;
            var c = rt.GetScreenRect().center;
            if (SceneReader.TapPoint(rt.GetScreenRect(), icon.transform) != null) continue;
            float d = Vector2.Distance(c, mid);
            if (d < bestDist)
            {
                bestDist = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Drags the world so that a screen point comes toward the middle; false when no free sea is there to drag.</summary>
    bool PanToward(Vector2 target)
    {
        var mid = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var want = mid - target;
        // the view follows the finger at about half its way: drag twice as far, within the screen
        var move = want * 2f;
        float limit = Math.Min(Screen.width, Screen.height) * 0.45f;
        if (move.Length() > limit) move = Vector2.Normalize(move) * limit;
        var from = mid - move / 2f;
        if (EventSystem.current.IsPointerOverInterface(from) || EventSystem.current.IsPointerOverInterface(from + move)) return false;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 10; i++) pts.Add(from + move * (i / 10f));
        Drag(pts, "slide the view toward waiting coins");
        return true;
    }

    /// <summary>A shown buy button of a character step that coins can pay for.</summary>
    VisibleButton? CharacterOffer(List<VisibleButton> buttons)
    {
        foreach (var view in Object.FindObjectsOfType<LevelUpItemView>())
        {
            if (!view.isActiveAndEnabled || view._buyButton == null) continue;
            if (view.State is not { } state || !IsCharacterItem(view) || !Takes(state.LevelUpEnable)) continue;
            if (buttons.FirstOrDefault(b => b.Button == view._buyButton) is { Button: not null } v) return v;
        }
        return null;
    }

    /// <summary>A character step in the open character list that is out of sight.</summary>
    LevelUpItemView? HiddenCharacterItem()
    {
        foreach (var view in Object.FindObjectsOfType<LevelUpItemView>())
        {
            if (!view.isActiveAndEnabled || view._buyButton == null || view.gameObject.GetComponentInParent<CharaListView>() == null) continue;
            if (view.State is { } state && Takes(state.LevelUpEnable) && Reachable(view._buyButton.transform) == null) return view;
        }
        return null;
    }

    /// <summary>Drags a scrolling list so that the item comes toward its middle; false when there is nothing to drag.</summary>
    bool ScrollToward(LevelUpItemView item)
    {
        if (_scrollTries >= 6 || item.gameObject.GetComponentInParent<ScrollRect>() is not { } scroll || scroll.viewRect is not { } viewRt) return false;
        var view = viewRt.GetScreenRect();
        var at = ((RectTransform)item.transform).GetScreenRect().center;
        float dy = Math.Clamp(view.center.Y - at.Y, -view.height * 0.4f, view.height * 0.4f);
        if (MathF.Abs(dy) <= 4f) return false;
        _scrollTries++;
        var from = new Vector2(view.center.X, view.center.Y - dy / 2);
        var pts = new List<Vector2>();
        for (int i = 0; i <= 8; i++) pts.Add(from + new Vector2(0, dy * i / 8f));
        Drag(pts, "scroll the list");
        return true;
    }

    /// <summary>True for the items that sell character steps (the character list and its compact offer).</summary>
    static bool IsCharacterItem(LevelUpItemView view)
    {
        if (view.gameObject.GetComponentInParent<CharaListView>() != null) return true;
        var charas = Object.FindObjectOfType<CharacterSeriesManager>();
        return charas != null && charas._compactCharacterDrawableView == view;
    }

    bool BuyCheapest(List<VisibleButton> buttons)
    {
        int coins = TotalCoinObserver.Singleton is { } w && w ? w.Coin.Value : 0;
        // the field items on screen (list or compact view) that coins pay for
        // coins first, the cheapest; an ad pays only when coins pay for nothing
        LevelUpItemView? best = null;
        int bestPrice = int.MaxValue;
        bool bestByAd = true;
        foreach (var view in Object.FindObjectsOfType<LevelUpItemView>())
        {
            if (!view.isActiveAndEnabled || view._buyButton == null || IsCharacterItem(view)) continue;
            if (view.State is not { CompleteState: CompleteState.NotComplete nc } state || !Takes(state.LevelUpEnable)) continue;
            bool byAd = state.LevelUpEnable == LevelUpEnableType.WithAd;
            if (!byAd && nc.NextCoin > coins) continue;
            if (_restingItems.TryGetValue(view, out var until) && Time.time < until) continue;
            if (best == null || (bestByAd && !byAd) || (bestByAd == byAd && nc.NextCoin < bestPrice))
            {
                best = view;
                bestPrice = nc.NextCoin;
                bestByAd = byAd;
            }
        }
        if (best != null)
        {
            if (buttons.FirstOrDefault(b => b.Button == best._buyButton) is { Button: not null } buy)
            {
                _lastMarker = null;
                _scrollTries = 0;
                if (bestByAd) AdSteps++;
                _listRestUntil = 0;
                Tap(buy.Centre, bestByAd ? "take a step for an ad" : $"buy a step for {bestPrice}");
                return true;
            }
            // out of sight in a scrolling list: drag it toward the middle of the list, a few times at most
            if (ScrollToward(best)) return true;
            // it cannot be reached (something covers it): leave it for a while
            _restingItems[best] = Time.time + markerRestSeconds;
            _scrollTries = 0;
        }
        else _scrollTries = 0;

        if (_lastMarker != null)
        {
            _restingMarkers[_lastMarker] = Time.time + markerRestSeconds;
            _lastMarker = null;
        }
        // open the list from the bar when it has something to buy; before that the markers over the island
        if (Named(buttons, "LevelUpButton") is { } open && Time.time >= _listRestUntil && (FieldStepAffordable(coins, Options.WatchAds) || BadgeShown(open.Button)))
        {
            // opened for its badge and nothing there to take: leave the list closed a while
            _listRestUntil = Time.time + markerRestSeconds;
            Tap(open.Centre, "open the level-up list");
            return true;
        }
        if (CheapestMarker(coins) is { } marker)
        {
            Tap(marker, "tap a marker over the island");
            _lastMarker = MarkerAt(marker);
            return true;
        }
        // nothing to buy: put away a list or compact view so the world stays in reach
        if (SceneReader.Shown("LevelUpList") != null || SceneReader.Shown("DrawPanel") == null)
            foreach (var b in buttons)
                if (b.Name == "Close" && b.Button.gameObject.GetComponentInParent<StageMapView>() == null)
                {
                    Tap(b.Centre, "close a panel");
                    return true;
                }
        return false;
    }

    // A marker whose step the compact view then did not sell (it needs more characters, say) rests a while.
    readonly Dictionary<TappableObject, float> _restingMarkers = new();
    TappableObject? _lastMarker;
    readonly Dictionary<LevelUpItemView, float> _restingItems = new();
    int _scrollTries;
    public float markerRestSeconds = 20f;

    static TappableObject? MarkerAt(Vector2 screen)
    {
        var markers = Object.FindObjectOfType<NextUpgradeFieldMarkerManager>();
        var cam = Camera.main;
        if (markers == null || cam == null) return null;
        foreach (var (m, _) in markers.Markers)
        {
            if (!m) continue;
            var p = cam.WorldToScreenPoint(m.transform.position);
            if (Vector2.Distance(new Vector2(p.X, p.Y), screen) < 0.5f) return m;
        }
        return null;
    }

    static VisibleButton? Named(List<VisibleButton> buttons, string name) =>
        buttons.FirstOrDefault(b => b.Name == name) is { Button: not null } v ? v : null;

    /// <summary>True when the button's badge is up (the list has steps a player could take).</summary>
    static bool BadgeShown(Button button)
    {
        foreach (var t in button.gameObject.GetComponentsInChildren<Transform>())
            if (t.gameObject.name == "Badge") return t.gameObject.activeInHierarchy;
        return false;
    }

    /// <summary>A character step coins pay for now (the character button's badge tells a player).</summary>
    bool CharacterStepAffordable()
    {
        var charas = Object.FindObjectOfType<CharacterSeriesManager>();
        return charas != null && charas.States.Any(s => Takes(s.LevelUpEnable));
    }

    /// <summary>Steps the bot takes: paid with coins, and with an ad when it watches ads.</summary>
    bool Takes(LevelUpEnableType how) => how == LevelUpEnableType.WithBuy || (Options.WatchAds && how == LevelUpEnableType.WithAd);

    /// <summary>Steps taken by watching an ad.</summary>
    public int AdSteps { get; private set; }

    /// <summary>What the list would offer: some field step the coins pay for (as its badge tells a player).</summary>
    static bool FieldStepAffordable(int coins, bool ads)
    {
        var levelUp = Object.FindObjectOfType<LevelUpManager>();
        if (levelUp == null) return false;
        foreach (var s in levelUp.States)
            if (s.LevelUpEnable == LevelUpEnableType.WithBuy && s.CompleteState is CompleteState.NotComplete nc && nc.NextCoin <= coins) return true;
            else if (ads && s.LevelUpEnable == LevelUpEnableType.WithAd) return true;
        return false;
    }

    /// <summary>The screen point of the shown marker with the lowest price the coins can pay.</summary>
    Vector2? CheapestMarker(int coins)
    {
        var markers = Object.FindObjectOfType<NextUpgradeFieldMarkerManager>();
        var cam = Camera.main;
        if (markers == null || cam == null) return null;
        Vector2? best = null;
        int bestPrice = int.MaxValue;
        foreach (var (marker, price) in markers.Markers)
        {
            if (!marker || !marker.gameObject.activeInHierarchy || price > coins || price >= bestPrice) continue;
            if (_restingMarkers.TryGetValue(marker, out var until) && Time.time < until) continue;
            var p3 = cam.WorldToScreenPoint(marker.transform.position);
            if (p3.Z <= 0) continue;
            var p = new Vector2(p3.X, p3.Y);
            if (!SceneReader.OnScreen(p) || EventSystem.current.IsPointerOverInterface(p)) continue;
            best = p;
            bestPrice = price;
        }
        return best;
    }

    static Vector2? Reachable(Transform t) => t is RectTransform rt ? SceneReader.TapPoint(rt.GetScreenRect(), t) : null;

    static Transform? FindShownUnder(Transform root, string name)
    {
        foreach (var t in root.gameObject.GetComponentsInChildren<Transform>())
            if (t.gameObject.name == name && t.gameObject.activeInHierarchy) return t;
        return null;
    }

    /// <summary>One stroke of a little figure inside the drawing area, shaped by the seed.</summary>
    List<Vector2> StrokeIn(Rect area)
    {
        var pts = new List<Vector2>();
        float cx = area.x + area.width * (0.4f + 0.2f * (float)_rng.NextDouble());
        float cy = area.y + area.height * (0.45f + 0.1f * (float)_rng.NextDouble());
        float r = Math.Min(area.width, area.height) * (0.18f + 0.08f * (float)_rng.NextDouble());
        // a loop for the head and a line down for the body, in one stroke
        for (int i = 0; i <= 16; i++)
        {
            float a = i / 16f * MathF.Tau + MathF.PI / 2;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r * 0.6f, cy + r + MathF.Sin(a) * r * 0.6f));
        }
        for (int i = 1; i <= 8; i++) pts.Add(new Vector2(cx + (float)(_rng.NextDouble() - 0.5) * r * 0.2f, cy + r * 0.4f - i * r * 0.25f));
        return pts;
    }
}
