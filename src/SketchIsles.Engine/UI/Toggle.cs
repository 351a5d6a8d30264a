namespace SketchIsles.Engine.UI;

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }
    public sealed class ToggleEvent : UIEvent<bool> { }

    bool _isOn = true;
    ToggleGroup? _group;

    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic;

    /// <summary>Raised with the new value; listeners are not copied with a template.</summary>
    public ToggleEvent onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            SetToggleGroup(value, setMemberValue: true);
            PlayEffect(true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool send)
    {
        if (_isOn == value) return;
        // Stored before the group is told. When B goes on while A is on, A's own Set finds B on
        // through AnyTogglesOn and may stay off. A's event is raised before B's.
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && IsActive())
        {
            // In a group that cannot be empty, switching the last one off leaves it on.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, send);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        // Sends the value the group settled on, not the one asked for: switching off the last
        // toggle of a group that forbids it raises the event with true.
        if (send) onValueChanged.Invoke(_isOn);
    }

    void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        _group?.UnregisterToggle(this);
        // Enabling and disabling pass false, so _group survives a disable and the toggle can
        // rejoin it later.
        if (setMemberValue) _group = newGroup;
        // Must come before NotifyToggleOn, which ignores toggles that are not registered.
        if (newGroup != null && IsActive()) newGroup.RegisterToggle(this);
        // A toggle that joins while on wins over those already there, and they raise their events.
        if (newGroup != null && _isOn && IsActive()) newGroup.NotifyToggleOn(this, true);
    }

    void PlayEffect(bool instant)
    {
        if (graphic == null) return;
        graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, setMemberValue: false);
        // Instant, so the mark matches the value from the start instead of fading in.
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        SetToggleGroup(null, setMemberValue: false);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    [DontCopy] readonly List<Toggle> _toggles = new();

    /// <summary>
    /// Read when a toggle is switched off; changing it does not touch the toggles by itself.
    /// </summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> toggles => _toggles;

    public void RegisterToggle(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    public void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Switches every other toggle off after <paramref name="toggle"/> went on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle)) return;
        // Works on a copy, because a listener may disable a toggle and so change the list during
        // the loop.
        foreach (var t in _toggles.ToArray())
        {
            if (t == toggle) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.isOn);
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    /// <summary>A group that may not be empty starts with its first toggle on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            _toggles[0].isOn = true;
            // Toggle.Set skips the group when either is inactive, so the group is notified here as
            // well; toggles already off ignore it.
            NotifyToggleOn(_toggles[0]);
        }
        // Copied to a list before any toggle changes, since ActiveToggles is evaluated lazily. The
        // earliest registered one stays on.
        var on = ActiveToggles().ToList();
        if (on.Count > 1)
        {
            var first = on[0];
            foreach (var t in on.Skip(1)) if (t != first) t.isOn = false;
        }
    }

    protected internal override void Start() => EnsureValidState();
}
