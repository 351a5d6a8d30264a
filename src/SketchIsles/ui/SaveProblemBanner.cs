using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>
/// A band across the top of the screen while the store cannot write: the player learns that progress is not being
/// kept. It comes up once when writes start failing and stays until one goes through again.
/// </summary>
public sealed class SaveProblemBanner : Behaviour
{
    public const string DiskFullText = "Not enough disk space: progress is not being saved";
    public const string FailingText = "Progress is not being saved";

    public Text? _text;
    public GameObject? _band;

    /// <summary>What the band says now; empty while it is hidden.</summary>
    public string Message => _band != null && _band.activeSelf && _text != null ? _text.text : "";

    /// <summary>How many times the band came up in this run.</summary>
    public int TimesShown { get; private set; }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (_band == null) return;
        string? message = Prefs.WriteProblem switch
        {
            PrefsWriteProblem.DiskFull => DiskFullText,
            PrefsWriteProblem.Failing => FailingText,
            _ => null,
        };
        bool show = message != null;
        if (show && _text != null && _text.text != message) _text.text = message!;
        if (_band.activeSelf == show) return;
        _band.SetActive(show);
        // the store has logged the refusal already
        if (show) TimesShown++;
    }

    /// <summary>
    /// The band on a canvas of its own above the panels, over the sea between the side buttons, clear of the coins
    /// and the travel widget; it takes no clicks.
    /// </summary>
    public static SaveProblemBanner Build()
    {
        var canvas = LevelUpScreens.CreateCanvas("SaveProblem", sortingOrder: 61);
        var safe = LevelUpScreens.SafeRoot(canvas);
        var box = Box("SaveProblemBand", safe, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(640, 112));
        Image(box, new Color(0.62f, 0.12f, 0.1f, 0.94f), 28, raycast: false);
        var text = Label(Fill("Text", box, 10), DiskFullText, 32, Color.white, bold: true, wrap: true);
        text.raycastTarget = false;
        box.gameObject.SetActive(false);
        var banner = canvas.gameObject.AddComponent<SaveProblemBanner>();
        banner._text = text;
        banner._band = box.gameObject;
        return banner;
    }
}
