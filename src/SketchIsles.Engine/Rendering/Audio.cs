namespace SketchIsles.Engine;

/// <summary>The short sounds the game plays.</summary>
public enum SoundId { Tap, Coin, BuildDone, Unlock, Reward, Error, Pop, Whoosh }

/// <summary>What a host plugs in to make sounds heard.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a named sound at a volume of 0..1; unknown names are ignored.</summary>
    void Play(string name, float volume);
}

/// <summary>
/// Sound playback for the game. Without a backend (headless, or no audio device) every call is silent; calls are
/// still counted so tests can see that a sound was asked for.
/// </summary>
public static class Audio
{
    private static IAudioBackend? _backend;

    /// <summary>Set by the host; null means silent.</summary>
    public static IAudioBackend? Backend
    {
        get => _backend;
        set => _backend = value;
    }

    /// <summary>All sounds off (the settings' sound switch).</summary>
    public static bool muted { get; set; }

    public static float volume { get; set; } = 1f;

    /// <summary>Raised for every sound asked for, muted or not (its name).</summary>
    public static event Action<string>? played;

    public static string NameOf(SoundId id) => id switch
    {
        SoundId.Tap => "tap",
        SoundId.Coin => "coin",
        SoundId.BuildDone => "build_done",
        SoundId.Unlock => "unlock",
        SoundId.Reward => "reward",
        SoundId.Error => "error",
        SoundId.Pop => "pop",
        SoundId.Whoosh => "whoosh",
        _ => id.ToString().ToLowerInvariant(),
    };

    public static void Play(SoundId id, float volumeScale = 1f) => Play(NameOf(id), volumeScale);

    public static void Play(string name, float volumeScale = 1f)
    {
        if (string.IsNullOrEmpty(name)) return;
        played?.Invoke(name);
        if (muted || _backend == null) return;
        float v = Math.Clamp(volume * volumeScale, 0f, 1f);
        if (v <= 0f) return;
        try
        {
            _backend.Play(name, v);
        }
        catch (Exception e)
        {
            // A sound must never break the game.
            Log.Warning($"Sound '{name}' failed: {e.Message}");
        }
    }
}
