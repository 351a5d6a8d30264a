using System.Numerics;

namespace SketchIsles.Engine;

public enum ParticleShape
{
    /// <summary>Every direction.</summary>
    Sphere,
    /// <summary>Upwards half of the sphere.</summary>
    Hemisphere,
    /// <summary>Within <see cref="ParticleEffect.coneAngle"/> of the transform's up.</summary>
    Cone,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A burst of coloured quads from the transform's position. Simulated in the frame on game time (so headless runs see
/// the same particles a window draws); the backend only draws them.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public int count = 24;
    public float speedMin = 4f, speedMax = 10f;
    /// <summary>Seconds each particle lives; each gets a random lifetime between the two.</summary>
    public float lifetimeMin = 0.6f, lifetimeMax = 1.2f;
    /// <summary>Units per second squared, pulling down the world's y.</summary>
    public float gravity = 9.8f;
    /// <summary>Velocity lost per second (0 = none, 1 = all within a second).</summary>
    public float drag = 0.5f;
    public float startSize = 0.8f, endSize = 0.1f;
    /// <summary>Each particle takes one of these at random; white when empty.</summary>
    public Color[] colors = { Color.white };
    /// <summary>Particles fade out over their last part of life.</summary>
    public bool fadeOut = true;
    public ParticleShape shape = ParticleShape.Hemisphere;
    public float coneAngle = 30f;
    public bool playOnAwake = true;
    /// <summary>Remove the game object once a played burst has died out (for throw-away copies).</summary>
    public bool destroyOnFinish;
    /// <summary>0 picks a fresh random sequence; any other value repeats the same burst.</summary>
    public int seed;

    [DontCopy] private readonly List<Particle> _particles = new();
    [DontCopy] private Random? _random;
    [DontCopy] private bool _played;
    [DontCopy] private bool _pendingPlay;

    public IReadOnlyList<Particle> particles => _particles;
    public int particleCount => _particles.Count;
    /// <summary>True from Play (or the first enabling with playOnAwake) until the last particle dies.</summary>
    public bool isPlaying => _pendingPlay || _particles.Count > 0;

    protected internal override void OnDisable() => RenderRegistry.Current._effects.Remove(this);

    protected internal override void OnEnable()
    {
        RenderRegistry.Current._effects.Add(this);
        // The burst leaves at the first frame, so settings made right after creation still count.
        if (playOnAwake && !_played) _pendingPlay = true;
    }

    /// <summary>Emits a burst (adding to any particles still alive).</summary>
    public void Play()
    {
        _played = true;
        _pendingPlay = false;
        _random ??= seed != 0 ? new Random(seed) : new Random();
        var origin = transform.position;
        var up = transform.up;
        for (int i = 0; i < count; i++)
        {
            var dir = RandomDirection(up);
            float speed = Lerp(speedMin, speedMax, (float)_random.NextDouble());
            _particles.Add(new Particle
            {
                position = origin,
                velocity = dir * speed,
                lifetime = Math.Max(0.01f, Lerp(lifetimeMin, lifetimeMax, (float)_random.NextDouble())),
                size = startSize,
                color = colors.Length > 0 ? colors[_random.Next(colors.Length)] : Color.white,
            });
        }
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        _pendingPlay = false;
        _particles.Clear();
    }

    protected internal override void Update()
    {
        if (_pendingPlay)
        {
            Play();
            return;
        }
        Simulate(Time.deltaTime);
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0 || _particles.Count == 0)
        {
            FinishIfDone();
            return;
        }
        var g = new Vector3(0, -gravity, 0);
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.velocity = p.velocity * keep + g * dt;
            p.position += p.velocity * dt;
            float t = p.NormalizedAge;
            p.size = Lerp(startSize, endSize, t);
            _particles[i] = p;
        }
        FinishIfDone();
    }

    /// <summary>The colour a particle is drawn with now (its own, faded near the end of its life).</summary>
    public Color DrawColor(in Particle p)
    {
        if (!fadeOut) return p.color;
        float t = p.NormalizedAge;
        float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        return p.color.WithAlpha(p.color.a * Math.Clamp(alpha, 0f, 1f));
    }

    private void FinishIfDone()
    {
        if (destroyOnFinish && _played && _particles.Count == 0 && gameObject) Destroy(gameObject);
    }

    private Vector3 RandomDirection(Vector3 up)
    {
        var r = _random!;
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                // Uniform over the spherical cap around up.
                float cosMax = MathF.Cos(coneAngle * MathF.PI / 180f);
                float z = Lerp(cosMax, 1f, (float)r.NextDouble());
                float phi = (float)r.NextDouble() * MathF.Tau;
                float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                var q = Quaternion.Normalize(FromTo(Vector3.UnitY, up));
                return Vector3.Transform(new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi)), q);
            }
            default:
            {
                Vector3 v;
                do v = new Vector3((float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1, (float)r.NextDouble() * 2 - 1);
                while (v.LengthSquared() > 1 || v.LengthSquared() < 1e-4f);
                v = Vector3.Normalize(v);
                if (shape == ParticleShape.Hemisphere && Vector3.Dot(v, up) < 0) v -= 2 * Vector3.Dot(v, up) * up;
                return v;
            }
        }
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(axis, 1 + d));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
