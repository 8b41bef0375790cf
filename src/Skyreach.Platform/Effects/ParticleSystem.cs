/*
 * Simulates a pool of particles held in one array, of which the first count entries are live. Play
 * or Emit registers the system with EffectsSystem, which then calls Simulate once a frame until it
 * returns false. Simulate first ages and moves the live particles, then emits new ones through
 * Spawn, so a particle first moves on the frame after its birth. Two flags drive the life cycle:
 * emitting ends at Stop or at the end of the duration, while playing lasts until the last particle
 * has died.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Platform.Effects;

/// <summary>
/// Particles simulated on the CPU: emitted over time and in bursts from a shape, moving under gravity, shrinking or
/// fading towards an end colour and size, drawn by the host as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    public float startSpeedMin = 5f, startSpeedMax = 5f;
    public float startSizeMin = 0.3f, startSizeMax = 0.3f;
    public Color startColor = Color.white;

    /// <summary>Colour at the end of a particle's life (alpha too), blended from its start colour.</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Multiple of world gravity applied to particles.</summary>
    public float gravityModifier;

    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    public float rateOverTime = 10f;
    /// <summary>
    /// Must be in ascending order of time, because Simulate walks the array with a single index.
    /// </summary>
    public ParticleBurst[] bursts = [];
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Cone half-angle in degrees.</summary>
    public float coneAngle = 25f;

    public float shapeRadius = 0.1f;
    public Vector3 boxSize = Vector3.One;
    public int maxParticles = 200;

    /// <summary>Additive particles glow (fire, sparks, flashes); others blend (smoke, dust).</summary>
    public bool additive;

    private Particle[] particles = [];
    private int count;
    /// <summary>
    /// Seconds since emission began; negative while the start delay runs.
    /// </summary>
    private float playTime;
    /// <summary>
    /// Fraction of a particle owed by rateOverTime, kept between frames so that low rates still
    /// emit.
    /// </summary>
    private float emitCarry;
    private int nextBurst;
    private bool playing;
    private bool emitting;

    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public int particleCount => count;

    /// <summary>The live particles; valid until the next frame's simulation.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public float time => playTime;

    public void Play()
    {
        if (particles.Length != maxParticles) Array.Resize(ref particles, Math.Max(0, maxParticles));
        // A smaller maxParticles cuts the array, so count is trimmed to match; particles that
        // still fit live on through a restart.
        count = Math.Min(count, particles.Length);
        playing = true;
        emitting = true;
        // Starting below zero makes the delay part of the same clock: a startDelay of 0.5 starts
        // at -0.5, and emission waits until the clock reaches 0.
        playTime = -startDelay;
        emitCarry = 0f;
        nextBurst = 0;
        engine.Service<EffectsSystem>().Add(this);
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits n particles at once.</summary>
    public void Emit(int n)
    {
        if (particles.Length != maxParticles) Array.Resize(ref particles, Math.Max(0, maxParticles));
        for (var i = 0; i < n; i++) Spawn();
        // An idle system is woken with emitting off, so it only plays out these particles and then
        // stops; one already playing keeps its own emission.
        if (!playing)
        {
            playing = true;
            emitting = false;
            engine.Service<EffectsSystem>().Add(this);
        }
    }

    public override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public override void OnDisable()
    {
        playing = false;
        emitting = false;
        count = 0;
        engine.Service<EffectsSystem>().Remove(this);
    }

    /// <summary>Advances the simulation; false once nothing is left to do.</summary>
    internal bool Simulate(float dt)
    {
        if (!playing) return false;
        var gravity = new Vector3(0f, -9.81f * gravityModifier, 0f);
        // Share of velocity kept this step: drag 2 with dt 0.1 keeps 0.8. The clamp makes a large
        // drag or a long frame stop the particle instead of reversing it.
        var keep = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last live particle fills the gap, and i steps back so that the moved one is
                // still simulated this frame. Removal is cheap, but the order of particles is not
                // kept.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + gravity * dt) * keep;
            p.position += p.velocity * dt;
        }
        if (emitting)
        {
            var before = playTime;
            playTime += dt;
            if (playTime >= 0f)
            {
                // On the frame that crosses the end of the delay only the part after zero counts:
                // from -0.01 with dt 0.016, about 0.006 seconds emit. At rate 10 and 60 frames a
                // second each frame adds about 0.167, so a particle appears roughly every sixth
                // frame.
                emitCarry += rateOverTime * MathF.Min(dt, playTime - MathF.Max(0f, before) + 1e-6f);
                while (emitCarry >= 1f) { Spawn(); emitCarry -= 1f; }
                // Takes every burst now due, so a long frame skips none; a burst listed behind a
                // later one waits for that one.
                while (nextBurst < bursts.Length && bursts[nextBurst].time <= playTime)
                {
                    for (var b = 0; b < bursts[nextBurst].count; b++) Spawn();
                    nextBurst++;
                }
            }
            if (playTime >= duration)
            {
                if (loop)
                {
                    // Subtracting keeps the overshoot, so 1.01 with duration 1 continues at 0.01
                    // and the loop does not drift. The start delay is not repeated.
                    playTime -= duration;
                    nextBurst = 0;
                }
                else emitting = false;
            }
        }
        // Returning false makes EffectsSystem drop this system; a later Play or Emit adds it
        // again.
        if (!emitting && count == 0) playing = false;
        return playing;
    }

    private void Spawn()
    {
        if (particles.Length < maxParticles) Array.Resize(ref particles, maxParticles);
        // At the limit the new particle is silently dropped; live ones are not replaced.
        if (count >= Math.Min(particles.Length, maxParticles)) return;
        var rng = engine.Random;
        var t = transform;
        var dir = Vector3.UnitZ;
        var offset = Vector3.Zero;
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                dir = RandomDirection(rng);
                // Mirrors the lower half onto +Z, so no draw is wasted.
                if (shape == ParticleShape.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                offset = dir * shapeRadius * rng.Value01();
                break;
            case ParticleShape.Cone:
            {
                var spread = MathF.Tan(coneAngle * Mathf.Deg2Rad);
                var a = rng.Range(0f, MathF.PI * 2f);
                // Picks a point on a disc one unit ahead whose radius is the tangent of the
                // half-angle, about 0.466 for 25 degrees. The square root evens out the density
                // over the disc, which would otherwise crowd the centre.
                var r = MathF.Sqrt(rng.Value01()) * spread;
                dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 1f));
                // Reuses the angle of the direction, so particles start on the side they lean
                // towards and fan outwards.
                offset = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * shapeRadius * rng.Value01();
                break;
            }
            case ParticleShape.Box:
                offset = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y,
                    rng.Range(-0.5f, 0.5f) * boxSize.Z);
                dir = Vector3.UnitZ;
                break;
        }
        // Position and velocity are turned into world space once, at birth, so moving the object
        // later does not drag live particles along. The lifetime floor of 0.01 keeps it above zero
        // whatever the range says.
        particles[count++] = new Particle
        {
            position = t.TransformPoint(offset),
            velocity = t.TransformDirection(dir) * rng.Range(startSpeedMin, startSpeedMax),
            lifetime = MathF.Max(0.01f, rng.Range(startLifetimeMin, startLifetimeMax)),
            startSize = rng.Range(startSizeMin, startSizeMax),
            startColor = startColor,
        };
    }

    private static Vector3 RandomDirection(RandomSource rng)
    {
        while (true)
        {
            // Draws from a cube and rejects points outside the unit ball, since the corners would
            // favour diagonal directions. Points very near the centre are rejected too, as their
            // length is too small to divide by reliably.
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1f) return v / MathF.Sqrt(l);
        }
    }

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.startColor, endColor, p.Progress);

    /// <summary>A particle's size now.</summary>
    public float SizeOf(in Particle p) => p.startSize * float.Lerp(1f, endSizeMultiplier, p.Progress);
}
