using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// The short "ad break" popup shown before an interstitial; the player closes it by hand. The component sits on
/// the popup's body, so every opening activates it and picks a message picture other than the one shown last
/// (also across runs: the last index is stored).
/// </summary>
public sealed partial class PopUpAdBreak : Behaviour
{
    private static PopUpAdBreak? _instance
    {
        get => Runtime.Current.Instances.Get<PopUpAdBreak>();
        set => Runtime.Current.Instances.Set(value);
    }

    /// <summary>The one popup; null when the scene has none.</summary>
    public static PopUpAdBreak? Instance => Object.IsAlive(_instance) ? _instance : null;

    /// <summary>Run when the player closes the popup.</summary>
    [DontCopy] public Action? onClosed;

    public const string adBreakMessage = "AD_BREAK_MESSAGE_INDEX";

    /// <summary>The visible body of the popup (this component's own object unless set otherwise).</summary>
    public GameObject? bodyObj;

    /// <summary>Index of the message picture shown last.</summary>
    public int preIndex = -1;

    public List<Sprite> messageSprites = new();

    /// <summary>
    /// Paints the message pictures the first time the popup opens (megabytes of pixels a player who never sees an
    /// ad break should not hold); pictures already in <see cref="messageSprites"/> are used as they are.
    /// </summary>
    [DontCopy] public Func<List<Sprite>>? paintMessages;

    /// <summary>The dice for the picture; replaceable for tests.</summary>
    [DontCopy] public Random Random = new();

    public bool IsOpen => bodyObj is { } body && Object.IsAlive(body) && body.activeSelf;

    protected override void Awake()
    {
        base.Awake();
        preIndex = Prefs.GetInt(adBreakMessage, -1);
        WireCloseButton();
        bodyObj ??= gameObject;
        var duplicate = Object.IsAlive(_instance) && _instance != this;
        bodyObj.SetActive(false);
        if (duplicate)
        {
            // The holder made for the popup goes with it; a popup placed in a shared canvas goes alone.
            var holder = transform.root.gameObject;
            Destroy(holder.GetComponent<AdBreakManager>() is not null ? holder : gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject); // keeps the popup's whole root: give it a canvas of its own
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        PickPicture();
    }

    void PickPicture()
    {
        if (messageSprites.Count == 0 && paintMessages != null) messageSprites.AddRange(paintMessages());
        if (messageSprites.Count == 0) return;
        var index = PickMessageIndex(messageSprites.Count, preIndex, Random);
        preIndex = index;
        Prefs.SetInt(adBreakMessage, index);
        ShowPicture(messageSprites[index]);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        // The duplicate a reloaded scene builds is still referenced by that scene's ad objects; its pictures
        // (megabytes of pixels) must not stay with it.
        messageSprites.Clear();
        base.OnDestroy();
    }

    /// <summary>A random index in [0, count) other than <paramref name="previous"/>; with one picture, that one.</summary>
    public static int PickMessageIndex(int count, int previous, Random random)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "no message pictures");
        if (count == 1) return 0;
        int index;
        do index = random.Next(count);
        while (index == previous);
        return index;
    }

    public void Open()
    {
        if (bodyObj is null) return;
        // A body apart from this component does not wake it, so the picture is picked here.
        if (bodyObj != gameObject && !bodyObj.activeSelf) PickPicture();
        bodyObj.SetActive(true);
    }

    public void Close()
    {
        bodyObj?.SetActive(false);
        onClosed?.Invoke();
    }

    partial void WireCloseButton();
    partial void ShowPicture(Sprite picture);
}
