/*
 * Checks how the object pool hands out, takes back and reuses copies of a template. Spawn gives a
 * resting copy if there is one and otherwise makes a new one; Release, at once or after a delay,
 * switches the copy off and puts it to rest. A release takes effect while frames are stepped, so
 * tests step the host before they look at RestingCount or spawn again. The pool is read from
 * ObjectPool.Current after the host is created.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform;
using Skyreach.Platform.Physics;


namespace Skyreach.Tests.Platform.Core;

public class ObjectPoolTests
{
    /// <summary>Counts how often it was switched on, as a reused copy's own reset would run.</summary>
    private sealed class Restarts : Behaviour
    {
        public int enables;

        public override void OnEnable() => enables++;
    }

    /// <summary>
    /// Builds a new template on each call, and the pool keeps the copies of different templates
    /// apart. Gravity is off, so a copy moves only if a test pushes it.
    /// </summary>
    private static GameObject Shot(EngineLoop engine)
    {
        var t = engine.CreateTemplate("Shot");
        t.AddComponent<Restarts>();
        var body = t.AddComponent<Rigidbody>();
        body.useGravity = false;
        t.AddComponent<SphereCollider>().radius = 0.1f;
        return t;
    }

    [Fact]
    public void A_released_copy_rests_switched_off_after_its_delay_and_is_handed_handedOutagain_where_asked()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = ObjectPool.Current;
        var template = Shot(host.Engine);
        var first = pool.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        pool.Release(first, 0.5f);

        // The release is due at 0.5 s: the copy is still on at 0.45 s and off by 0.55 s.
        host.StepSeconds(0.45f);
        Assert.True(first.activeSelf);
        host.StepSeconds(0.1f);
        Assert.False(first.activeSelf);
        Assert.Equal(1, pool.RestingCount);

        var again = pool.Spawn(template, new Vector3(-4f, 5f, 6f), Rot.Euler(0f, 90f, 0f));
        Assert.Same(first, again);
        Assert.True(again.activeSelf);
        Assert.Equal(new Vector3(-4f, 5f, 6f), again.transform.position);
        Assert.Equal(90f, again.transform.eulerAngles.Y, 3);
        // One enable per hand-out: the first spawn and the reuse make 2, and Uses agrees.
        Assert.Equal(2, again.GetComponent<Restarts>()!.enables);
        Assert.Equal(2, again.GetComponent<PooledObject>()!.Uses);
        Assert.Equal(0, pool.RestingCount);
        // A second kind of template gets copies of its own.
        Assert.NotSame(first, pool.Spawn(Shot(host.Engine), Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_late_release_meant_for_an_earlier_use_leaves_the_copy_handed_handedOutsince_alone()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = ObjectPool.Current;
        var template = Shot(host.Engine);
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Its life time, then a strike that gives it back first.
        pool.Release(copy, 1f);
        // Two releases are now open for the same use. This one is carried out in the next step,
        // and the 1 s one stays behind.
        pool.Release(copy);
        host.Step();
        Assert.False(copy.activeSelf);

        Assert.Same(copy, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        // Goes past the moment the old 1 s release falls due. It belongs to the first use, so the
        // second use must stay active.
        host.StepSeconds(1.5f);
        Assert.True(copy.activeSelf, "The first use's life time took back the second use.");
        pool.Release(copy);
        // Releasing twice in one use must store the copy once; otherwise two later spawns could be
        // given the same object.
        pool.Release(copy);
        host.Step();
        Assert.Equal(1, pool.RestingCount);
    }

    [Fact]
    public void A_reused_copy_comes_back_still_and_ignoring_nothing()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = ObjectPool.Current;
        var template = Shot(host.Engine);
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var body = copy.GetComponent<Rigidbody>()!;
        body.AddForce(new Vector3(0f, 0f, 30f), ForceMode.VelocityChange);
        // Leaves a second trace on the copy besides its speed: a collision pair that must not
        // outlive this use.
        Skyreach.Platform.Physics.Physics.IgnoreCollision(copy.GetComponent<Collider>()!, wall);
        host.Step(3);
        Assert.True(body.velocity.Z > 1f);

        pool.Release(copy);
        host.Step();
        pool.Spawn(template, Vector3.One, Quaternion.Identity);
        // A step with leftover velocity would carry the body away from its spawn point, so the
        // position check below covers the reset as well.
        host.Step();
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.One, copy.transform.position);
        Assert.False(Skyreach.Platform.Physics.Physics.GetIgnoreCollision(copy.GetComponent<Collider>()!, wall));
    }

    [Fact]
    public void An_object_not_from_the_pool_is_destroyed_when_released_and_a_scene_load_forgets_the_resting()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = ObjectPool.Current;
        var own = new GameObject("Own");
        pool.Release(own, 0.1f);
        // The pool did not make this object, so when the 0.1 s delay has passed it is destroyed
        // instead of stored.
        host.StepSeconds(0.2f);
        Assert.False(own.IsAlive());

        var template = Shot(host.Engine);
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var child = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, copy.transform);
        // The copy it was shown under goes, and takes it along: the pool makes a new one.
        Destroy(copy);
        host.Step();
        // The child died with its parent. Releasing it must not put a dead object among the
        // resting copies, which the next spawn would hand out.
        pool.Release(child);
        host.Step();
        Assert.False(child.IsAlive());
        var fresh = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        Assert.True(fresh.IsAlive());
        pool.Release(fresh);
        host.Step();
        Assert.Equal(1, pool.RestingCount);
        (pool as ISceneReset).OnSceneReplaced();
        // The callback is called directly, without loading a scene; it empties the store of
        // resting copies.
        Assert.Equal(0, pool.RestingCount);
    }

    private static void Destroy(GameObject go) => Object.Destroy(go);

    // Each step: spawn ('s'), release now and let the frame end ('r', the oldest out first), limited to one resting ('1').
    [Theory]
    [InlineData("s", 1)]
    [InlineData("sss", 3)]
    [InlineData("srs", 1)]
    [InlineData("srsrsr", 1)]
    [InlineData("ssrrss", 2)]
    [InlineData("ssrrsss", 3)]
    [InlineData("1ssrrss", 3)]
    public void Only_copies_made_because_none_was_resting_count_as_fresh(string steps, int fresh)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = ObjectPool.Current;
        var template = Shot(host.Engine);
        // The test compares against this starting value, so only copies made by its own steps are
        // counted.
        var before = pool.FreshCopies;
        var handedOut = new Queue<GameObject>();
        foreach (var step in steps)
        {
            // With room for one, "1ssrrss" makes two copies, keeps one of the two released, reuses
            // it and has to make a third. Without the limit "ssrrss" reuses both and stays at 2.
            if (step == '1') pool.Limit(template, 1);
            else if (step == 's') handedOut.Enqueue(pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
            else
            {
                pool.Release(handedOut.Dequeue());
                // The release is completed in this step, so a following 's' can find the copy
                // resting.
                host.Step();
            }
        }
        Assert.Equal(fresh, pool.FreshCopies - before);
    }
}
