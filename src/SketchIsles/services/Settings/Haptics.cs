using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>The platform's haptic feedback.</summary>
public interface IHaptics
{
    void LightImpact();
}

/// <summary>The run's haptics and a count of the impacts asked for.</summary>
public static class PlatformHaptics
{
    sealed class State
    {
        public IHaptics? Backend;
        public int Impacts;
    }

    static State S => RunLocal<State>.Value;

    /// <summary>What makes an impact felt or seen; the camera nudge in the game scene.</summary>
    public static IHaptics? Backend
    {
        get => S.Backend;
        set => S.Backend = value;
    }

    public static int Impacts => S.Impacts;

    internal static void LightImpact()
    {
        S.Impacts++;
        S.Backend?.LightImpact();
    }
}

/// <summary>The single entry point of haptic feedback: only when the remote switch and the player's switch are both on.</summary>
public class TapticActiveManager : Behaviour
{
    public static TapticActiveManager? Singleton { get => SingletonSlot.Get<TapticActiveManager>(); set => SingletonSlot.Set(value); }

    public bool IsActivated { get; set; } = true;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (Singleton == this) DontDestroyOnLoad(gameObject);
    }

    public void Impact()
    {
        if (RemoteConfigDataStore.Instance?.Vibration.Value == true && VibrationActive.Value) PlatformHaptics.LightImpact();
    }
}

/// <summary>
/// The desktop's stand-in for a light vibration: a short, small shake of the main camera, only when the player asked
/// for it in the settings.
/// </summary>
public sealed class CameraNudgeHaptics : IHaptics
{
    public void LightImpact()
    {
        if (!DesktopSettings.HapticNudge) return;
        var cam = Camera.main;
        if (cam == null) return;
        var nudge = cam.gameObject.GetComponent<CameraNudge>() ?? cam.gameObject.AddComponent<CameraNudge>();
        nudge.Begin();
    }
}

/// <summary>Moves the camera a little off its place and back within a tenth of a second, on real time.</summary>
public sealed class CameraNudge : Behaviour
{
    const float Duration = 0.1f, Amount = 0.25f;
    float _left;
    System.Numerics.Vector3 _offset;

    /// <summary>How far the view stands off its place now.</summary>
    public System.Numerics.Vector3 Offset => _offset;

    public void Begin()
    {
        if (_left > 0) return;
        _left = Duration;
    }

    protected override void LateUpdate()
    {
        // Undo last frame's offset first: the camera manager may have moved the camera since.
        transform.localPosition -= _offset;
        _offset = default;
        if (_left <= 0) return;
        _left -= Time.unscaledDeltaTime;
        var k = MathF.Sin(MathF.Max(0, _left) / Duration * MathF.PI);
        _offset = new System.Numerics.Vector3(Amount * k, 0, 0);
        transform.localPosition += _offset;
    }
}
