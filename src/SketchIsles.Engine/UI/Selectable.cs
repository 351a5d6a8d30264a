/*
 * Shows on a graphic whether a pressable element is idle, hovered, held or disabled, and raises an
 * event when a button is clicked. Pointer handlers only set flags; they, the interactable setter,
 * enabling and the per-frame check all go through RefreshState, which derives the state from flags
 * and canvas groups. A changed or instant state goes on to DoStateTransition, which tints, swaps a
 * sprite or sends an animation trigger. Disabling clears the flags and the remembered state, so
 * the next enable starts afresh. Button tests activity and interactability itself before it
 * invokes its listeners.
 */
namespace SketchIsles.Engine.UI;

/// <summary>Tints of a selectable's target graphic in each state (multiplied into its colour).</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    /// <summary>
    /// Passed to CrossFadeColor for ordinary state changes; an instant refresh passes 0 instead.
    /// </summary>
    public float fadeDuration;

    /// <summary>
    /// Builds a new value on each read, so editing the returned block leaves other selectables
    /// untouched.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        selectedColor == o.selectedColor && disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, highlightedColor, pressedColor, disabledColor, colorMultiplier, fadeDuration);
}

/// <summary>Sprites of an image target in each state (sprite swap transition).</summary>
public struct SpriteState
{
    /// <summary>
    /// A sprite left null is handed on as null, the same value the normal state gives.
    /// </summary>
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>Trigger names sent to a <see cref="UIAnimator"/> on the same object (animation transition).</summary>
[Serializable]
public sealed class AnimationTriggers
{
    public string normalTrigger = "Normal";
    public string highlightedTrigger = "Highlighted";
    public string pressedTrigger = "Pressed";
    public string selectedTrigger = "Selected";
    public string disabledTrigger = "Disabled";
}

/// <summary>
/// Base of the elements the player presses (buttons, toggles, sliders): interactable or not, and showing its state
/// (normal, highlighted, pressed, disabled) on its target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }
    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool _interactable = true;
    /// <summary>
    /// A plain field, like the colours and sprites below: assigning it refreshes nothing, so the
    /// new look appears at the next state change or enable.
    /// </summary>
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public AnimationTriggers animationTriggers = new();
    public Graphic? targetGraphic;

    /// <summary>
    /// Stays set when the pointer leaves while held, so the element keeps its pressed look until
    /// the release or until it is disabled.
    /// </summary>
    [DontCopy] bool _pointerDown;
    [DontCopy] bool _pointerInside;
    /// <summary>
    /// The state last passed to DoStateTransition; null equals no state, so the next refresh is
    /// sure to run a transition.
    /// </summary>
    [DontCopy] SelectionState? _shown;

    public bool interactable
    {
        get => _interactable;
        // On an inactive element the refresh returns early, and OnEnable shows the new state
        // later.
        set { if (_interactable == value) return; _interactable = value; RefreshState(instant: false); }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>True when it takes presses: interactable, and every canvas group above lets it be.</summary>
    public bool IsInteractable() => _interactable && UIWalker.GroupsInteractable(transform);

    public bool IsActive() => isActiveAndEnabled;

    protected SelectionState currentSelectionState
    {
        get
        {
            // The order sets the priority: disabled beats pressed, and pressed beats highlighted.
            // With the pointer down and inside, a blocking canvas group gives Disabled; the flags
            // are kept, so lifting the block during the same press gives Pressed again.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake() => UIUtil.Rect(this);

    /// <summary>The graphic that shows the state: the target graphic, else the graphic on the same object.</summary>
    Graphic? StateGraphic => targetGraphic ?? gameObject.GetComponent<Graphic>();

    /// <summary>
    /// Instant forces the transition even for an unchanged state and skips the colour fade.
    /// </summary>
    protected internal override void OnEnable() => RefreshState(instant: true);

    protected internal override void OnDisable()
    {
        // Cleared here so that a press or hover from before the disable cannot colour the state
        // after the next enable.
        _pointerDown = false;
        _pointerInside = false;
        _shown = null;
        // White is the neutral tint, since tints multiply into the graphic's colour; the zero
        // duration applies it without a fade.
        if (transition == Transition.ColorTint && StateGraphic is { } g) g.CrossFadeColor(Color.white, 0, true, true);
    }

    // Canvas groups change without telling anyone; the state is checked each frame.
    protected internal override void LateUpdate() => RefreshState(instant: false);

    protected void RefreshState(bool instant)
    {
        if (!isActiveAndEnabled) return;
        var state = currentSelectionState;
        // LateUpdate comes through here each frame; without this test it would restart the fade or
        // resend the trigger every time.
        if (_shown == state && !instant) return;
        _shown = state;
        DoStateTransition(state, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                var graphic = StateGraphic;
                if (graphic == null) return;
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                };
                // With the default block, a press gives 0.78 grey times 1, faded over 0.1.
                graphic.CrossFadeColor(c * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (StateGraphic is not Image img) return;
                // Normal assigns null because SpriteState holds no sprite for it.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
            case Transition.Animation:
                // Looked up on this object, even when the target graphic sits on another one.
                var anim = gameObject.GetComponent<UIAnimator>();
                if (anim == null || !anim.isActiveAndEnabled) return;
                var trigger = state switch
                {
                    SelectionState.Highlighted => animationTriggers.highlightedTrigger,
                    SelectionState.Pressed => animationTriggers.pressedTrigger,
                    SelectionState.Selected => animationTriggers.selectedTrigger,
                    SelectionState.Disabled => animationTriggers.disabledTrigger,
                    _ => animationTriggers.normalTrigger,
                };
                anim.SetTrigger(trigger);
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // Recorded even while not interactable; currentSelectionState then still answers Disabled.
        _pointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        // During a held press this changes nothing on screen, but the later release then leads to
        // Normal instead of Highlighted.
        _pointerInside = false;
        RefreshState(instant: false);
    }
}

/// <summary>A pressable element raising <see cref="onClick"/> when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    /// <summary>Listeners are not copied with a template; add them to each copy.</summary>
    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();

    void Press()
    {
        // Checked at the moment of the click, because a canvas group may have changed since the
        // last refresh.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
