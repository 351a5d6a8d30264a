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
    /// <summary>
    /// Where the skins an ad unlocked for the drawing in progress are kept, so they stay open for it across a restart
    /// until the drawing is confirmed; empty keeps nothing.
    /// </summary>
    public string _saveKey = "";

    public int Selected => _selected;

    protected override void Start() => Setup();

    /// <summary>Records each toggle's starting lock and connects it (once; also run by the flows before first use).</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        var paid = PaidSkins();
        foreach (var t in _skinToggles)
        {
            _unlockStateOnStart.Add(t.IsUnlocked);
            if (paid.Contains(t.SkinIndex)) t.IsUnlocked = true;
            t.Init();
            var entry = t;
            entry.Toggle?.onValueChanged.AddListener(on =>
            {
                if (on) Select(entry.SkinIndex);
            });
            if (!_unlockStateOnStart[^1] && entry.UnlockButton != null)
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
                        StorePaid(entry.SkinIndex);
                        if (entry.Toggle != null) entry.Toggle.isOn = true;
                    });
                });
        }
    }

    public void Select(int index)
    {
        _selected = index;
        Log.Debug("selected!: " + index);
        OnSelectedChange?.Invoke(index);
    }

    /// <summary>Locks again what an ad unlocked and goes back to the first skin (after each confirmed drawing).</summary>
    public void Reset()
    {
        Setup();
        for (int i = 0; i < _skinToggles.Count; i++) _skinToggles[i].IsUnlocked = _unlockStateOnStart[i];
        if (!string.IsNullOrEmpty(_saveKey)) Prefs.DeleteKey(_saveKey);
        if (_skinToggles.Count > 0 && _skinToggles[0].Toggle is { } first)
        {
            if (first.isOn) Select(_skinToggles[0].SkinIndex);
            else first.isOn = true;
        }
    }

    HashSet<int> PaidSkins()
    {
        var set = new HashSet<int>();
        if (string.IsNullOrEmpty(_saveKey)) return set;
        foreach (var part in Prefs.GetString(_saveKey).Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i)) set.Add(i);
        return set;
    }

    void StorePaid(int skinIndex)
    {
        if (string.IsNullOrEmpty(_saveKey)) return;
        var set = PaidSkins();
        if (!set.Add(skinIndex)) return;
        Prefs.SetString(_saveKey, string.Join(",", set.OrderBy(i => i).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }
}
