using SketchIsles.Engine;

namespace SketchIsles.UI;

/// <summary>Interface sounds, through the engine's player (silent without a sound card or a window).</summary>
public static class UISounds
{
    /// <summary>Played when a buy button is tapped.</summary>
    public static readonly Action Tap = () =>
    {
        if (SketchIsles.Services.SoundManager.Singleton is { } sounds) sounds.PlayTapSE();
        else Audio.Play(SoundId.Tap);
    };
}
