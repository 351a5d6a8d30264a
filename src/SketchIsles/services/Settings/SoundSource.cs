using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>A sound on a scene object that can be muted on its own (the settings mute every listed source).</summary>
public class SoundSource : Behaviour
{
    public SoundId clip = SoundId.Tap;
    public float volume = 1f;
    public bool mute;

    public int PlayCount { get; private set; }

    /// <summary>Plays the sound from its start.</summary>
    public void Play()
    {
        PlayCount++;
        if (mute) return;
        Audio.Play(clip, volume);
    }
}
