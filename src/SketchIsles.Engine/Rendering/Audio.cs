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
/// still counted so tests can see that a sound was asked for. Backend, switch and volume belong to the current run.
/// </summary>
public static class Audio
{
    sealed class State
    {
        public IAudioBackend? Backend;
        public bool Muted;
        public float Volume = 1f;
        public Action<string>? Played;
    }

    static State S => RunLocal<State>.Value;

    /// <summary>Set by the host; null means silent.</summary>
    public static IAudioBackend? Backend
    {
        get => S.Backend;
        set => S.Backend = value;
    }

    /// <summary>All sounds off (the settings' sound switch).</summary>
    public static bool muted { get => S.Muted; set => S.Muted = value; }

    public static float volume { get => S.Volume; set => S.Volume = value; }

    /// <summary>Raised for every sound asked for, muted or not (its name).</summary>
    public static event Action<string>? played { add => S.Played += value; remove => S.Played -= value; }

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
        var s = S;
        s.Played?.Invoke(name);
        if (s.Muted || s.Backend == null) return;
        float v = Math.Clamp(s.Volume * volumeScale, 0f, 1f);
        if (v <= 0f) return;
        try
        {
            s.Backend.Play(name, v);
        }
        catch (Exception e)
        {
            // A sound must never break the game.
            Log.Warning($"Sound '{name}' failed: {e.Message}");
        }
    }
}
