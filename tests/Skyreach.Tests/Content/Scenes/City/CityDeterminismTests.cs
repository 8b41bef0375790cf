using System.Globalization;
using System.Numerics;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Frame;

namespace Skyreach.Tests.Content.Scenes.City;

public class CityDeterminismTests
{
    private const int Frames = 300;
    private const int SampleEvery = 25;

    /// <summary>What one scripted run of the city leaves behind.</summary>
    private sealed record Run(ulong Hash, IReadOnlyList<ulong> Samples, int Objects, Vector3? HeroStart, Vector3? HeroEnd);

    /// <summary>
    /// Loads the city and plays a fixed script: walk forward, turn the view, jump, strafe, stop. The positions and
    /// turns of every live object are hashed at regular frames.
    /// </summary>
    private static Run Play(int seed)
    {
        using var f = new FrameFixture(seed);
        var host = f.Host;
        host.LoadScene(GameContent.CityIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("City", f.ActiveScene);
        host.Step();
        var hero = GameObject.FindWithTag("Player");
        var heroStart = hero?.transform.position;

        var samples = new List<ulong>();
        for (var frame = 0; frame < Frames; frame++)
        {
            switch (frame)
            {
                case 10: host.SetAxis("Vertical", 1f); break;
                case 60: host.SetAxis("Mouse X", 0.4f); break;
                case 120: host.SetAxis("Mouse X", 0f); host.Press("Jump"); break;
                case 121: host.Release("Jump"); break;
                case 150: host.SetAxis("Horizontal", -1f); host.SetAxis("Mouse Y", -0.3f); break;
                case 220: host.SetAxis("Horizontal", 0f); host.SetAxis("Mouse Y", 0f); break;
                case 260: host.SetAxis("Vertical", 0f); break;
            }
            host.Step();
            if (frame % SampleEvery == SampleEvery - 1) samples.Add(HashObjects(f.Engine, out _));
        }

        var hash = HashObjects(f.Engine, out var count);
        return new Run(hash, samples, count, heroStart, hero.IsAlive() ? hero.transform.position : null);
    }

    /// <summary>
    /// Over a minute in the city as a player spends it: pick up the three guns and fire each (the rifle in long bursts
    /// whose cases pile up and tumble), then rope to the landmark and climb, fire the rope again from the wall, drop
    /// off and glide, run, and do it again on other buildings.
    /// </summary>
    private static readonly string[] Outing =
    [
        // The guns lie a few steps ahead on the opening view's line.
        "0.5 press W", "3.0 release W",
        "3.5 wheel 1", "4.0 tap F", "4.4 tap F", "4.8 tap F",
        "5.2 wheel 1", "6.0 press F", "9.0 release F", "10.0 press F", "12.0 release F",
        "12.5 wheel 1", "14.0 tap F",
        // Rope to the landmark's wall; the pull ends in a climb.
        "16.0 tap Mouse0",
        "21.0 press W", "22.5 tap Mouse0", "24.0 release W",
        "25.0 press W", "26.0 tap Mouse0", "28.0 release W",
        "29.0 tap Space", "29.2 press W", "33.0 release W",
        "35.0 look 300 0", "35.5 tap Mouse0",
        "40.0 press W", "41.0 tap Mouse0", "42.0 release W",
        "43.0 tap Space", "43.2 press W", "46.0 release W",
        "47.0 look -200 40", "48.0 press D", "49.0 release D", "50.0 tap Mouse0",
        "55.0 press W", "56.0 tap Mouse0", "57.0 release W", "58.0 tap Mouse0",
        "60.0 press W", "61.0 release W",
        "62.0 look 150 -30", "63.0 tap Mouse0",
        // The rope fired again while climbing.
        "65.0 press W", "66.0 tap Mouse0", "67.0 release W",
        "68.0 tap Space", "68.2 press W", "71.0 release W",
        "71.5 tap F", "72.0 tap Mouse1",
        "74.0 quit",
    ];

    private const string Unseen = "Unseen";

    /// <summary>What the outing went through, so a script that stops reaching the abilities is noticed.</summary>
    private sealed record Outcome(ulong Hash, IReadOnlyList<ulong> Samples, float Seconds, bool Pulled, bool Crawled,
        bool Glided, int Shots);

    /// <summary>
    /// Plays <see cref="Outing"/> at 90 frames a second, hashing every object's pose once a second. Another process
    /// finds the same contacts in another order (the physics library files its pairs by hashes that .NET seeds per
    /// process); <paramref name="unseen"/> colliders far off, made before the city and never touched, do the same
    /// to a run inside this one.
    /// </summary>
    private static Outcome PlayOuting(int seed, int unseen)
    {
        const float frameTime = 1f / 90f;
        using var f = new FrameFixture(seed);
        var host = f.Host;
        host.FrameTime = frameTime;
        for (var i = 0; i < unseen; i++)
        {
            var far = new GameObject(Unseen);
            far.transform.position = new Vector3(3000f + 4f * i, 0f, 3000f);
            far.AddComponent<BoxCollider>();
            Object.DontDestroyOnLoad(far);
        }
        host.LoadScene(GameContent.CityIndex.ToString(CultureInfo.InvariantCulture));
        var runner = new ScriptRunner(InputScript.Parse("outing", Outing), f.Engine);
        var hero = GameObject.FindWithTag("Player")!;
        var animator = hero.GetComponent<Animator>()!;
        var guns = hero.GetComponentsInChildren<Gun>(includeInactive: true);
        var rounds = guns.Sum(g => g.bulletsInCurrentMag + g.totalBullets);

        var samples = new List<ulong>();
        bool pulled = false, crawled = false, glided = false;
        var nextSample = 1f;
        while (!runner.QuitRequested)
        {
            runner.BeforeFrame(frameTime);
            host.Step();
            pulled |= animator.GetBool("grapple");
            crawled |= animator.GetBool("isCrawling");
            glided |= animator.GetBool("isGliding");
            if (f.Engine.TimeState.unscaledTime < nextSample) continue;
            samples.Add(HashObjects(f.Engine, out _));
            nextSample += 1f;
        }
        var shots = rounds - guns.Sum(g => g.bulletsInCurrentMag + g.totalBullets);
        return new Outcome(HashObjects(f.Engine, out _), samples, f.Engine.TimeState.unscaledTime, pulled, crawled, glided, shots);
    }

    [Fact]
    public void A_minute_of_gunfire_rope_climbing_and_gliding_plays_the_same_in_another_process()
    {
        var a = PlayOuting(seed: 11, unseen: 0);
        var b = PlayOuting(seed: 11, unseen: 3);

        // The outing still reaches everything it is meant to exercise.
        Assert.True(a.Seconds >= 60f, $"the outing lasted {a.Seconds} s");
        Assert.True(a.Pulled && a.Crawled && a.Glided, $"rope {a.Pulled}, crawl {a.Crawled}, glide {a.Glided}");
        Assert.True(a.Shots >= 30, $"only {a.Shots} rounds fired");

        var same = a.Samples.Zip(b.Samples).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(same == a.Samples.Count && a.Samples.Count == b.Samples.Count, $"the runs split in second {same + 1}");
        Assert.Equal(a.Hash, b.Hash);
    }

    /// <summary>FNV-1a over the exact bits of every live object's name, position and rotation, in creation order.</summary>
    private static ulong HashObjects(EngineLoop engine, out int count)
    {
        var h = 14695981039346656037ul;
        count = 0;
        foreach (var go in engine.AllObjects)
        {
            if (!go.IsAlive() || !go.scene.isLoaded || go.name == Unseen) continue;
            count++;
            foreach (var ch in go.name) Mix(ref h, ch);
            var t = go.transform;
            var p = t.position;
            var r = t.rotation;
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.X));
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.Y));
            Mix(ref h, BitConverter.SingleToUInt32Bits(p.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.X));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.Y));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.Z));
            Mix(ref h, BitConverter.SingleToUInt32Bits(r.W));
        }
        return h;
    }

    private static void Mix(ref ulong h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= 1099511628211ul;
        }
    }

    [Fact]
    public void The_city_played_twice_with_the_same_seed_and_script_ends_in_the_same_place()
    {
        var a = Play(seed: 42);
        var b = Play(seed: 42);

        // The whole city is hashed, not an empty scene.
        Assert.True(a.Objects > 500, $"only {a.Objects} objects");
        Assert.Equal(a.Objects, b.Objects);
        // Frame by frame, so a divergence shows when it starts.
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(a.Hash, b.Hash);

        // When the hero is in the scene, the script actually moved it.
        if (a.HeroStart is { } start && a.HeroEnd is { } end)
            Assert.True(Vector3.Distance(start, end) > 1f, $"the hero stayed at {start}");
    }
}
