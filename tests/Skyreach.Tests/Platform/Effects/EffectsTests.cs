/*
 * Checks particle emission, lifetime and repeatability, and the limits of beams and lines. Each
 * test runs a headless host with its own frame time, so expected counts follow from frames times
 * seconds.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Effects;

public class EffectsTests
{
    [Fact]
    public void A_burst_lives_its_lifetime_falls_under_gravity_and_then_the_system_stops()
    {
        using var host = new HeadlessHost(seed: 5, frameTime: 0.05f);
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst { time = 0f, count = 20 }];
        ps.startLifetimeMin = ps.startLifetimeMax = 0.5f;
        ps.startSpeedMin = ps.startSpeedMax = 0f;
        ps.gravityModifier = 1f;
        ps.duration = 0.2f;
        ps.Play();
        // A lifetime of 0.5 s is ten frames of 0.05 s. After five frames the 0.2 s duration is
        // over, yet the system still counts as playing because particles live. After eleven frames
        // they are gone and it stops.
        host.Step();
        Assert.Equal(20, ps.particleCount);
        var y0 = ps.Particles[0].position.Y;
        host.Step(4);
        // Start speed is zero, so gravity alone accounts for the drop.
        Assert.True(ps.Particles[0].position.Y < y0 - 0.1f, "particles fall");
        Assert.True(ps.isPlaying);
        host.Step(6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Emission_over_time_follows_the_rate_and_never_passes_the_cap()
    {
        using var host = new HeadlessHost(seed: 5, frameTime: 0.1f);
        var ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
        ps.rateOverTime = 20f;
        ps.loop = true;
        ps.startLifetimeMin = ps.startLifetimeMax = 100f;
        ps.maxParticles = 30;
        host.Step(10);
        // Ten frames of 0.1 s at 20 per second give 20, with one either way for rounding. Another
        // ten would make 40, but the cap holds it at 30; nothing dies, as lifetimes are 100 s.
        Assert.Equal(20, ps.particleCount, tolerance: 1);
        host.Step(10);
        Assert.Equal(30, ps.particleCount);
        ps.Stop(clear: true);
        host.Step();
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        float[] Run()
        {
            using var host = new HeadlessHost(seed: 11, frameTime: 0.02f);
            var ps = new GameObject("Fire").AddComponent<ParticleSystem>();
            ps.shape = ParticleShape.Sphere;
            host.Step(30);
            // Sizing the array by the live count makes a difference in number fail as well as one
            // in position.
            var xs = new float[ps.particleCount];
            for (var i = 0; i < xs.Length; i++) xs[i] = ps.Particles[i].position.X;
            return xs;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_beam_is_drawn_no_longer_than_its_maximum_and_a_line_keeps_its_points()
    {
        using var host = new HeadlessHost();
        var beam = new GameObject("Laser").AddComponent<BeamEffect>();
        beam.maxLength = 10f;
        beam.SetEndpoints(Vector3.Zero, new Vector3(0, 0, 50));
        // The 50-unit beam is cut to 10 along its own direction; the next one is 5 long and is
        // left as given.
        Assert.Equal(new Vector3(0, 0, 10), beam.DrawnEnd);
        beam.SetEndpoints(Vector3.Zero, new Vector3(3, 0, 4));
        Assert.Equal(new Vector3(3, 0, 4), beam.DrawnEnd);

        var line = new GameObject("Rope").AddComponent<LineRenderer>();
        line.positionCount = 40;
        line.SetPosition(39, new Vector3(1, 2, 3));
        // With 40 points the last index is 39. Writing to 40 is ignored and reading it gives zero;
        // neither throws.
        line.SetPosition(40, new Vector3(9, 9, 9));
        Assert.Equal(new Vector3(1, 2, 3), line.GetPosition(39));
        Assert.Equal(Vector3.Zero, line.GetPosition(40));
    }
}
