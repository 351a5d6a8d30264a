using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Audio;

/// <summary>Plays the generated sounds through Raylib's audio device; a few voices per sound so repeats overlap.</summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 4;
    private readonly Dictionary<string, (Sound main, Sound[] aliases)> _sounds = new();
    private readonly Dictionary<string, int> _next = new();

    private RaylibAudio() { }

    /// <summary>Opens the audio device; null (and one log line) when there is none, and the game runs silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        if (NoSoundCard())
        {
            Log.Info("No sound card: the game runs silent.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs silent.");
            return null;
        }
        var audio = new RaylibAudio();
        foreach (var (name, make) in SoundSynth.Sounds) audio.Load(name, make());
        return audio;
    }

    /// <summary>
    /// Linux says plainly when it has no sound card; opening the device then only fills the terminal with the
    /// sound library's complaints. A sound server (PulseAudio, PipeWire) may still play without a local card.
    /// </summary>
    private static bool NoSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) &&
            (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return false;
        try
        {
            return !File.Exists("/proc/asound/cards") || File.ReadAllText("/proc/asound/cards").Contains("no soundcards");
        }
        catch (IOException)
        {
            return false;
        }
    }

    private unsafe void Load(string name, short[] pcm)
    {
        var data = (short*)Raylib.MemAlloc((uint)(pcm.Length * sizeof(short)));
        for (int i = 0; i < pcm.Length; i++) data[i] = pcm[i];
        var wave = new Wave
        {
            SampleCount = (uint)pcm.Length,
            SampleRate = SoundSynth.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var aliases = new Sound[Voices - 1];
        for (int i = 0; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
        _sounds[name] = (sound, aliases);
    }

    public void Play(string name, float volume)
    {
        if (!_sounds.TryGetValue(name, out var s)) return;
        int k = _next.GetValueOrDefault(name);
        _next[name] = (k + 1) % Voices;
        var voice = k == 0 ? s.main : s.aliases[k - 1];
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (var (main, aliases) in _sounds.Values)
        {
            foreach (var a in aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(main);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
