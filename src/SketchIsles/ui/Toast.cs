using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.UI;

/// <summary>
/// A short line of text near the bottom of the screen that answers a click on something locked or disabled, then
/// fades. A new message replaces the one shown.
/// </summary>
public sealed class Toast : Behaviour
{
    public static Toast? Singleton { get => SingletonSlot.Get<Toast>(); set => SingletonSlot.Set(value); }

    public const float SHOW_SECONDS = 1.8f;
    const float FADE_SECONDS = 0.25f;

    public Text? _text;
    public CanvasGroup? _group;
    [DontCopy] float _shownAt = float.NegativeInfinity;

    /// <summary>What is on screen now; empty when nothing is.</summary>
    public string Message => _text != null && Visible ? _text.text : "";

    public bool Visible => Time.unscaledTime - _shownAt < SHOW_SECONDS;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public static void Show(string message)
    {
        var toast = Singleton;
        if (toast == null || !toast) return;
        if (toast._text != null) toast._text.text = message;
        toast._shownAt = Time.unscaledTime;
        toast.Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (_group == null) return;
        float age = Time.unscaledTime - _shownAt;
        float a = age < 0 || age >= SHOW_SECONDS ? 0f
            : MathF.Min(1f, MathF.Min(age / FADE_SECONDS, (SHOW_SECONDS - age) / FADE_SECONDS));
        if (_group.alpha != a) _group.alpha = a;
    }

    /// <summary>The toast on a canvas of its own, above every panel, clear of the build button.</summary>
    public static Toast Build()
    {
        var canvas = LevelUpScreens.CreateCanvas("Toast", sortingOrder: 60);
        var safe = LevelUpScreens.SafeRoot(canvas);
        var box = Box("Toast", safe, new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(760, 110));
        Image(box, new Color(0.13f, 0.15f, 0.22f, 0.92f), 55, raycast: false);
        var text = Label(Fill("Text", box, 16), "", 40, Color.white, bold: true);
        var group = box.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var toast = canvas.gameObject.AddComponent<Toast>();
        toast._text = text;
        toast._group = group;
        return toast;
    }
}

/// <summary>
/// Answers a click on a locked or disabled element with a toast saying why, so no click goes unanswered. Sits on the
/// element itself; the message is asked for at the click (null: nothing to say).
/// </summary>
public sealed class DisabledHint : Behaviour, IPointerClickHandler
{
    public Selectable? _target;
    [DontCopy] public Func<string?>? Message;

    public void OnPointerClick(PointerEventData e)
    {
        var target = _target ?? GetComponent<Selectable>();
        if (target == null || target.IsInteractable()) return;
        if (Message?.Invoke() is { Length: > 0 } text) Toast.Show(text);
    }
}
