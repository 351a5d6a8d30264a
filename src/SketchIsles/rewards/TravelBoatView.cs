using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Rewards;

/// <summary>
/// The boat's own motion: the deck rocks on the water all the time, and the sail is hoisted when the boat is made
/// ready to leave and lowered once it is back. Frame time only; nothing here is stored.
/// </summary>
public class TravelBoatView : Behaviour
{
    /// <summary>The rocking part of the boat; the traveller stands on it.</summary>
    public Transform? Deck;
    /// <summary>The sail, scaled up from its boom when hoisted.</summary>
    public Transform? Sail;
    public float rollDegrees = 4f;
    public float pitchDegrees = 2f;
    public float bob = 0.35f;
    /// <summary>How much of the sail shows while it is lowered.</summary>
    public float loweredSail = 0.3f;
    public float sailSeconds = 1.2f;

    [DontCopy] float _sail;
    [DontCopy] float _sailTarget;
    [DontCopy] float _phase;

    protected override void Awake()
    {
        _sail = _sailTarget = loweredSail;
        _phase = 0.7f;
    }

    protected override void Start() => ApplySail();

    /// <summary>Hoists (<paramref name="up"/>) or lowers the sail, at once or over <see cref="sailSeconds"/>.</summary>
    public void SetSail(bool up, bool animate)
    {
        _sailTarget = up ? 1f : loweredSail;
        if (!animate) _sail = _sailTarget;
        ApplySail();
    }

    protected override void Update()
    {
        float t = Time.time + _phase;
        if (Deck != null)
        {
            Deck.localRotation = Quat.Euler(pitchDegrees * MathF.Sin(t * 0.9f + 1f), 0, rollDegrees * MathF.Sin(t * 1.3f));
            Deck.localPosition = new Vector3(0, bob * MathF.Sin(t * 1.7f), 0);
        }
        if (_sail != _sailTarget)
        {
            float step = (1f - loweredSail) * Time.deltaTime / Math.Max(0.01f, sailSeconds);
            _sail = _sail < _sailTarget ? Math.Min(_sailTarget, _sail + step) : Math.Max(_sailTarget, _sail - step);
            ApplySail();
        }
    }

    void ApplySail()
    {
        if (Sail != null) Sail.localScale = new Vector3(1f, _sail, 1f);
    }
}
