using System.Numerics;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class ContactRoomTests
{
    [Fact]
    public void Bodies_meeting_for_the_first_time_once_warm_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground(size: 80f);
        // Two rows a long way apart, each ending at a wall nothing has touched: the first is struck while warming (the
        // world's first blow sets up what any world needs once), the second is measured. Its boxes meet the striker,
        // each other and the wall for the first time, merging into one island and parting again.
        var (first, firstStriker) = Row(f, z: -20f);
        var (second, secondStriker) = Row(f, z: 20f);
        f.Step(60);
        firstStriker.velocity = new Vector3(14f, 0f, 0f);
        f.Step(150);
        var starts = second.ConvertAll(b => b.position.X);

        var before = GC.GetAllocatedBytesForCurrentThread();
        secondStriker.velocity = new Vector3(14f, 0f, 0f);
        f.Step(150);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The blow went down the whole row: every box was struck and moved on.
        for (var i = 0; i < second.Count; i++) Assert.True(second[i].position.X - starts[i] > 0.3f, $"box {i} moved {second[i].position.X - starts[i]}");
        Assert.True(first[^1].position.X > 10.3f, $"the first row's last box is at {first[^1].position.X}");
        Assert.Equal(0, allocated);
    }

    private static (List<Rigidbody> row, Rigidbody striker) Row(PhysicsFixture f, float z)
    {
        PhysicsFixture.StaticBox("Wall", new Vector3(16f, 1f, z), new Vector3(1f, 2f, 6f));
        var row = new List<Rigidbody>();
        for (var i = 0; i < 6; i++) row.Add(PhysicsFixture.DynamicBox("Box" + i, new Vector3(2f * i, 0.5f, z)));
        return (row, PhysicsFixture.DynamicBox("Striker", new Vector3(-4f, 0.5f, z), mass: 20f));
    }
}
