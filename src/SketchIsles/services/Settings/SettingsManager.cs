using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.UI;

namespace SketchIsles.Services;

/// <summary>Wires the settings panel: the sound and vibration switches and the social link's one-time reward.</summary>
public class SettingsManager : Behaviour
{
    public SettingsPanel? _settingsPanel;
    public List<SoundSource> _audioSources = new();
    public const int INSTA_RWD = 100;

    protected override void Start()
    {
        SetMuted(!SoundActive.Value);
        if (_settingsPanel == null) return;
        _settingsPanel.SoundToggle?.SetValue(SoundActive.Value);
        _settingsPanel.VibrationToggle?.SetValue(VibrationActive.Value);
        if (_settingsPanel.SoundToggle != null)
            _settingsPanel.SoundToggle.OnValueChanged += v =>
            {
                SoundActive.Value = v;
                SetMuted(!v);
            };
        if (_settingsPanel.VibrationToggle != null)
            _settingsPanel.VibrationToggle.OnValueChanged += v => VibrationActive.Value = v;
        if (_settingsPanel.InstagramLink != null) _settingsPanel.InstagramLink.OnClickLink += OnLinkTapped;
    }

    void SetMuted(bool muted)
    {
        foreach (var s in _audioSources)
            if (s != null) s.mute = muted;
        // Sounds played without a source of their own go through the same switch.
        Audio.muted = muted;
    }

    void OnLinkTapped()
    {
        _settingsPanel!.SetInstagramRewardActive(false);
        PayLinkRewardOnce();
    }

    /// <summary>Pays the link's reward unless it was paid before; every handler of the link calls this.</summary>
    internal static void PayLinkRewardOnce()
    {
        if (!InstagramFollowButtonTapped.Value)
            TotalCoinObserver.Singleton?.Earn(INSTA_RWD, CoinSource.SettingsLink);
        InstagramFollowButtonTapped.Value = true;
    }
}

/// <summary>Shows the link's reward marker until the first tap, and pays like <see cref="SettingsManager"/> (once in total).</summary>
public class CoinRewardManager : Behaviour
{
    public SettingsPanel? _settingsPanel;
    public const int INSTA_RWD = 100;

    protected override void Start()
    {
        if (_settingsPanel == null) return;
        _settingsPanel.SetInstagramRewardActive(!InstagramFollowButtonTapped.Value);
        if (_settingsPanel.InstagramLink != null)
            _settingsPanel.InstagramLink.OnClickLink += () =>
            {
                _settingsPanel.SetInstagramRewardActive(false);
                SettingsManager.PayLinkRewardOnce();
            };
    }
}

/// <summary>A button that opens an address, then tells its listeners; an address that was not opened tells no one.</summary>
public class UrlLink : Behaviour
{
    public string _url = "";
    public Action OnClickLink = () => { };

    public void OnClick()
    {
        // Listeners pay for a visit, so a refused address or a browser that did not start earns nothing.
        if (UrlOpener.OpenURL(_url)) OnClickLink();
    }
}

/// <summary>The settings panel's parts.</summary>
public class SettingsPanel : Behaviour
{
    public ToggleMobileUI? _soundToggle;
    public ToggleMobileUI? _vibrationToggle;
    public UrlLink? _instagramLink;
    public GameObject? _firstInstagramLinkTapReward;

    public ToggleMobileUI? SoundToggle => _soundToggle;
    public ToggleMobileUI? VibrationToggle => _vibrationToggle;
    public UrlLink? InstagramLink => _instagramLink;

    public bool IsShown => gameObject.activeSelf;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    public void SetInstagramRewardActive(bool active) => UIBuilder.SetActive(_firstInstagramLinkTapReward, active);
}
