using SketchIsles.Engine;

namespace SketchIsles.Stage.Markers;

/// <summary>A press receiver, in the world (with a collider) or on the interface: raises its scene event, then <see cref="OnTap"/>.</summary>
public class TappableObject : Behaviour, IPointerDownHandler
{
    /// <summary>Set while the scene is composed.</summary>
    public Action? _onTap;

    public Action OnTap = delegate { };

    public void OnPointerDown(PointerEventData eventData) => Tap();

    /// <summary>What a press does; also for callers that press it themselves.</summary>
    public void Tap()
    {
        _onTap?.Invoke();
        OnTap();
    }
}

/// <summary>The tappable icon shown over a field: its picture, a pointing-finger hint and the press receiver.</summary>
public class IconPop : Behaviour
{
    public Engine.UI.Image? Icon;
    public GameObject? FingerNav;
    public TappableObject? Tappable;
}
