using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>
/// The broad phase meets new contacts in an order that follows its own bookkeeping (a pair table whose hashes
/// differ from one process to the next); what the solver makes of them must not.
/// </summary>
public class SolveOrderTests
{
    /// <summary>
    /// Drops a heap of crates onto a floor of tiles, so many land across seams and on each other and begin several
    /// contacts in one step, and hashes every pose after it settles. <paramref name="unseen"/> colliders far away
    /// are made first: they touch nothing, yet shift how the broad phase numbers and files everything after them.
    /// </summary>
    private static ulong SettleHeap(int unseen)
    {
        using var f = new PhysicsFixture();
        for (var i = 0; i < unseen; i++)
            PhysicsFixture.StaticBox("Unseen", new Vector3(500f + 4f * i, 0f, 500f), Vector3.One);
        for (var x = -2; x <= 2; x++)
        for (var z = -2; z <= 2; z++)
            PhysicsFixture.StaticBox("Tile", new Vector3(x, -0.5f, z), Vector3.One);
        var crates = new List<Rigidbody>();
        for (var i = 0; i < 16; i++)
        {
            // Seam-straddling spots, and a second layer falling onto the first.
            var p = new Vector3((i % 4 - 1.5f) * 1.1f, 0.55f + i / 4 * 0.9f, (i / 4 % 2 - 0.5f) * 1.05f);
            var crate = PhysicsFixture.DynamicBox("Crate", p, size: 0.9f);
            crate.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.07f, 0f);
            crates.Add(crate);
        }
        f.Step(150);

        var h = 14695981039346656037ul;
        foreach (var c in crates)
        {
            var p = c.position;
            var r = c.rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W })
            {
                h ^= BitConverter.SingleToUInt32Bits(v);
                h *= 1099511628211ul;
            }
        }
        return h;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_heap_settles_the_same_whatever_order_its_contacts_are_found(int unseen)
    {
        Assert.Equal(SettleHeap(0), SettleHeap(unseen));
    }
}
