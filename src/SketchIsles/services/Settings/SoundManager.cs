/*
 * Offers the tap sound through the run's slot for this type, which Awake claims and OnDestroy
 * releases.
 */
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>Plays the tap sound.</summary>
public class SoundManager : Behaviour
{
    public static SoundManager? Singleton { get => SingletonSlot.Get<SoundManager>(); set => SingletonSlot.Set(value); }

    public SoundSource? _tapSE;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    /// <summary>
    /// Does nothing without a source; a muted source stays silent but still raises its PlayCount.
    /// </summary>
    public void PlayTapSE() => _tapSE?.Play();
}
