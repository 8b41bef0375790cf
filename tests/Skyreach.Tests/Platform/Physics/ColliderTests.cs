/*
 * Tests colliders on their own and under bodies: rays, closest points, bounds, and what happens
 * when the game moves or reparents them. Make builds one turned and unevenly scaled collider for
 * each name in Kinds, and the two theories run over them, the first taking the physics engine's
 * own shape as the judge. The other tests set up small scenes through PhysicsFixture. Changes made
 * through transforms are followed by a Step before the world is asked about them.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Tests.Platform.Math;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class ColliderTests
{
    /// <summary>One collider of each kind, turned and unevenly scaled, so frames, axes and scale all count.</summary>
    private static Collider Make(string kind)
    {
        var go = new GameObject(kind);
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, -0.2f);
        go.transform.localScale = new Vector3(1.5f, 0.8f, 1.2f);
        switch (kind)
        {
            case "box":
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(1f, 2f, 3f);
                box.center = new Vector3(0.2f, 0f, -0.1f);
                return box;
            case "sphere":
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = 0.7f;
                sphere.center = new Vector3(0f, 0.3f, 0f);
                return sphere;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = 0.4f;
                capsule.height = 2.5f;
                // The last letter picks the axis by its distance from 'X': capsuleX gives 0,
                // capsuleY 1 and capsuleZ 'Z' - 'X' = 2.
                capsule.direction = kind[^1] - 'X';
                capsule.center = new Vector3(0.1f, 0.2f, 0f);
                return capsule;
        }
    }

    /// <summary>
    /// Make treats any name other than box and sphere as a capsule and reads its last letter, so a
    /// new kind needs a case of its own there.
    /// </summary>
    public static TheoryData<string> Kinds => ["box", "sphere", "capsuleX", "capsuleY", "capsuleZ"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Rays_against_each_collider_kind_agree_with_the_physics_engine_shape(string kind)
    {
        using var f = new PhysicsFixture();
        var c = Make(kind);
        // The step comes before the shape is read, as the test relies on the engine shape being
        // there afterwards.
        f.Step();
        var shape = c.shape!;
        var center = c.bounds.center;
        var agreed = 0;
        for (var i = 0; i < 300; i++)
        {
            // From a point outside towards a random point near the collider: some hit, some miss.
            var from = center + Vector3.Normalize(Rng.InsideUnitSphere + new Vector3(0f, 0.01f, 0f)) * 6f;
            // Rays start 6 m from the centre and aim at a point up to 1.5 m from it, so they come
            // in from many sides and some pass by.
            var to = center + Rng.InsideUnitSphere * 1.5f;
            var dir = Vector3.Normalize(to - from);
            JVector o = from, d = dir;
            // The direction has unit length, so the engine's distance is in metres like ours. Only
            // a hit ahead of the start counts.
            var engineHit = shape.RayCast(in o, in d, out var engineNormal, out var engineDistance) && engineDistance > 0f;
            var hit = c.Raycast(new Skyreach.Platform.Rendering.Ray(from, dir), out var h, 20f);
            var closeCall = false;
            if (engineHit && hit)
            {
                Assert.InRange(MathF.Abs(engineDistance - h.distance), 0f, 2e-3f);
                // Normals get a wider margin than distances, and the engine's is brought to unit
                // length before the two are compared.
                Approx.Equal(Vector3.Normalize(engineNormal), h.normal, 0.05f);
            }
            else if (engineHit != hit)
            {
                // Only a grazing ray may be judged differently.
                var grazing = Vector3.Distance(c.ClosestPoint(from + dir * Vector3.Dot(center - from, dir)), from + dir * Vector3.Dot(center - from, dir));
                closeCall = true;
                // A disagreement is allowed only if the ray's nearest pass to the centre, or the
                // point aimed at, lies within 5 cm of the collider. The second test works on
                // squares: 0.05² = 0.0025.
                Assert.True(grazing < 0.05f || Vector3.DistanceSquared(c.ClosestPoint(to), to) < 0.0025f, $"ray {i}: engine {engineHit}, ours {hit}");
            }
            if (!closeCall) agreed++;
        }
        // Excused rays are not counted as agreed, so at most 19 of the 300 may be close calls.
        // Without this limit a collider that was wrong all round its rim could pass.
        Assert.True(agreed > 280);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ClosestPoint_lies_on_the_surface_or_is_the_point_itself_inside(string kind)
    {
        using var f = new PhysicsFixture();
        var c = Make(kind);
        f.Step();
        var center = c.bounds.center;
        // A point inside comes back exactly as given, not merely close to it; the loop below uses
        // that to tell inside from outside.
        Assert.Equal(center, c.ClosestPoint(center));

        for (var i = 0; i < 100; i++)
        {
            var p = center + Rng.InsideUnitSphere * 8f;
            var q = c.ClosestPoint(p);
            // The point was inside, so there is no surface point to test.
            if (q == p) continue;
            // On the surface: a hair further along from p is inside, a hair back towards p is outside.
            var step = Vector3.Normalize(q - p) * 1e-3f;
            var inner = q + step;
            var outer = q - step;
            // For a convex shape the line from p to its closest point enters the surface at a
            // right angle, so 1 mm further on is inside and 1 mm back is outside. The bound of 0.5
            // mm leaves room for rounding.
            Assert.True(Vector3.Distance(c.ClosestPoint(inner), inner) < 1e-5f, $"{inner} should be inside");
            Assert.True(Vector3.Distance(c.ClosestPoint(outer), outer) > 5e-4f, $"{outer} should be outside");
        }
    }

    [Fact]
    public void Bounds_hold_the_collider_tightly()
    {
        using var f = new PhysicsFixture();
        var go = new GameObject("Pillar");
        go.transform.position = new Vector3(0f, 5f, 0f);
        go.transform.localScale = new Vector3(2f, 1f, 2f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 6f;
        f.Step();

        // Radius 0.5 × 2 across, 6 m along Y: a 2 × 6 × 2 box.
        Approx.Equal(new Vector3(0f, 5f, 0f), capsule.bounds.center);
        Approx.Equal(new Vector3(2f, 6f, 2f), capsule.bounds.size, 1e-4f);
        // Laid along X, the height takes the X scale (6 × 2 = 12) and the radius the larger of the
        // other two scales (0.5 × 2 = 1). No step is made in between: bounds follow the change at
        // once.
        capsule.direction = 0;
        Approx.Equal(new Vector3(12f, 2f, 2f), capsule.bounds.size, 1e-4f);
    }

    [Fact]
    public void A_static_collider_moved_by_the_game_is_found_where_it_went_unless_marked_static()
    {
        using var f = new PhysicsFixture();
        var door = PhysicsFixture.StaticBox("Door", new Vector3(0f, 0f, 5f), Vector3.One);
        // The wall stands straight behind the door, so a ray along Z meets the wall only if the
        // door is no longer found at its old place.
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(0f, 0f, 8f), Vector3.One);
        wall.gameObject.isStatic = true;
        f.Step();

        door.transform.position = new Vector3(40f, 0f, 5f);
        f.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(40f, 0f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Door", hit.collider!.name);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Wall", hit.collider!.name);
    }

    [Fact]
    public void A_ground_far_wider_than_the_grid_cells_is_hit_from_anywhere()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground(0f, 2000f);
        PhysicsFixture.StaticBox("Kiosk", new Vector3(600f, 1f, -600f), Vector3.One * 2f);

        foreach (var at in new[] { new Vector3(-900f, 10f, 900f), new Vector3(0f, 3f, 0f), new Vector3(750f, 50f, -20f) })
        {
            Assert.True(PhysicsApi.Raycast(at, -Vector3.UnitY, out var hit));
            Assert.Equal("Ground", hit.collider!.name);
            // The ground's top is at height 0, so a ray straight down travels exactly the height
            // it started from.
            Assert.Equal(at.Y, hit.distance, 3);
        }
        // The sphere's centre is 1.2 m above the ground and 1 m from the kiosk's side at z = -599,
        // both within its radius of 1.5. The names are compared in order, ground first.
        Assert.Equal(["Ground", "Kiosk"], PhysicsApi.OverlapSphere(new Vector3(600f, 1.2f, -598f), 1.5f).Select(c => c.name));
        // Half a metre of radius at height 1 keeps the ball clear of the ground, so the kiosk is
        // the first thing in its way.
        Assert.True(PhysicsApi.SphereCast(new Vector3(580f, 1f, -600f), 0.5f, Vector3.UnitX, out var s, 50f,
            PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && s.collider!.name == "Kiosk");
    }

    [Fact]
    public void A_collider_moved_under_a_body_joins_it_and_leaves_it_when_moved_out()
    {
        using var f = new PhysicsFixture();
        var cart = PhysicsFixture.DynamicBox("Cart", new Vector3(0f, 10f, 0f));
        cart.useGravity = false;
        var crate = PhysicsFixture.StaticBox("Crate", new Vector3(3f, 10f, 0f), Vector3.One);
        f.Step();
        Assert.Null(crate.attachedRigidbody);

        crate.transform.SetParent(cart.transform);
        f.Step();
        Assert.Same(cart, crate.attachedRigidbody);
        // Cart and crate are equal cubes 3 m apart, so the common centre of mass lies halfway, 1.5
        // m from the cart. It also shows that the crate kept its place in the world when it got a
        // parent.
        Approx.Equal(new Vector3(1.5f, 0f, 0f), cart.centerOfMass, 1e-4f);

        crate.transform.SetParent(null);
        f.Step();
        Assert.Null(crate.attachedRigidbody);
        // With the crate gone the centre of mass must return to the cart's own middle, or the cart
        // would go on turning about a point outside it.
        Approx.Equal(Vector3.Zero, cart.centerOfMass, 1e-4f);
    }
}
