/*
 * Keeps an on/off value and draws it as a background colour and a knob position. Start measures
 * how far the knob sits from centre and draws the first state. SetValue and SwitchToggle then
 * change Value and pass through UpdateToggle, which either snaps or animates. Only SwitchToggle
 * raises OnValueChanged.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.Tweening;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>An on/off switch with a sliding knob and a background that turns green when on.</summary>
public class ToggleMobileUI : Behaviour
{
    public Image? backgroundImage;
    public RectTransform? handle;
    public bool onAwake;
    public bool Value;
    public float handlePosX;
    Sequence? sequence;

    public static readonly Color OFF_BG_COLOR = new(0.92f, 0.92f, 0.92f, 1f);
    public static readonly Color ON_BG_COLOR = new(0.2f, 0.84f, 0.3f, 1f);
    public const float SWITCH_DURATION = 0.36f;

    public Action<bool> OnValueChanged = _ => { };
    public bool isStarted;

    protected override void Start()
    {
        // The knob may be laid out on either side: an X of -40 or 40 gives 40, so off is drawn at
        // -40 and on at 40.
        if (handle != null) handlePosX = MathF.Abs(handle.anchoredPosition.X);
        isStarted = true;
        UpdateToggle(0f);
    }

    /// <summary>Sets the switch from code; no event.</summary>
    public void SetValue(bool value)
    {
        Value = value;
        // Before Start the knob distance is not measured yet, so only Value is stored and Start
        // draws it.
        if (isStarted) UpdateToggle(0f);
    }

    /// <summary>The player flipped the switch.</summary>
    public void SwitchToggle()
    {
        Value = !Value;
        UpdateToggle(SWITCH_DURATION);
        OnValueChanged(Value);
    }

    public void UpdateToggle(float duration)
    {
        // Finishes a running animation first, so its tweens cannot overwrite the state set below.
        sequence?.Complete();
        sequence = null;
        var targetColor = Value ? ON_BG_COLOR : OFF_BG_COLOR;
        var targetX = Value ? handlePosX : -handlePosX;
        if (duration <= 0f)
        {
            // No animation: show the state at once, in this very frame.
            if (backgroundImage != null) backgroundImage.color = targetColor;
            if (handle != null) handle.anchoredPosition = new Vector2(targetX, handle.anchoredPosition.Y);
            return;
        }
        var seq = DOTween.Sequence().SetTarget(this);
        if (backgroundImage != null)
        {
            var bg = backgroundImage;
            seq.Join(DOTween.To(() => bg.color, c => bg.color = c, targetColor, duration).SetTarget(bg));
        }
        if (handle != null)
        {
            var h = handle;
            // The knob arrives in half the time of the colour: 0.18 s against 0.36 s.
            seq.Join(DOTween.To(() => h.anchoredPosition.X, x => h.anchoredPosition = new Vector2(x, h.anchoredPosition.Y), targetX, duration * 0.5f).SetTarget(h));
        }
        sequence = seq;
    }
}
