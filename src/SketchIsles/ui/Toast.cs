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
    public RectTransform? _box;
    [DontCopy] float _shownAt = float.NegativeInfinity;
    [DontCopy] float _showFor = SHOW_SECONDS;

    /// <summary>What is on screen now; empty when nothing is.</summary>
    public string Message => _text != null && Visible ? _text.text : "";

    public bool Visible => Time.unscaledTime - _shownAt < _showFor;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public static void Show(string message) => Show(message, SHOW_SECONDS);

    /// <summary>A note kept up for <paramref name="seconds"/>; a second line (after a line break) makes the box taller.</summary>
    public static void Show(string message, float seconds)
    {
        var toast = Singleton;
        if (toast == null || !toast) return;
        if (toast._text != null) toast._text.text = message;
        if (toast._box != null) toast._box.sizeDelta = new Vector2(toast._box.sizeDelta.X, message.Contains('\n') ? 170 : 110);
        toast._shownAt = Time.unscaledTime;
        toast._showFor = seconds;
        toast.Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (_group == null) return;
        float age = Time.unscaledTime - _shownAt;
        float a = age < 0 || age >= _showFor ? 0f
            : MathF.Min(1f, MathF.Min(age / FADE_SECONDS, (_showFor - age) / FADE_SECONDS));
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
        toast._box = box;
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
