using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>
/// The back key: Esc closes the panel on top; with nothing open it asks whether to quit. A second Esc on the
/// question keeps playing.
/// </summary>
public sealed class BackKeyHandler : Behaviour
{
    public static BackKeyHandler? Singleton { get => SingletonSlot.Get<BackKeyHandler>(); set => SingletonSlot.Set(value); }

    public GameObject? _quitDialog;
    public Button? _quitYes;
    public Button? _quitNo;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void Start()
    {
        _quitYes?.onClick.AddListener(() =>
        {
            _quitDialog?.SetActive(false);
            Runtime.Current.RequestQuit();
        });
        _quitNo?.onClick.AddListener(() => _quitDialog?.SetActive(false));
    }

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
    }

    // after every owner has had its frame, so a panel closed this frame lets the next one come
    protected override void LateUpdate() => ModalPanel.ReleaseWaiting();

    /// <summary>What Esc does: close the top panel, else ask before quitting.</summary>
    public void Back()
    {
        if (ModalPanel.Top() is { } top)
        {
            top.CloseNow();
            return;
        }
        AskToQuit();
    }

    public void AskToQuit() => _quitDialog?.SetActive(true);

    /// <summary>The handler with its quit question on a canvas above everything but the ads.</summary>
    public static BackKeyHandler Build()
    {
        var canvas = LevelUpScreens.CreateCanvas("BackKey", sortingOrder: 50);
        var dialog = ConfirmDialog.Build(canvas, "QuitDialog", "Quit Sketch Isles?", "Your islands keep growing while you are away.", "Quit", "Keep playing", out var yes, out var no);
        var handler = canvas.gameObject.AddComponent<BackKeyHandler>();
        ModalPanel.SceneStarting();
        handler._quitDialog = dialog;
        handler._quitYes = yes;
        handler._quitNo = no;
        // the question itself is closed by Esc like any panel: Esc twice keeps playing
        ModalPanel.Register(dialog, no);
        return handler;
    }
}

/// <summary>A small centred question with two answers, hidden until asked.</summary>
public static class ConfirmDialog
{
    public static GameObject Build(Canvas canvas, string name, string title, string body, string yesText, string noText, out Button yes, out Button no)
    {
        var root = Fill(name, canvas.transform);
        Image(root, UIColors.Shade);
        var card = Box("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 520));
        Image(card, UIColors.Panel, 56);
        Label(Node("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(40, -150), new Vector2(-40, -40)), title, 56, UIColors.Ink, bold: true);
        var bodyText = Label(Node("Body", card, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(60, -10), new Vector2(-60, -150)), body, 40, UIColors.InkSoft);
        bodyText.horizontalOverflow = HorizontalWrapMode.Wrap;
        var yesRt = Node("Yes", card, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(15, 40), new Vector2(-40, 170));
        yes = Button(yesRt, UIColors.Badge, 40);
        Label(Fill("Text", yesRt), yesText, 44, Color.white, bold: true, outline: UIColors.Ink);
        var noRt = Node("No", card, new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(40, 40), new Vector2(-15, 170));
        no = Button(noRt, UIColors.Green, 40);
        Label(Fill("Text", noRt), noText, 44, Color.white, bold: true, outline: UIColors.Ink);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
