using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// The travel boat: the boat moored at the island with its buttons over it, the countdown under the coin bar, the
/// trip panel and the chooser of who goes. The task manager and the creation flow learn from it who steps off.
/// </summary>
public sealed class TravelBoatScenePart : ScenePart
{
    public TravelBoatManager Manager = null!;
    public Transform Boat = null!;
    public TravelBoatView BoatView = null!;
    public Canvas Canvas = null!;
    public TravelScreens.WidgetParts Widget = null!;
    public TravelScreens.PanelParts Panel = null!;
    public CharacterChooser Chooser = null!;

    /// <summary>The boat's size against its model: its hull about three quarters of a cell long.</summary>
    public const float BoatScale = 0.6f;

    public override void Build(SceneParts parts)
    {
        var world = parts.Get<WorldScenePart>();
        var work = parts.Get<IslandWorkScenePart>();
        var hud = parts.Get<HudScenePart>();
        var chars = parts.Get<CharactersScenePart>().Parts;
        var container = parts.Get<ModelScenePart>().Container;

        // ---- the boat, rocking at its mooring ----
        var boatGo = new GameObject("TravelBoat");
        boatGo.transform.SetParent(world.Root.transform, false);
        boatGo.transform.rotation = Quat.Euler(0, -90, 0);
        // A little shorter than a field, so that moored it reads as a boat beside the island rather than a piece of it.
        boatGo.transform.localScale = Vector3.One * BoatScale;
        Boat = boatGo.transform;
        var deck = BoatModel.Build(Boat, out var sail);
        BoatView = boatGo.AddComponent<TravelBoatView>();
        BoatView.Deck = deck;
        BoatView.Sail = sail;

        var confetti = new List<ParticleEffect>();
        for (int i = 0; i < 2; i++)
        {
            var fxGo = new GameObject("TravelConfetti" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            fxGo.transform.SetParent(world.Root.transform, false);
            // made inactive, so that it does not burst at its creation
            fxGo.SetActive(false);
            var fx = fxGo.AddComponent<ParticleEffect>();
            fx.playOnAwake = false;
            fx.count = 40;
            fx.speedMin = 14f;
            fx.speedMax = 26f;
            fx.gravity = 18f;
            fx.startSize = 1.0f;
            fx.endSize = 0.4f;
            fx.lifetimeMin = 1.0f;
            fx.lifetimeMax = 1.8f;
            fx.shape = ParticleShape.Cone;
            fx.coneAngle = 35f;
            fx.seed = 11 + i;
            fx.colors = i == 0
                ? [UIColors.Coin, UIColors.Accent, UIColors.Badge]
                : [UIColors.Blue, UIColors.Green, Color.white];
            fxGo.SetActive(true);
            confetti.Add(fx);
        }

        // ---- screens ----
        Widget = TravelScreens.BuildWidget(hud.Canvas);
        // over the panels, under the area screens
        Canvas = LevelUpScreens.CreateCanvas("TravelScreens", sortingOrder: 15);
        var safe = LevelUpScreens.SafeRoot(Canvas);
        Panel = TravelScreens.BuildPanel(safe);
        Chooser = ChooserArt.Build(safe, "Who goes sailing?");
        // high on the screen, so the boat shows below it (from the top: a landscape window is short)
        var chooser = (RectTransform)Chooser.transform;
        chooser.anchorMin = chooser.anchorMax = chooser.pivot = new Vector2(0.5f, 1f);
        chooser.anchoredPosition = new Vector2(0, -150);
        ModalPanel.Register(Panel.Root, Panel.Close);
        // the boat is already on its way when the chooser asks: it waits for an answer, Esc does not take it back
        ModalPanel.Register(Chooser.gameObject, () => { });

        // ---- the manager ----
        var m = Manager = new GameObject("TravelBoatManager").AddComponent<TravelBoatManager>();
        m.transform.SetParent(world.Root.transform, false);
        m._boat = Boat;
        m._boatView = BoatView;
        // Moored in the water left of and in front of the lowest row's first cell, its hull in the sea at this size:
        // clear of every cell of the island (it may reach past the screen's left edge).
        m._offset = new Vector3(-9f, 6f * BoatScale, -12f);
        m._progressGroup = Widget.Group;
        m._travelBtns = Panel.Trips;
        m._progress = Widget.Bar;
        m._timeText = Widget.Time;
        m._travelPopUpBtn = Widget.Travel;
        m._completePopUpBtn = Widget.Complete;
        m._freeSkipPopUpBtn = Widget.FreeSkip;
        m._adSkipPopUpBtn = Widget.AdSkip;
        m._panel = Panel.Root;
        m._panelCloseBtn = Panel.Close;
        m._charaManager = work.Series;
        m._mainCamera = world.Camera;
        m._charaChooser = Chooser;
        m._humanCreator = chars.Creator;
        m._stagesDMContainer = container;
        m._stageSizeManager = world.Size;
        m._grassAnimator = work.CoinAnimator;
        m._boatStart = Widget.BoatStart;
        m._boatEnd = Widget.BoatEnd;
        m._boatIcon = Widget.BoatIcon;
        m._travelBtnFingerNav = Widget.TravelHint;
        m._compBtnFingerNav = Widget.CompleteHint;
        m._skipBtnFingerNav = Widget.SkipHint;
        m._confetties = confetti;
        m._sceneName = GameScene.Name;
        // The other hands wait while one of the boat's shows: the pointing hands take turns by their order, and the
        // boat's come first, so _otherNavs stays empty.
        // Hidden while the boat leaves: the bars, the panels, the world overlay, the camera's own drag and zoom.
        m._deactiveGOList.AddRange(new[]
        {
            hud.Canvas.gameObject, parts.Get<LevelUpPanelsScenePart>().Canvas.gameObject, work.Overlay.gameObject,
            world.CameraManager.gameObject, chars.OpenButtons,
        });
    }

    public override void Connect(SceneParts parts)
    {
        var world = parts.Get<WorldScenePart>();
        var chars = parts.Get<CharactersScenePart>().Parts;
        // After the creation flow (so the stored characters exist when the boat looks for its traveller), before the
        // series manager announces them at its first frame.
        Manager.Subscribe();
        // The creation flow puts the character back on a cell first, then the task manager gives it work again.
        Manager.OnGetOff += chars.CreateFlow.OnGetOff;
        Manager.OnGetOff += world.Tasks.OnGetOff;
    }
}
