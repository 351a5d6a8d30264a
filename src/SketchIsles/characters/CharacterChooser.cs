using System.Collections;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Characters;

/// <summary>One entry of the character chooser: a toggle showing a character's icon.</summary>
public class CharacterChooserToggle : Behaviour
{
    public Toggle? _toggle;
    public RawImage? _main;

    public Toggle? Toggle => _toggle;

    public void SetTexture(Texture? texture)
    {
        if (_main != null) _main.texture = texture;
    }
}

/// <summary>Lists character icons as toggles; OK reports the index of the one chosen (−1 for none).</summary>
public class CharacterChooser : Behaviour
{
    public ToggleGroup? _toggleGroup;
    public CharacterChooserToggle? _togglePref;
    public Button? _okBtn;
    [DontCopy] List<CharacterChooserToggle> _toggles = new();
    public Action<int> OnOkClicked = _ => { };
    [DontCopy] bool _started;

    public IReadOnlyList<CharacterChooserToggle> Toggles => _toggles;

    protected override void Start() => Setup();

    void Setup()
    {
        if (_started) return;
        _started = true;
        _togglePref?.gameObject.SetActive(false);
        _okBtn?.onClick.AddListener(() => OnOkClicked(ChosenIndex()));
    }

    /// <summary>The index of the first toggle that is on, or −1.</summary>
    public int ChosenIndex() => _toggles.FindIndex(t => t && t.Toggle != null && t.Toggle.isOn);

    /// <summary>Shows one toggle per icon, in the icons' order, with the first one on.</summary>
    public void Init(IReadOnlyList<Texture?> icons)
    {
        Setup();
        foreach (var t in _toggles)
            if (t)
            {
                t.transform.SetParent(null, false);
                Destroy(t.gameObject);
            }
        _toggles.Clear();
        if (_togglePref == null) return;
        var parent = _togglePref.transform.parent;
        for (int i = icons.Count - 1; i >= 0; i--)
        {
            var copy = Instantiate(_togglePref, parent);
            copy.SetTexture(icons[i]);
            copy.transform.SetAsFirstSibling();
            if (copy.Toggle != null)
            {
                copy.Toggle.isOn = false;
                copy.Toggle.group = _toggleGroup;
            }
            _toggles.Insert(0, copy);
            copy.gameObject.SetActive(true);
        }
        SetOnTop();
    }

    /// <summary>Turns the first toggle on, now and again one physics step later (after the group has settled).</summary>
    public void SetOnTop()
    {
        TurnFirstOn();
        if (isActiveAndEnabled) StartRoutine(Again());
    }

    IEnumerator Again()
    {
        yield return new WaitForSeconds(0.02f);
        TurnFirstOn();
    }

    void TurnFirstOn()
    {
        if (_toggles.Count > 0 && _toggles[0] && _toggles[0].Toggle is { } t) t.isOn = true;
    }
}
