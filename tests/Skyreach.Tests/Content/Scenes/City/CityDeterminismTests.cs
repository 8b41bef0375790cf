using System.Numerics;
using Skyreach.Content;
using Skyreach.Platform.Core;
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

    /// <summary>FNV-1a over the exact bits of every live object's name, position and rotation, in creation order.</summary>
    private static ulong HashObjects(EngineLoop engine, out int count)
    {
        var h = 14695981039346656037ul;
        count = 0;
        foreach (var go in engine.AllObjects)
        {
            if (!go.IsAlive() || !go.scene.isLoaded) continue;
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
