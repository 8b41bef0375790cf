/*
 * Checks how a Rigidbody answers to forces, direct moves, constraints, colliders, joints and
 * sleep, by stepping a small world and reading the body back. A test opens its own PhysicsFixture,
 * builds its objects, sets properties or asks for a push, and calls Step, after which velocities
 * and poses are compared with values worked out by hand. A step lasts 0.02 s, which most of the
 * expected numbers rest on. RunPile plays a whole seeded scene and returns its final poses, so
 * that separate runs can be compared.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Platform.Math;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_capsule_with_frozen_rotation_stays_upright_when_struck_off_centre(bool frozen)
    {
        // The unfrozen case is the control: it shows that this blow does topple a capsule, without
        // which the upright result would prove nothing.
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var hero = PhysicsFixture.Capsule("Hero", Vector3.Zero);
        if (frozen) hero.constraints = RigidbodyConstraints.FreezeRotation;
        // A heavy crate lands on the capsule's shoulder, which topples a free capsule.
        var crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0.6f, 3.2f, 0f), size: 0.8f, mass: 5f);
        var tilt = 0f;
        for (var i = 0; i < 150; i++)
        {
            f.Step();
            // The tilt is the angle between the body's own up axis and the world's, and its
            // largest value over the run counts. Rounding can push the cosine just past 1, where
            // Acos gives NaN, hence the clamp.
            tilt = MathF.Max(tilt, MathF.Acos(System.Math.Clamp(Vector3.Transform(Vector3.UnitY, hero.rotation).Y, -1f, 1f)));
        }

        if (!frozen)
        {
            Assert.True(tilt > 0.3f, $"the free capsule should topple (tilt {tilt} rad)");
            return;
        }
        Assert.True(tilt < 1e-4f, $"tilted by {tilt} rad");
        Assert.True(crate.position.Y < 1.5f, "the crate should have slid off the capsule");
        Assert.True(hero.velocity.Length() < 0.05f, $"still moving at {hero.velocity}");
        Assert.True(hero.angularVelocity.Length() < 1e-4f);
        Assert.InRange(hero.position.Y, -0.03f, 0.03f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_velocity_by_its_own_rule_within_one_step(ForceMode mode, float expected)
    {
        // With mass 2, a push of 10 and a step of 0.02 s, Force gives 10 / 2 * 0.02 = 0.1,
        // Acceleration 10 * 0.02 = 0.2, Impulse 10 / 2 = 5 and VelocityChange 10. Gravity is off
        // so that the push alone acts.
        using var f = new PhysicsFixture();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 10f, 0f), mass: 2f);
        box.useGravity = false;
        box.AddForce(new Vector3(10f, 0f, 0f), mode);

        f.Step();
        Assert.Equal(expected, box.velocity.X, 4);
        // The push is used up: the next step keeps the speed.
        f.Step();
        Assert.Equal(expected, box.velocity.X, 4);
    }

    [Fact]
    public void A_push_off_the_centre_turns_the_body_by_its_inertia()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(0f, 10f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var ball = go.AddComponent<Rigidbody>();
        ball.mass = 2f;
        ball.useGravity = false;
        ball.angularDrag = 0f;
        // The impulse of 1 along Z acts 0.5 to the +X side of the centre, so r × J = (0, -0.5, 0).
        // Divided by 0.2 that is -2.5 rad/s about Y, while the centre gains 1 / 2 = 0.5 m/s.
        ball.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(0.5f, 10f, 0f), ForceMode.Impulse);

        f.Step();
        // Δv = J / m; Δω = (r × J) / I with I = 2/5 m r² = 0.2.
        Approx.Equal(new Vector3(0f, 0f, 0.5f), ball.velocity, 1e-4f);
        Approx.Equal(new Vector3(0f, -2.5f, 0f), ball.angularVelocity, 1e-3f);
    }

    [Fact]
    public void An_explosion_pushes_away_from_its_centre_less_with_distance_and_not_past_its_radius()
    {
        using var f = new PhysicsFixture();
        var distances = new[] { 1f, 2f, 3f, 5f };
        // Each box stands in its own row along Z and gets an explosion centred at x = 0 of that
        // row, so its distance is exactly d and the push points along +X.
        var boxes = distances.Select(d =>
        {
            var b = PhysicsFixture.DynamicBox($"At{d}", new Vector3(d, 10f, -d * 3f), size: 0.2f);
            b.useGravity = false;
            return b;
        }).ToArray();
        var lifted = PhysicsFixture.DynamicBox("Lifted", new Vector3(0f, 10f, 20f), size: 0.2f);
        lifted.useGravity = false;

        for (var i = 0; i < boxes.Length; i++)
            boxes[i].AddExplosionForce(10f, new Vector3(0f, 10f, -distances[i] * 3f), 4f, 0f, ForceMode.VelocityChange);
        // Two units from the centre, with the centre lowered by 2 for the direction: half strength, 45° upwards.
        lifted.AddExplosionForce(10f, new Vector3(-2f, 10f, 20f), 4f, 2f, ForceMode.VelocityChange);
        f.Step();

        // The strength falls off linearly as 10 * (1 - d / 4): 7.5 at 1 m, 5 at 2 m and 2.5 at 3
        // m. The box at 5 m lies outside the radius of 4 and gets nothing.
        Approx.Equal(new Vector3(7.5f, 0f, 0f), boxes[0].velocity, 1e-3f);
        Approx.Equal(new Vector3(5f, 0f, 0f), boxes[1].velocity, 1e-3f);
        Approx.Equal(new Vector3(2.5f, 0f, 0f), boxes[2].velocity, 1e-3f);
        Approx.Equal(Vector3.Zero, boxes[3].velocity, 1e-6f);
        var diagonal = 5f / MathF.Sqrt(2f);
        Approx.Equal(new Vector3(diagonal, diagonal, 0f), lifted.velocity, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_box_and_stops_where_told()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var pusher = PhysicsFixture.DynamicBox("Pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.isKinematic = true;
        var crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
        f.Step();

        // The pusher advances 5 cm per step for 60 steps: 3 m, through where the crate stood.
        for (var i = 1; i <= 60; i++)
        {
            // A request covers one step, so it is renewed before each. The first 20 steps only
            // close the 1 m gap between the two boxes' faces; after that the crate is pushed.
            pusher.MovePosition(new Vector3(-2f + 0.05f * i, 0.5f, 0f));
            f.Step();
            Assert.Equal(-2f + 0.05f * i, pusher.position.X, 3);
        }
        Assert.True(crate.position.X > 1.4f, $"the crate should be pushed ahead, at {crate.position}");
        Assert.Equal(1f, pusher.transform.position.X, 3);

        // No more requests: the pusher stays put.
        f.Step(10);
        Assert.Equal(1f, pusher.position.X, 3);
        // A kinematic body carries no leftover speed from its last move: without a new request the
        // velocity is exactly zero.
        Assert.Equal(Vector3.Zero, pusher.velocity);
    }

    [Fact]
    public void Writing_a_body_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 10f, 0f));
        box.useGravity = false;
        box.velocity = new Vector3(1f, 0f, 0f);
        f.Step();

        box.transform.position = new Vector3(50f, 20f, 0f);
        f.Step();
        // The teleport sets x to 50 and the kept velocity then adds 1 m/s * 0.02 s within the same
        // step, hence 50.02.
        Approx.Equal(new Vector3(50.02f, 20f, 0f), box.position, 1e-4f);
        Approx.Equal(new Vector3(1f, 0f, 0f), box.velocity, 1e-4f);
        Assert.True(PhysicsApi.Raycast(new Vector3(50f, 30f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(box.gameObject, hit.collider!.gameObject);
    }

    [Fact]
    public void A_child_collider_with_an_offset_and_scale_is_part_of_the_body_shape()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var body = new GameObject("Body");
        body.transform.position = new Vector3(0f, 5f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        var child = new GameObject("Part", body.transform);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.transform.localScale = new Vector3(2f, 1f, 1f);
        child.AddComponent<BoxCollider>();
        f.Step();

        // The box spans x 1..3 around the child; the mass sits there too.
        Approx.Equal(new Vector3(2f, 0f, 0f), rb.centerOfMass, 1e-4f);
        // The collider reports the part that was hit, while rigidbody and transform report the
        // body that owns it, even though the box sits on a child.
        Assert.Same(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(PhysicsApi.Raycast(new Vector3(2.9f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Part", hit.collider!.name);
        Assert.Same(rb, hit.rigidbody);
        Assert.Same(body.transform, hit.transform);
        Assert.True(PhysicsApi.Raycast(new Vector3(3.2f, 20f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.collider!.name);

        // It falls and comes to rest on the child's box, the body's origin half a metre above the ground.
        f.Step(150);
        Assert.InRange(rb.position.Y, 0.45f, 0.52f);
        // Mass and support both lie under the child, so the body comes straight down: x stays 0,
        // and an up component above 0.999 allows less than 3 degrees of tilt.
        Assert.Equal(0f, rb.position.X, 2);
        Assert.True(Vector3.Transform(Vector3.UnitY, rb.rotation).Y > 0.999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_a_capsule_onto_another_axis_rebuilds_its_shape(bool onBody)
    {
        using var f = new PhysicsFixture();
        var go = new GameObject("Capsule");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 4f;
        if (onBody) go.AddComponent<Rigidbody>().isKinematic = true;
        f.Step();
        // The ray runs at z = 1.5, past the 0.5 radius of an upright capsule. Along Z the straight
        // part reaches 4 / 2 - 0.5 = 1.5, so there the ray meets the full radius at x = -0.5.
        var ray = new Vector3(-5f, 0f, 1.5f);

        Assert.False(PhysicsApi.Raycast(ray, Vector3.UnitX, 10f));
        // No step runs between changing the axis and casting the ray, so queries have to see the
        // new shape at once, both for a lone collider and for one on a body.
        capsule.direction = 2;
        Assert.True(PhysicsApi.Raycast(ray, Vector3.UnitX, out var hit, 10f));
        Assert.Same(capsule, hit.collider);
        Assert.Equal(-0.5f, hit.point.X, 3);
        capsule.direction = 1;
        Assert.False(PhysicsApi.Raycast(ray, Vector3.UnitX, 10f));
    }

    [Fact]
    public void A_body_switched_off_leaves_its_colliders_static_where_they_are()
    {
        using var f = new PhysicsFixture();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 10f, 0f));
        f.Step(10);
        var y = box.position.Y;
        Assert.True(y < 10f);

        box.enabled = false;
        f.Step(10);
        // The height is compared exactly: once the body is off, ten more steps may not move it at
        // all, although it was falling a moment before.
        Assert.Equal(y, box.transform.position.Y);
        Assert.Null(box.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(y + 0.5f, hit.point.Y, 3);
    }

    [Fact]
    public void The_scene_dump_carries_the_body_velocity()
    {
        using var f = new PhysicsFixture();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 10f, 0f));
        box.useGravity = false;
        box.velocity = new Vector3(1f, 2f, 3f);
        f.Step();

        using var stream = new MemoryStream();
        // Disposing the writer flushes it, so it must close before the stream is read. WriteDump
        // writes properties only and needs the surrounding object to be open already.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            box.WriteDump(w);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(stream.ToArray());
        var v = doc.RootElement.GetProperty("velocity").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        Assert.Equal([1.0, 2.0, 3.0], v);
    }

    /// <summary>A pile of boxes dropped at seeded random places onto ground and a static block.</summary>
    private static List<(Vector3 position, Quaternion rotation)> RunPile(int seed)
    {
        using var f = new PhysicsFixture(seed);
        PhysicsFixture.Ground();
        PhysicsFixture.StaticBox("Block", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // Positions and angles come from the world's seeded generator, four draws per box in a
        // fixed order, so the same seed gives the same start.
        var rng = f.Host.Engine.Random;
        var boxes = new List<Rigidbody>();
        for (var i = 0; i < 24; i++)
        {
            var b = PhysicsFixture.DynamicBox($"Box{i}", new Vector3(rng.Range(-2f, 2f), 3f + i * 0.8f, rng.Range(-2f, 2f)), size: 0.6f);
            b.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.Range(0f, 3f), rng.Range(0f, 3f), 0f);
            boxes.Add(b);
        }
        f.Step(200);
        // ToList reads the poses while the world still exists; a lazy query would be run by the
        // caller after the fixture was disposed.
        return boxes.Select(b => (b.position, b.rotation)).ToList();
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_the_same_place()
    {
        var first = RunPile(7);
        // Another world in between takes physics-engine ids, so the second run's shapes are numbered differently.
        using (var filler = new PhysicsFixture())
        {
            for (var i = 0; i < 37; i++) PhysicsFixture.DynamicBox($"Filler{i}", new Vector3(i * 2f, 0f, 0f));
            filler.Step();
        }
        var second = RunPile(7);
        // Positions and rotations must match exactly, with no tolerance, so any dependence on
        // shape ids or leftover state shows up.
        Assert.Equal(first, second);
        // A different seed gives a different pile, so the comparison above is not vacuous.
        Assert.NotEqual(first, RunPile(8));
    }

    [Fact]
    public void Frozen_position_axes_hold_while_the_others_move()
    {
        using var f = new PhysicsFixture();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 10f, 0f));
        box.constraints = RigidbodyConstraints.FreezePositionY;
        box.velocity = new Vector3(2f, 0f, 0f);
        // 50 steps make one second, so x reaches 2. Gravity stays on, which is what the frozen Y
        // axis has to withstand.
        f.Step(50);

        Assert.Equal(10f, box.position.Y, 4);
        Assert.Equal(2f, box.position.X, 2);
        Assert.Equal(0f, box.velocity.Y, 4);
    }

    [Fact]
    public void A_body_at_rest_falls_asleep_and_wakes_when_pushed()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 0.6f, 0f));
        f.Step(100);
        Assert.True(box.IsSleeping());

        // The push has to wake the sleeping body by itself. At 5 m/s one step lifts it about 0.1 m
        // from its rest height of 0.5, clear of the 0.55 limit.
        box.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        f.Step();
        Assert.False(box.IsSleeping());
        Assert.True(box.position.Y > 0.55f);
    }

    [Fact]
    public void Gravity_can_be_changed_for_the_whole_world()
    {
        using var f = new PhysicsFixture();
        PhysicsApi.gravity = new Vector3(0f, 0f, 5f);
        var box = PhysicsFixture.DynamicBox("Box", Vector3.Zero);
        f.Step(10);
        var early = box.velocity;
        f.Step(40);
        // 40 steps of 0.02 s at 5 m/s² along +Z.
        Approx.Equal(new Vector3(0f, 0f, 4f), box.velocity - early, 1e-3f);
        Assert.Equal(new Vector3(0f, 0f, 5f), PhysicsApi.gravity);
    }

    [Fact]
    public void A_joint_without_a_connected_body_hangs_its_body_from_the_world()
    {
        using var f = new PhysicsFixture();
        var lamp = PhysicsFixture.DynamicBox("Lamp", new Vector3(0f, 8f, 0f), size: 0.4f);
        var joint = lamp.gameObject.AddComponent<CharacterJoint>();
        joint.anchor = new Vector3(0f, 2f, 0f);
        joint.axis = Vector3.UnitY;
        joint.swingLimit = 90f;
        lamp.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        // With no connected body the anchor is pinned in the world where it lies at the start, 8 +
        // 2 = 10 high. The lamp must then stay 2 m from that point at every step.
        var pivot = new Vector3(0f, 10f, 0f);
        for (var i = 0; i < 100; i++)
        {
            f.Step();
            Assert.InRange(Vector3.Distance(lamp.position, pivot), 1.95f, 2.05f);
        }
        Assert.True(joint.isActive);
        // The run may end at any phase of the swing: at the bottom x is near 0 but the lamp is
        // fast, at a turning point it is slow but far out. Either one proves motion.
        Assert.True(MathF.Abs(lamp.position.X) > 0.1f || lamp.velocity.Length() > 0.1f, "it should swing");
    }

    [Fact]
    public void MoveRotation_turns_a_kinematic_body_to_the_requested_rotation_and_leaves_it_there()
    {
        using var f = new PhysicsFixture();
        var door = PhysicsFixture.DynamicBox("Door", new Vector3(0f, 1f, 0f));
        door.isKinematic = true;
        f.Step();

        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        door.MoveRotation(target);
        f.Step();
        Approx.SameRotation(target, door.rotation, 1e-4f);
        Approx.SameRotation(target, door.transform.rotation, 1e-4f);
        // These steps run without a new request, so they show that the body neither turns on past
        // the target nor swings back.
        f.Step(5);
        Approx.SameRotation(target, door.rotation, 1e-4f);
        Assert.Equal(Vector3.Zero, door.angularVelocity);
    }

    [Fact]
    public void A_body_that_detects_no_collisions_falls_through_the_ground_but_queries_still_find_it()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var ghost = PhysicsFixture.DynamicBox("Ghost", new Vector3(0f, 0.6f, 0f));
        ghost.detectCollisions = false;
        f.Step(40);

        Assert.True(ghost.position.Y < -1f, $"held at {ghost.position}");
        // The ray is aimed at wherever the ghost has fallen to, from 5 m in front of it: switching
        // off collisions removes contacts but leaves the shape visible to queries.
        Assert.True(PhysicsApi.Raycast(ghost.position + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(ghost.gameObject, hit.collider!.gameObject);
    }
}
