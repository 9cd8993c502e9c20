/*
 * Runs particle emitters on a headless host with rendering on and a fixed 0.05 s frame, so that
 * times turn into whole frame counts. A test configures an emitter through the shared helper,
 * steps the host, then compares the live particle count and the world draw commands with values
 * worked out by hand. Equal minimum and maximum settings take the randomness out wherever an exact
 * position, size or colour is expected.
 */
using Cobbleway.Engine;

namespace Cobbleway.Engine.Tests.Animation;

[Collection("World")]
public class ParticleEmitterTests
{
    static HeadlessHost NewHost() => new(frameTime: 0.05f) { render = true };

    /// <summary>
    /// Runs the setup before the component is added, since adding it starts the emitter and fires
    /// the bursts due at time 0. Settings made after this returns come too late for that first
    /// burst. The fixed seed makes runs repeatable.
    /// </summary>
    static ParticleEmitter NewEmitter(HeadlessHost host, Action<ParticleEmitter> setup, Vec3 position = default)
    {
        var o = new SceneObject("Sparks");
        o.position = position;
        var e = new ParticleEmitter
        {
            sprite = host.world.sprites.Register(new SpriteDef { name = "spark", pixelWidth = 4, pixelHeight = 4 }),
            randomSeed = 7,
        };
        setup(e);
        o.AddComponent(e);
        return e;
    }

    [Fact]
    public void Never_holds_more_than_its_capacity_and_every_particle_expires_after_a_stop()
    {
        var host = NewHost();
        var e = NewEmitter(host, p =>
        {
            p.maxParticles = 10;
            p.emissionRate = 1000f;
            p.loop = true;
            p.bursts = new[] { new ParticleBurst(0f, 50) };
            p.lifetimeMin = 0.6f;
            p.lifetimeMax = 0.8f;
        });
        // The burst asks for 50 but is cut to the 10 free places; later the rate of 1000 per
        // second asks for 50 more each frame.
        Assert.Equal(10, e.particleCount);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.InRange(e.particleCount, 0, 10);
            Assert.Equal(e.particleCount, host.renderList.WorldCount);
        }
        Assert.Equal(10, e.capacity);
        e.Stop();
        Assert.False(e.isEmitting);
        // Stopping ends emission at once but lets live particles run out, so the wait must exceed
        // the longest lifetime of 0.8 s. Only then does isPlaying turn false.
        host.RunSeconds(0.85);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
        Assert.Equal(0, host.renderList.WorldCount);
    }

    [Fact]
    public void A_burst_falls_under_gravity_fades_and_is_gone_after_its_lifetime()
    {
        var host = NewHost();
        var e = NewEmitter(host, p =>
        {
            p.emissionRate = 0f;
            p.duration = 0.3f;
            p.bursts = new[] { new ParticleBurst(0f, 5) };
            p.speedMin = p.speedMax = 0f;
            p.gravity = new Vec2(0f, -10f);
            p.lifetimeMin = p.lifetimeMax = 0.5f;
            p.endColor = ColorRgba.white.WithAlpha(0f);
            p.startSize = 1f;
            p.endSize = 3f;
        }, new Vec3(2f, 5f, 0f));
        Assert.Equal(5, e.particleCount);
        // Five frames are 0.25 s, half of the 0.5 s lifetime, so alpha going from 1 to 0 stands at
        // 0.5 and size going from 1 to 3 stands at 2.
        host.RunFrames(5);
        Assert.True(e.isPlaying);
        var cmds = host.renderList.World;
        Assert.Equal(5, cmds.Length);
        foreach (var c in cmds)
        {
            Assert.Equal(2f, c.x, 4);
            Assert.InRange(c.y, 4f, 4.8f);       // about half of g t² after 0.25 s
            Assert.Equal(0.5f, c.tint.a, 2);
            Assert.Equal(2f, c.scaleX, 2);
            Assert.Equal(5f, c.depth);           // drawn at the emitter's depth
        }
        // Eleven frames in total make 0.55 s, past both the 0.3 s duration and the 0.5 s lifetime.
        host.RunFrames(6);
        Assert.Equal(0, e.particleCount);
        Assert.False(e.isPlaying);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_flipped_emitter_mirrors_its_directions(float scaleX, float expectedSign)
    {
        var host = NewHost();
        var e = NewEmitter(host, p =>
        {
            p.emissionRate = 0f;
            p.bursts = new[] { new ParticleBurst(0f, 3) };
            p.angleMin = p.angleMax = 0f;
            p.speedMin = p.speedMax = 2f;
        });
        e.gameObject.localScale = new Vec3(scaleX, 1f, 1f);
        // Throws away the burst launched on enable, when the scale was still 1, so the particles
        // measured start under the new scale. At speed 2 for two frames they travel 0.2, to the
        // left when the scale is -1.
        e.Stop(clear: true);
        e.Play();
        host.RunFrames(2);
        foreach (var c in host.renderList.World) Assert.Equal(expectedSign * 0.2f, c.x, 3);
    }

    [Fact]
    public void Looping_repeats_the_bursts_each_cycle_and_local_particles_follow_the_emitter()
    {
        var host = NewHost();
        var e = NewEmitter(host, p =>
        {
            p.emissionRate = 0f;
            p.duration = 0.5f;
            p.loop = true;
            p.bursts = new[] { new ParticleBurst(0f, 2) };
            p.speedMin = p.speedMax = 0f;
            p.lifetimeMin = p.lifetimeMax = 10f;
            p.worldSpace = false;
        });
        host.RunFrames(21);                    // 1.05 s: cycles began at 0, 0.5 and 1.0
        // Three cycles of 2 particles each; the 10 s lifetime keeps the earliest ones alive to be
        // counted.
        Assert.Equal(6, e.particleCount);
        e.gameObject.position = new Vec3(3f, 1f, 0f);
        host.Step();
        // With worldSpace off, particles born at the old position are drawn at the new one.
        foreach (var c in host.renderList.World) Assert.Equal(3f, c.x, 4);
        e.Clear();
        Assert.Equal(0, e.particleCount);
        e.gameObject.SetActive(false);
        Assert.False(e.isPlaying);
    }
}
