/*
 * Steps a headless host through game time and checks the life of a particle burst: when it leaves,
 * how it moves and fades, how it ends and whether it can be repeated. Effect builds an emitter
 * with known settings. AddComponent only makes the burst pending; it leaves on the next frame, or
 * at once through Play, so a test does one or the other before it looks at particles.
 */
using System.Numerics;

namespace SketchIsles.Engine.Tests.Rendering;

public class ParticleEffectTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The setup runs after AddComponent but before any frame, so its settings still shape the
    /// first burst.
    /// </summary>
    ParticleEffect Effect(Action<ParticleEffect>? setup = null, Vector3? at = null)
    {
        var go = new GameObject("fx");
        go.transform.position = at ?? new Vector3(0, 10, 0);
        var fx = go.AddComponent<ParticleEffect>();
        fx.count = 30;
        fx.lifetimeMin = 0.5f;
        fx.lifetimeMax = 1.0f;
        fx.seed = 42;
        setup?.Invoke(fx);
        return fx;
    }

    [Fact]
    public void The_burst_leaves_on_the_first_frame_with_settings_made_after_creation()
    {
        var fx = Effect(f => f.count = 12);
        // Already playing with no particles yet: the flag also covers a burst that is waiting for
        // its first frame.
        Assert.True(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);
        _host.RunFrames(1);
        Assert.Equal(12, fx.particleCount);
        Assert.All(fx.particles, p => Assert.Equal(new Vector3(0, 10, 0), p.position));
    }

    [Fact]
    public void Particles_die_after_their_lifetime_of_game_time()
    {
        var fx = Effect();
        _host.RunFrames(1);
        // 0.4 s is below the shortest lifetime of 0.5 s, so all 30 live; with 0.7 s more the clock
        // passes 1.1 s, beyond the longest of 1.0 s.
        _host.Advance(0.4f);
        Assert.Equal(30, fx.particleCount);
        _host.Advance(0.7f);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void Nothing_moves_while_game_time_stands_still()
    {
        var fx = Effect();
        _host.RunFrames(2);
        var before = fx.particles.Select(p => p.position).ToArray();
        // The time scale is static, so the finally block restores it; otherwise later tests would
        // run with a stopped clock.
        Time.timeScale = 0;
        try
        {
            _host.Advance(2f);
        }
        finally
        {
            Time.timeScale = 1;
        }
        Assert.Equal(before, fx.particles.Select(p => p.position).ToArray());
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        var fx = Effect(f =>
        {
            // With no launch speed and no drag, gravity alone moves the particles. The 0.3 s below
            // stay under the shortest lifetime, which matters because Assert.All also passes on an
            // empty list.
            f.speedMin = f.speedMax = 0;
            f.drag = 0;
            f.gravity = 10;
        });
        _host.RunFrames(1);
        _host.Advance(0.3f);
        Assert.All(fx.particles, p => Assert.True(p.position.Y < 10 && p.velocity.Y < 0));
    }

    [Fact]
    public void A_throw_away_copy_removes_itself_when_its_burst_is_over()
    {
        var template = Effect(f => f.destroyOnFinish = true);
        // Switched off before its first frame, the template never bursts and so does not remove
        // itself; the copy starts inactive too and has to be activated.
        template.gameObject.SetActive(false);
        var copy = Object.Instantiate(template.gameObject);
        copy.SetActive(true);
        _host.RunFrames(1);
        Assert.True(copy.GetComponent<ParticleEffect>()!.particleCount > 0);
        _host.Advance(1.2f);
        // Engine objects convert to bool: a destroyed one counts as false although the reference
        // is not null.
        Assert.False(copy);
        Assert.True(template.gameObject);
    }

    [Fact]
    public void Stop_clears_the_burst_and_cancels_a_pending_one()
    {
        var fx = Effect();
        // Stopped before any frame has run, so there is only a pending burst to cancel; after
        // Play, further down, there are live particles to clear.
        fx.Stop();
        _host.RunFrames(1);
        Assert.False(fx.isPlaying);
        fx.Play();
        Assert.True(fx.particleCount > 0);
        fx.Stop();
        Assert.Equal(0, fx.particleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        var a = Effect();
        var b = Effect();
        // Both effects burst in the same frames, so drawing from one shared random sequence would
        // give them different particles.
        _host.RunFrames(5);
        Assert.Equal(a.particles.Select(p => p.position), b.particles.Select(p => p.position));
    }

    [Theory]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    public void Upward_shapes_never_shoot_downwards(ParticleShape shape)
    {
        var fx = Effect(f =>
        {
            f.shape = shape;
            f.coneAngle = 20;
            f.count = 200;
        });
        fx.playOnAwake = false;
        fx.Play();
        // No frame has run since Play, so these are launch velocities that gravity has not yet
        // changed. For the cone, the dot product with up must reach cos 20°, about 0.94: coneAngle
        // is measured from the axis, not across the whole opening.
        Assert.All(fx.particles, p => Assert.True(p.velocity.Y >= 0));
        if (shape == ParticleShape.Cone)
            Assert.All(fx.particles, p => Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitY) >= MathF.Cos(20 * MathF.PI / 180) - 1e-4f));
    }

    [Fact]
    public void Particles_fade_out_towards_the_end_of_their_life()
    {
        var fx = Effect();
        var young = new Particle { lifetime = 1, age = 0.1f, color = Color.white };
        var old = new Particle { lifetime = 1, age = 0.95f, color = Color.white };
        Assert.Equal(1f, fx.DrawColor(young).a, 3);
        Assert.True(fx.DrawColor(old).a < 0.2f);
    }
}
