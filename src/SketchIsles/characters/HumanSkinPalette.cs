using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Characters;

/// <summary>The row of skins to draw with. Locked entries open for the current drawing after a rewarded ad.</summary>
public class HumanSkinPalette : Behaviour
{
    public List<SkinPaletteToggle> _skinToggles = new();
    [DontCopy] int _selected;
    public Action<int>? OnSelectedChange;
    [DontCopy] List<bool> _unlockStateOnStart = new();
    [DontCopy] bool _started;

    public int Selected => _selected;

    protected override void Start() => Setup();

    /// <summary>Records each toggle's starting lock and connects it (once; also run by the flows before first use).</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        foreach (var t in _skinToggles)
        {
            _unlockStateOnStart.Add(t.IsUnlocked);
            t.Init();
            var entry = t;
            entry.Toggle?.onValueChanged.AddListener(on =>
            {
                if (on) Select(entry.SkinIndex);
            });
            if (!entry.IsUnlocked && entry.UnlockButton != null)
                entry.UnlockButton.onClick.AddListener(() =>
                {
                    var ads = Object.IsAlive(RewardIntegrator.Singleton) ? RewardIntegrator.Singleton : null;
                    if (ads == null)
                    {
                        Log.Warning("no rewarded ads here; skin stays locked");
                        return;
                    }
                    ads.ShowReward(() =>
                    {
                        if (!entry) return;
                        entry.IsUnlocked = true;
                        if (entry.Toggle != null) entry.Toggle.isOn = true;
                    });
                });
        }
    }

    public void Select(int index)
    {
        _selected = index;
        Log.Info("selected!: " + index);
        OnSelectedChange?.Invoke(index);
    }

    /// <summary>Locks again what an ad unlocked and goes back to the first skin (after each confirmed drawing).</summary>
    public void Reset()
    {
        Setup();
        for (int i = 0; i < _skinToggles.Count; i++) _skinToggles[i].IsUnlocked = _unlockStateOnStart[i];
        if (_skinToggles.Count > 0 && _skinToggles[0].Toggle is { } first)
        {
            if (first.isOn) Select(_skinToggles[0].SkinIndex);
            else first.isOn = true;
        }
    }
}
