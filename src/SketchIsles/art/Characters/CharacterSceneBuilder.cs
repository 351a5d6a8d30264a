using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Art.Characters;

/// <summary>Everything the characters bring to a scene, for the parts built after them.</summary>
public sealed class CharacterSceneParts
{
    public Canvas Canvas = null!;
    public HumanSkin Skins = null!;
    public HumanEmoManager Emotes = null!;
    public HumanCreator Creator = null!;
    public HumanCreateFlowManager CreateFlow = null!;
    public HumanRedrawFlowManager RedrawFlow = null!;
    public CharacterCapture Capture = null!;
    public DrawPanelParts CreatePanel = null!;
    public DrawPanelParts RedrawPanel = null!;
    public Camera ConfirmCamera = null!;
    /// <summary>The group of opening buttons the creation flow hides while drawing.</summary>
    public GameObject OpenButtons = null!;
    /// <summary>The wide button that opens the canvas (the free first character).</summary>
    public Button OpenWide = null!;
}

/// <summary>Builds the character part of a scene: skins, templates, the two drawing flows, the icon capture.</summary>
public static class CharacterSceneBuilder
{
    public static CharacterSceneParts Build(int canvasSortingOrder = 20)
    {
        var p = new CharacterSceneParts();

        var root = new GameObject("Characters");
        p.Skins = CharacterArt.AddSkins(root);
        p.Emotes = root.AddComponent<HumanEmoManager>();
        p.Emotes._heartEmoPref = CharacterArt.HeartTemplate();

        var line = CharacterArt.LineTemplate();
        var humanTemplate = CharacterArt.HumanTemplate();
        p.Creator = root.AddComponent<HumanCreator>();
        p.Creator._humanPref = humanTemplate;
        p.Creator._linePref = line;
        p.Creator._emptyBodyMarkerPref = CharacterArt.EmptyBodyMarker();

        var capture = new GameObject("CharacterCapture");
        capture.transform.SetParent(root.transform, false);
        var (captureHuman, captureCamera) = CharacterArt.CaptureStage(humanTemplate);
        captureHuman.transform.SetParent(capture.transform, true);
        captureCamera.transform.SetParent(capture.transform, true);
        p.Capture = capture.AddComponent<CharacterCapture>();
        p.Capture._humanCreator = p.Creator;
        p.Capture._human = captureHuman;
        p.Capture._captureCamera = captureCamera;

        var confirmGo = new GameObject("MakeCharaCamera");
        confirmGo.transform.SetParent(root.transform, false);
        p.ConfirmCamera = confirmGo.AddComponent<Camera>();
        p.ConfirmCamera.fieldOfView = 40f;
        // The camera follows 21.6 units from the figure, at the height of the markers over the fields: anything
        // nearer than the figure would only stand in front of it.
        p.ConfirmCamera.nearClipPlane = 14f;
        p.ConfirmCamera.farClipPlane = 2000f;
        // "Is this your new friend?" is about the figure: no marker cone or ring may stand in front of it.
        p.ConfirmCamera.cullingMask = ~(1 << CharacterLayers.WorldHints);
        p.ConfirmCamera.enabled = false;

        p.Canvas = LevelUpScreens.CreateCanvas("CharacterCanvas", canvasSortingOrder);
        var safe = LevelUpScreens.SafeRoot(p.Canvas);

        var open = Node("OpenDrawButtons", safe, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 260), new Vector2(0, 420));
        p.OpenButtons = open.gameObject;
        var wide = Box("DrawFirst", open, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 140));
        p.OpenWide = Button(wide, UIColors.Accent, 48);
        var wideIcon = Node("Icon", wide, new Vector2(0.03f, 0), new Vector2(0.2f, 1), Vector2.Zero, Vector2.Zero);
        Label(wideIcon, Icons.Pencil, 60, Color.white, bold: true, outline: UIColors.AccentDark);
        var wideText = Node("Text", wide, new Vector2(0.18f, 0), new Vector2(0.97f, 1), Vector2.Zero, Vector2.Zero);
        Label(wideText, "Draw your first friend", 52, Color.white, bold: true, outline: UIColors.AccentDark);
        wide.gameObject.AddComponent<FirstCharacterButton>();

        var createSurface = CharacterArt.DrawStage("CreateDrawSurface", Vector3.Zero);
        var redrawSurface = CharacterArt.DrawStage("RedrawDrawSurface", new Vector3(10, 0, 0));
        createSurface.transform.SetParent(root.transform, true);
        redrawSurface.transform.SetParent(root.transform, true);
        p.CreatePanel = DrawPanelArt.Build(safe, createSurface, line, "Draw a new friend!", "Is this your new friend?");
        p.RedrawPanel = DrawPanelArt.Build(safe, redrawSurface, line, "Draw them again!", "Keep this new look?");
        p.CreatePanel.Palette._saveKey = "PaidSkinsNewDrawing";
        p.RedrawPanel.Palette._saveKey = "PaidSkinsRedrawing";

        p.CreateFlow = root.AddComponent<HumanCreateFlowManager>();
        Assign(p.CreateFlow, p.CreatePanel, p.Creator, p.ConfirmCamera);
        p.CreateFlow._openDrawUIBtnGroup = p.OpenButtons;
        p.CreateFlow._openDrawUIBtnWide = p.OpenWide;

        p.RedrawFlow = root.AddComponent<HumanRedrawFlowManager>();
        var r = p.RedrawPanel;
        var f = p.RedrawFlow;
        f._drawUI = r.DrawUI; f._humanCreator = p.Creator; f._drawPanelGroup = r.DrawPanelGroup; f._confirmPanelGroup = r.ConfirmPanelGroup;
        f._closeBtn = r.CloseBtn; f._clearBtn = r.ClearBtn; f._moveToConfirmBtn = r.MoveToConfirmBtn; f._confirmBtn = r.ConfirmBtn;
        f._retryBtn = r.RetryBtn; f._makeCharaCamera = p.ConfirmCamera; f._navGroup = r.NavGroup; f._openDrawUIBtnGroup = p.OpenButtons;
        f._humanCreateFlowMng = p.CreateFlow;
        return p;
    }

    static void Assign(HumanCreateFlowManager f, DrawPanelParts d, HumanCreator creator, Camera confirm)
    {
        f._drawUI = d.DrawUI; f._humanCreator = creator; f._drawPanelGroup = d.DrawPanelGroup; f._confirmPanelGroup = d.ConfirmPanelGroup;
        f._closeBtn = d.CloseBtn; f._clearBtn = d.ClearBtn; f._moveToConfirmBtn = d.MoveToConfirmBtn; f._confirmBtn = d.ConfirmBtn;
        f._retryBtn = d.RetryBtn; f._makeCharaCamera = confirm; f._navGroup = d.NavGroup;
    }

    /// <summary>
    /// Connects the characters to the stage: the series manager learns of every character and gets its icons, the
    /// task manager gets every character as a worker, redraws are stored. Call once the stage's managers exist.
    /// </summary>
    public static void ConnectStage(CharacterSceneParts p, StageManager? stage, CharacterSeriesManager? series, StageTaskManager? tasks)
    {
        p.CreateFlow._stageManager = stage;
        p.CreateFlow._charaSeriesManager = series;
        p.RedrawFlow._charaSeriesManager = series;
        p.CreateFlow.ConnectStage();
        p.CreateFlow.OnCreated += (human, _) =>
        {
            series?.RegisterHuman(human);
            tasks?.OnCreatedCharacter(human, human.Id);
        };
        if (series != null)
        {
            series.RequestIcon = p.Capture.CreateCharaIconTexture;
            p.Capture.OnCreateTexture += (id, picture) => series.SetIcon(id, picture);
            p.RedrawFlow.OnInputConfirmed += (human, lines) => series.OnRedrawConfirmed(human.Id, lines);
        }
    }

    /// <summary>Connects the opening buttons of the interface (the character offer and the character list).</summary>
    public static void ConnectInterface(CharacterSceneParts p, LevelUpItemView? offer, CharaListView? list, GameObject? listPanel, Button? listOpenButton)
    {
        var c = p.CreateFlow;
        c._openDrawUIBtn ??= offer;
        c._charaListView ??= list;
        c._charaListPanel ??= listPanel;
        c._charaListOpenBtn ??= listOpenButton;
        c.ConnectOpeners();
        var r = p.RedrawFlow;
        r._charaListView ??= list;
        r._charaListPanel ??= listPanel;
        r._charaListOpenBtn ??= listOpenButton;
        r.ConnectOpeners();
    }
}

/// <summary>Shows the wide drawing button only until the free first character exists.</summary>
public class FirstCharacterButton : Behaviour
{
    [DontCopy] CharacterSeriesManager? _series;
    [DontCopy] Button? _button;

    protected override void Update()
    {
        _button ??= gameObject.GetComponent<Button>();
        if (!Object.IsAlive(_series)) _series = FindObjectOfType<CharacterSeriesManager>();
        // Without a series manager (a demo scene) the button simply stays.
        var made = _series != null && _series.FirstCharacterMade;
        if (_button != null) _button.interactable = !made;
        if (made) gameObject.SetActive(false);
    }
}
