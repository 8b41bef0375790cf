using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>A body switched off and on again, as a pooled shot or case is between two uses.</summary>
public class ReusedBodyTests
{
    public enum SwitchedBy { Pool, Object, Component }

    private static GameObject CrateTemplate(EngineLoop engine)
    {
        var t = engine.CreateTemplate("Crate");
        t.AddComponent<BoxCollider>().size = Vector3.One;
        t.AddComponent<Rigidbody>();
        t.AddComponent<ContactLog>();
        return t;
    }

    private static void SwitchOff(GameObject crate, SwitchedBy how)
    {
        switch (how)
        {
            case SwitchedBy.Pool: ObjectPool.Current.Release(crate); break;
            case SwitchedBy.Object: crate.SetActive(false); break;
            case SwitchedBy.Component: crate.GetComponent<Rigidbody>()!.enabled = false; break;
        }
    }

    private static void SwitchOn(GameObject template, GameObject crate, SwitchedBy how, Vector3 at)
    {
        switch (how)
        {
            case SwitchedBy.Pool:
                Assert.Same(crate, ObjectPool.Current.Spawn(template, at, Quaternion.Identity));
                break;
            case SwitchedBy.Object:
                crate.transform.position = at;
                crate.SetActive(true);
                break;
            case SwitchedBy.Component:
                crate.transform.position = at;
                crate.GetComponent<Rigidbody>()!.enabled = true;
                break;
        }
    }

    private static float GroundHeightAt(float x) =>
        PhysicsApi.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit, 20f) ? hit.point.Y : float.NaN;

    [Theory]
    [InlineData(SwitchedBy.Pool)]
    [InlineData(SwitchedBy.Object)]
    [InlineData(SwitchedBy.Component)]
    public void A_body_switched_on_again_falls_collides_and_is_found_on_the_simulation_body_it_had(SwitchedBy how)
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var template = CrateTemplate(f.Host.Engine);
        var crate = ObjectPool.Current.Spawn(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var body = crate.GetComponent<Rigidbody>()!;
        var log = crate.GetComponent<ContactLog>()!;
        f.Step(100);
        Assert.Equal(0.5f, body.position.Y, 0.02f);
        var simulated = body.jbody;
        Assert.NotNull(simulated);

        // Off: not in the way of a ray, and a box dropped where it stood falls through to the ground.
        SwitchOff(crate, how);
        f.Step();
        var expectedTop = how == SwitchedBy.Component ? 1f : 0f;
        Assert.Equal(expectedTop, GroundHeightAt(0f), 0.02f);
        if (how != SwitchedBy.Component)
        {
            var dropped = PhysicsFixture.DynamicBox("Dropped", new Vector3(0f, 2f, 0f), size: 0.5f);
            f.Step(100);
            Assert.Equal(0.25f, dropped.position.Y, 0.02f);
            Object.Destroy(dropped.gameObject);
            f.Step();
        }

        // On again 3 m away and 2.5 m up: it falls under gravity, lands with a fresh contact and is hit by rays.
        var landings = log.Texts().Count(t => t == "OnCollisionEnter Ground");
        SwitchOn(template, crate, how, new Vector3(3f, 3f, 0f));
        f.Step(100);
        Assert.Equal(3f, body.position.X, 0.02f);
        Assert.Equal(0.5f, body.position.Y, 0.02f);
        Assert.Equal(landings + 1, log.Texts().Count(t => t == "OnCollisionEnter Ground"));
        Assert.Equal(1f, GroundHeightAt(3f), 0.02f);
        Assert.Same(simulated, body.jbody);
        // And other bodies land on it.
        var top = PhysicsFixture.DynamicBox("Top", new Vector3(3f, 3f, 0f), size: 0.5f);
        f.Step(100);
        Assert.Equal(1.25f, top.position.Y, 0.02f);
    }

    [Fact]
    public void A_box_asleep_on_a_body_that_is_switched_off_falls_to_the_ground()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var template = CrateTemplate(f.Host.Engine);
        var crate = ObjectPool.Current.Spawn(template, new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        var top = PhysicsFixture.DynamicBox("Top", new Vector3(0f, 1.25f, 0f), size: 0.5f);
        f.Step(150);
        Assert.True(top.IsSleeping(), "the pile never settled");
        Assert.Equal(1.25f, top.position.Y, 0.02f);

        ObjectPool.Current.Release(crate);
        f.Step(100);
        Assert.Equal(0.25f, top.position.Y, 0.02f);
    }

    [Fact]
    public void A_destroyed_body_gives_up_its_simulation_body_whether_it_was_switched_on_or_resting()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        f.Step();
        var world = PhysicsWorld.Current.world;
        var before = world.RigidBodies.Count;
        var template = CrateTemplate(f.Host.Engine);
        var resting = ObjectPool.Current.Spawn(template, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var live = ObjectPool.Current.Spawn(template, new Vector3(3f, 3f, 0f), Quaternion.Identity);
        f.Step();
        Assert.Equal(before + 2, world.RigidBodies.Count);
        ObjectPool.Current.Release(resting);
        f.Step();
        // Kept while it rests, for its next use.
        Assert.Equal(before + 2, world.RigidBodies.Count);

        Object.Destroy(resting);
        Object.Destroy(live);
        f.Step(2);
        Assert.Equal(before, world.RigidBodies.Count);
    }

    /// <summary>A cart: a kinematic body whose capsule post stands on it and whose hull is a box on a child, off its centre.</summary>
    private static GameObject CartTemplate(EngineLoop engine)
    {
        var t = engine.CreateTemplate("Cart");
        var post = t.AddComponent<CapsuleCollider>();
        post.radius = 0.25f;
        post.height = 2f;
        post.center = new Vector3(0f, 1f, 0f);
        t.AddComponent<Rigidbody>().isKinematic = true;
        var hull = new GameObject("Hull");
        hull.transform.SetParent(t.transform, false);
        hull.transform.localPosition = new Vector3(0f, 0.25f, 1.5f);
        hull.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 1f);
        return t;
    }

    [Fact]
    public void A_body_given_back_and_taken_again_with_a_new_size_and_place_allocates_nothing_and_holds_its_new_shape()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground(size: 400f);
        var template = CartTemplate(f.Host.Engine);
        var pool = ObjectPool.Current;
        GameObject? cart = null;
        var use = 0;
        void Use()
        {
            // Far out and turned a little differently each time, so the hull's place on the body differs in the last
            // bits, and the post alternates between two heights.
            var at = new Vector3(100f + 7.3f * (use % 11), 0f, -60f + 3.1f * (use % 13));
            cart = pool.Spawn(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.37f * use));
            var post = cart.GetComponent<CapsuleCollider>()!;
            post.height = use % 2 == 0 ? 2f : 3f;
            post.center = new Vector3(0f, post.height / 2f, 0f);
            use++;
            f.Step(2);
            pool.Release(cart);
            f.Step();
        }
        for (var i = 0; i < 4; i++) Use();

        // The quietest of three windows: a one-off allocation of the runtime shows in one at most.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++) Use();
            quietest = System.Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);

        // The last use's sizes and places are the ones the simulation holds: boxes dropped on the post and the hull
        // rest on their tops.
        cart = pool.Spawn(template, new Vector3(20f, 0f, 20f), Quaternion.Identity);
        var last = cart.GetComponent<CapsuleCollider>()!;
        last.height = 3f;
        last.center = new Vector3(0f, 1.5f, 0f);
        f.Step();
        var onPost = PhysicsFixture.DynamicBox("OnPost", new Vector3(20f, 4f, 20f), size: 0.2f);
        var onHull = PhysicsFixture.DynamicBox("OnHull", new Vector3(20f, 2f, 21.5f), size: 0.2f);
        f.Step(150);
        Assert.Equal(3.1f, onPost.position.Y, 0.03f);
        Assert.Equal(0.6f, onHull.position.Y, 0.03f);
        Assert.Equal(21.5f, onHull.position.Z, 0.05f);
    }
}
