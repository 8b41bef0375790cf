/*
 * Tests what bodies and colliders report when they touch, and which pairs are kept from touching.
 * ContactLog components record the callbacks of the object they sit on, and the tests step the
 * world and read the logs. One test counts callbacks with its own Counter and Driver behaviours
 * while measuring allocation. The later classes cover ignored layers and pairs, the velocities
 * handed to the two sides, and fast small balls. Heights are worked out for 1 m boxes on a ground
 * at 0, so a box at rest there has its centre at 0.5.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Platform.Math;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>
/// Covers the contact callbacks themselves: who receives them, what they carry and what they cost.
/// </summary>
public class CollisionTests
{
    [Fact]
    public void A_falling_box_reports_the_landing_with_contacts_and_its_speed_to_both_sides()
    {
        using var f = new PhysicsFixture();
        var ground = PhysicsFixture.Ground();
        var groundLog = ground.gameObject.AddComponent<ContactLog>();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 2.5f, 0f));
        var boxLog = box.gameObject.AddComponent<ContactLog>();
        f.Step(120);

        // The box lies on the ground for many steps, yet the folded log is compared as one enter
        // and one stay; an exit in between, such as from a bounce, would add entries.
        Assert.Equal(["OnCollisionEnter Ground", "OnCollisionStay Ground"], boxLog.Folded());
        Assert.Equal(["OnCollisionEnter Box", "OnCollisionStay Box"], groundLog.Folded());

        // Dropped 2 m: it meets the ground at about √(2 g h) = 6.26 m/s.
        var landing = boxLog.enters[0];
        Assert.Same(ground, landing.collider);
        Assert.Same(ground.gameObject, landing.gameObject);
        // The ground is a collider without a body, so the rigidbody is null while collider and
        // gameObject are still filled in.
        Assert.Null(landing.rigidbody);
        Assert.Equal(0f, landing.relativeVelocity.X, 3);
        // The velocity is the other side's less one's own: 0 - (-6.26) is positive for the box,
        // and the ground sees the same speed with the sign turned. The range leaves room for the
        // size of a step.
        Assert.InRange(landing.relativeVelocity.Y, 5.8f, 6.6f);
        Assert.InRange(landing.contacts.Length, 1, 4);
        foreach (var c in landing.contacts)
        {
            // The normal points towards the object that receives the report: up for the box, down
            // for the ground.
            Approx.Equal(Vector3.UnitY, c.normal, 1e-3f);
            Assert.InRange(c.point.Y, -0.1f, 0.05f);
            // Half the box's width is 0.5, with 5 cm of slack, so a contact has to lie under the
            // box.
            Assert.InRange(MathF.Abs(c.point.X), 0f, 0.55f);
            Assert.True(c.separation <= 0.01f);
        }
        var seenByGround = groundLog.enters[0];
        Assert.Same(box, seenByGround.rigidbody);
        Assert.Same(box.gameObject, seenByGround.gameObject);
        Assert.Equal(-landing.relativeVelocity.Y, seenByGround.relativeVelocity.Y, 4);
        Approx.Equal(-Vector3.UnitY, seenByGround.contacts[0].normal, 1e-3f);

        // Lifted clear, both sides hear the contact end.
        box.position = new Vector3(0f, 20f, 0f);
        // Two steps are enough for the exit to reach both logs after the box has been placed out
        // of reach.
        f.Step(2);
        Assert.Equal("OnCollisionExit Ground", boxLog.Folded()[^1]);
        Assert.Equal("OnCollisionExit Box", groundLog.Folded()[^1]);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_its_body_object()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0f, 1f, 0f);
        // The body sits on the parent and the only collider on the child, so the two logs hear of
        // the same contact by different routes.
        car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<ContactLog>();
        var bumper = new GameObject("Bumper", car.transform);
        bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<ContactLog>();
        f.Step(60);

        Assert.Equal("OnCollisionEnter Ground", carLog.Texts()[0]);
        // The whole lists are compared, so neither object may miss a callback or get one twice.
        Assert.Equal(carLog.Texts(), bumperLog.Texts());
    }

    [Fact]
    public void Bodies_without_listeners_cost_no_callbacks_and_a_listener_sees_only_its_own_pairs()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        for (var i = 0; i < 5; i++) PhysicsFixture.DynamicBox($"Quiet{i}", new Vector3(i * 2f, 1f, 0f));
        // The nearest quiet box is at x = 8, so the loud one touches nothing but the ground. Any
        // other name in its log would be another pair's report.
        var loud = PhysicsFixture.DynamicBox("Loud", new Vector3(20f, 1f, 0f));
        var log = loud.gameObject.AddComponent<ContactLog>();
        f.Step(60);

        Assert.All(log.Texts(), t => Assert.EndsWith("Ground", t));
        Assert.Equal(["OnCollisionEnter Ground", "OnCollisionStay Ground"], log.Folded());
    }

    /// <summary>Counts callbacks without keeping anything.</summary>
    private sealed class Counter : Behaviour
    {
        public int calls;
        /// <summary>
        /// Adds the number of contacts, not 1, so a box resting on four points counts four a step.
        /// The total is therefore not a number of callbacks.
        /// </summary>
        public override void OnCollisionEnter(Collision collision) => calls += collision.contactCount;
        public override void OnCollisionStay(Collision collision) => calls += collision.contactCount;
        public override void OnCollisionExit(Collision collision) => calls++;
        public override void OnTriggerEnter(Collider other) => calls++;
        public override void OnTriggerStay(Collider other) => calls++;
        public override void OnTriggerExit(Collider other) => calls++;
    }

    /// <summary>Shoves its box to and fro and walks its kinematic twin through a trigger.</summary>
    private sealed class Driver : Behaviour
    {
        /// <summary>
        /// Both must be set before the first step, since FixedUpdate uses them without a check.
        /// </summary>
        public Rigidbody? slider, walker;
        private int steps;

        public override void FixedUpdate()
        {
            steps++;
            // The push turns round every 25 steps, so the slider rubs to and fro near its start
            // and keeps its contact with the ground.
            slider!.AddForce(new Vector3(steps / 25 % 2 == 0 ? 10f : -10f, 0f, 0f));
            // The walker swings 4 m to either side of x = 0 and takes about 126 steps (2π / 0.05)
            // for a full swing, going through the gate twice. Trigger enters, stays and exits thus
            // keep coming.
            walker!.MovePosition(new Vector3(MathF.Sin(steps * 0.05f) * 4f, 1f, 6f));
        }
    }

    [Fact]
    public void Steps_with_contacts_triggers_and_callbacks_in_steady_use_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var resting = PhysicsFixture.DynamicBox("Resting", new Vector3(4f, 0.5f, 0f));
        var slider = PhysicsFixture.DynamicBox("Slider", new Vector3(-4f, 0.5f, 0f));
        var walker = PhysicsFixture.DynamicBox("Walker", new Vector3(0f, 1f, 6f), size: 0.5f);
        walker.isKinematic = true;
        var gate = PhysicsFixture.StaticBox("Gate", new Vector3(0f, 1f, 6f), new Vector3(1f, 2f, 2f));
        gate.isTrigger = true;
        // The list is finished before measuring starts, so LINQ and the added components cost
        // nothing inside the windows.
        var counters = new[] { resting, slider, walker }.Select(b => b.gameObject.AddComponent<Counter>()).ToList();
        counters.Add(gate.gameObject.AddComponent<Counter>());
        var driver = new GameObject("Driver").AddComponent<Driver>();
        driver.slider = slider;
        driver.walker = walker;
        // A box set on another and lifted off again: Jitter makes its per-thread island scratch on the first split.
        var top = PhysicsFixture.DynamicBox("Top", new Vector3(4f, 1.5f, 0f));
        f.Step(60);
        top.position = new Vector3(20f, 10f, 20f);
        // With the 60 steps before, this makes 150, more than one full swing of the walker, so the
        // trigger has been entered and left before anything is measured.
        f.Step(90);

        var calls = counters.Sum(c => c.calls);
        // The quietest of three windows: a per-step allocation shows in all of them, while a one-off
        // allocation of the runtime (a method compiled on this thread) shows in one at most.
        var quietest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(100);
            quietest = System.Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // The windows run 300 steps in all, so more than 600 means above two counts a step on
        // average. Zero bytes would prove little if the callbacks had stopped.
        Assert.True(counters.Sum(c => c.calls) > calls + 600, "the callbacks should keep coming");
    }
}

/// <summary>
/// Covers switching collisions off and on again by layer and by pair. A box dropped from 4 m ends
/// on the ground at 0.5 when it passes the shelf, and on the shelf at 2.6 when it does not.
/// </summary>
public class LayerCollisionTests
{
    [Fact]
    public void Ignored_layers_pass_through_each_other_and_collide_again_once_restored()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        PhysicsFixture.StaticBox("Shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f), Layers.Ragdoll);
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 4f, 0f));
        box.gameObject.layer = Layers.Player;

        // Asked one way round, it holds both ways; queries still see the shelf.
        PhysicsApi.IgnoreLayerCollision(Layers.Ragdoll, Layers.Player);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(Layers.Player, Layers.Ragdoll));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Layers.Player, Layers.Default));
        f.Step(100);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Shelf", hit.collider!.gameObject.name);

        PhysicsApi.IgnoreLayerCollision(Layers.Player, Layers.Ragdoll, false);
        box.position = new Vector3(0f, 4f, 0f);
        // The speed is cleared along with the move, so the second fall starts from rest like the
        // first.
        box.velocity = Vector3.Zero;
        f.Step(100);
        // The shelf's top is at 2 + 0.1 = 2.1, and half a box above that is 2.6.
        Assert.InRange(box.position.Y, 2.55f, 2.65f);
    }

    [Fact]
    public void Two_ignoring_colliders_neither_touch_nor_trigger_until_restored()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var shelf = PhysicsFixture.StaticBox("Shelf", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.2f, 4f));
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 1f, 4f));
        zone.isTrigger = true;
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 4f, 0f));
        var log = box.gameObject.AddComponent<ContactLog>();
        var boxCollider = box.GetComponent<BoxCollider>()!;
        PhysicsApi.IgnoreCollision(boxCollider, shelf);
        // The order of the two is swapped here compared with the shelf, and the query below asks
        // with the shelf first, since an ignored pair has no first or second.
        PhysicsApi.IgnoreCollision(zone, boxCollider);
        Assert.True(PhysicsApi.GetIgnoreCollision(shelf, boxCollider));

        f.Step(100);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
        // The zone fills heights 0.5 to 1.5, right in the path of the fall, so a missing trigger
        // entry shows that the pair was ignored and not merely missed.
        Assert.Equal(["OnCollisionEnter Ground", "OnCollisionStay Ground"], log.Folded());

        PhysicsApi.IgnoreCollision(boxCollider, shelf, false);
        box.position = new Vector3(0f, 4f, 0f);
        box.velocity = Vector3.Zero;
        f.Step(100);
        Assert.InRange(box.position.Y, 2.55f, 2.65f);

        // A destroyed partner leaves nothing behind.
        Object.Destroy(zone.gameObject);
        f.Step();
        // The zone's pair was never restored by hand, so it reads false only because destroying
        // the zone removed it.
        Assert.False(PhysicsApi.GetIgnoreCollision(boxCollider, zone));
    }

    [Fact]
    public void Pairs_ignored_within_the_room_made_for_them_allocate_nothing_and_are_kept_as_set()
    {
        using var f = new PhysicsFixture();
        // A shooter's body and limbs, and the shots it has in flight at once.
        var limbs = Enumerable.Range(0, 6).Select(i => PhysicsFixture.StaticBox("Limb", new Vector3(i, 0f, 0f), Vector3.One)).ToArray();
        var shots = Enumerable.Range(0, 5).Select(i => PhysicsFixture.StaticBox("Shot", new Vector3(i, 5f, 0f), Vector3.One)).ToArray();
        // Room is made on both sides of a pair: five places for each limb and six for each shot,
        // enough for all 30 pairs set below.
        foreach (var limb in limbs) PhysicsApi.ReserveIgnoreCollision(limb, shots.Length);
        foreach (var shot in shots) PhysicsApi.ReserveIgnoreCollision(shot, limbs.Length);
        // Room asked for again, or for less, changes nothing.
        PhysicsApi.ReserveIgnoreCollision(limbs[0], 2);
        // One pair set and undone first, so that what is measured is the room.
        var a = PhysicsFixture.StaticBox("A", new Vector3(0f, 9f, 0f), Vector3.One);
        var b = PhysicsFixture.StaticBox("B", new Vector3(2f, 9f, 0f), Vector3.One);
        PhysicsApi.IgnoreCollision(a, b);
        // The pair uses two colliders of its own, so the warm-up takes none of the room reserved
        // for limbs and shots.
        PhysicsApi.IgnoreCollision(a, b, false);
        f.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var shot in shots)
            foreach (var limb in limbs)
                PhysicsApi.IgnoreCollision(shot, limb);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The pairs were set shot first and are asked limb first, so both orders must find them.
        Assert.All(shots, shot => Assert.All(limbs, limb => Assert.True(PhysicsApi.GetIgnoreCollision(limb, shot))));
        Assert.False(PhysicsApi.GetIgnoreCollision(limbs[0], limbs[1]));
    }

    [Fact]
    public void A_layer_outside_the_table_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            // Layers run from 0 to 31, so 32 is the first one outside. The fixture is made inside
            // the lambda and is still disposed when the call throws.
            using var f = new PhysicsFixture();
            PhysicsApi.IgnoreLayerCollision(32, 0);
        });
}

/// <summary>
/// Checks that the velocities in a report are those from before the contact was solved. Read from
/// the bodies in the callback, they would already be changed by the impact.
/// </summary>
public class CollisionVelocityTests
{
    [Fact]
    public void Each_side_learns_the_others_own_velocity_from_before_the_step_that_slowed_it()
    {
        using var f = new PhysicsFixture();
        // Without gravity the blocks keep their exact speeds until they meet, which lets the
        // reports be compared without a tolerance.
        PhysicsApi.gravity = Vector3.Zero;
        // A heavy block driven into a light one at rest: the solver takes some of its speed in the contact step.
        var heavy = PhysicsFixture.DynamicBox("Heavy", new Vector3(0f, 0f, -1.2f), mass: 1200f);
        var light = PhysicsFixture.DynamicBox("Light", new Vector3(0f, 0f, 0f), mass: 70f);
        var heavyLog = heavy.gameObject.AddComponent<ContactLog>();
        var lightLog = light.gameObject.AddComponent<ContactLog>();
        heavy.velocity = new Vector3(0f, 0f, 10.5f);

        // The gap between the two 1 m blocks is only 0.2 m, so a limit of 10 is ample, and running
        // into it fails with a clear message.
        Assert.True(f.Host.Until(() => lightLog.enters.Count > 0, 10), "The blocks never met.");

        var seenByLight = lightLog.enters[0];
        Assert.Equal(new Vector3(0f, 0f, 10.5f), seenByLight.otherVelocity);
        // The light block was at rest, so the relative velocity equals the heavy one's own.
        Assert.Equal(new Vector3(0f, 0f, 10.5f), seenByLight.relativeVelocity);
        Assert.Equal(Vector3.Zero, heavyLog.enters[0].otherVelocity);
        // Moving on together the two would do 1200 × 10.5 / 1270 ≈ 9.92 m/s. A body still at 10.5
        // would mean that no speed was lost, and the checks above could not tell before from
        // after.
        Assert.True(heavy.velocity.Z < 10.4f, $"the heavy block kept {heavy.velocity.Z} m/s through the contact");
    }

    [Fact]
    public void A_static_collider_has_no_velocity_to_report()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 1.5f, 0f));
        var log = box.gameObject.AddComponent<ContactLog>();
        f.Step(60);

        Assert.Equal(Vector3.Zero, log.enters[0].otherVelocity);
    }
}

/// <summary>
/// Checks that a 5 cm ball does not miss a wall without a report. The rows pair 25 m/s with the
/// default detection and 80 m/s with the continuous one, each straight on and at a slant.
/// </summary>
public class FastContactTests
{
    [Theory]
    [InlineData(0f, 0f, 25f, false)]
    // At a slant the contact breaks within the step it was made in.
    [InlineData(13.7f, -4.2f, 25f, false)]
    [InlineData(0f, 0f, 80f, true)]
    [InlineData(13.7f, -4.2f, 80f, true)]
    public void A_small_fast_ball_reports_striking_a_wall(float vx, float vy, float vz, bool continuous)
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.StaticBox("Wall", new Vector3(4f, 0.3f, 8f), new Vector3(1f, 0.6f, 1f));
        var go = new GameObject("Ball");
        var v = new Vector3(vx, vy, vz);
        // Start so that the straight path meets the wall's face at (3.9, 0.4, 7.5).
        go.transform.position = new Vector3(3.9f, 0.4f, 7.5f) - Vector3.Normalize(v) * 8f;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.05f;
        // Without gravity the path stays the straight line from which the start was worked out. A
        // drop would shift the point of impact on a wall only 0.6 m high.
        body.useGravity = false;
        body.velocity = v;
        if (continuous) body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var log = go.AddComponent<ContactLog>();
        f.Step(40);
        // Only the enter is asked for: at a slant an exit may follow at once, so the rest of the
        // log differs from row to row.
        Assert.Contains("OnCollisionEnter Wall", log.Texts());
    }
}
