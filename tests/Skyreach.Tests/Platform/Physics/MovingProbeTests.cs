using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using PhysicsApi = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>
/// What a car's feelers see of a car standing ahead: casts from a point inside a kinematic body that moves every step,
/// at a kinematic box that never moves.
/// </summary>
public class MovingProbeTests
{
    private const float HalfLength = 2.2f;
    /// <summary>The feelers' origin on the moving body: 0.1 m inside its front face.</summary>
    private static readonly Vector3 Nose = new(0f, 0.6f, HalfLength - 0.1f);

    /// <summary>Carries its body forward by MovePosition at a steady speed, turned by yaw degrees.</summary>
    private sealed class Carrier : Behaviour
    {
        public float speed;
        public float yaw;
        private Rigidbody body = null!;

        public override void Awake() => body = GetComponent<Rigidbody>()!;

        public override void FixedUpdate()
        {
            var rotation = Rot.Euler(0f, yaw, 0f);
            body.MoveRotation(rotation);
            body.MovePosition(body.position + Vector3.Transform(Vector3.UnitZ, rotation) * speed * Time.fixedDeltaTime);
        }
    }

    private static Rigidbody KinematicCar(string name, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(name) { layer = Layers.Vehicles };
        go.transform.SetPositionAndRotation(at, Rot.Euler(0f, yaw, 0f));
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.4f, 2f * HalfLength);
        box.center = new Vector3(0f, 0.7f, 0f);
        return body;
    }

    // Gaps straddle the 16 m cells of the query grid and the 7 m the feelers were said to lose the box at.
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(6.5f, 0f)]
    [InlineData(7f, 0f)]
    [InlineData(7.5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 0f)]
    [InlineData(22f, 0f)]
    [InlineData(29f, 0f)]
    [InlineData(1f, 0.6f)]
    [InlineData(7f, 0.6f)]
    [InlineData(20f, 0.6f)]
    public void Casts_from_inside_a_moving_body_find_a_still_kinematic_box_at_every_gap_and_never_their_own_body(float gap, float radius)
    {
        using var f = new PhysicsFixture();
        // The box stands across a cell edge (z = 48), the mover comes from the cell before.
        var still = KinematicCar("Still", new Vector3(0.3f, 0f, 48f));
        var rearFace = 48f - HalfLength;
        var mover = KinematicCar("Mover", new Vector3(0f, 0f, rearFace - gap - HalfLength - 6f));
        var carrier = mover.gameObject.AddComponent<Carrier>();
        carrier.speed = 10f;
        f.Step();

        // Drive in until the front face is at the gap (0.2 m a step), then stop and keep stepping for the box to settle.
        while (rearFace - (mover.position.Z + HalfLength) > gap + 0.1f) f.Step();
        carrier.speed = 0f;
        f.Step(30);
        var frontGap = rearFace - (mover.position.Z + HalfLength);
        Assert.InRange(frontGap, gap - 0.15f, gap + 0.15f);

        var origin = mover.position + Nose;
        var expected = frontGap + 0.1f - radius;
        Assert.True(radius > 0f
                ? PhysicsApi.SphereCast(origin, radius, Vector3.UnitZ, out var hit, 30f, 1 << Layers.Vehicles, QueryTriggerInteraction.Ignore)
                : PhysicsApi.Raycast(origin, Vector3.UnitZ, out hit, 30f, 1 << Layers.Vehicles, QueryTriggerInteraction.Ignore),
            $"nothing found {gap} m ahead");
        Assert.Same(still.gameObject, hit.collider!.gameObject);
        Assert.Equal(expected, hit.distance, 2);

        // Every hit along the way, nearest first: the still box only.
        var buffer = new RaycastHit[4];
        var n = PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitZ, buffer, 30f, 1 << Layers.Vehicles, QueryTriggerInteraction.Ignore);
        Assert.Equal(1, n);
        Assert.Same(still.gameObject, buffer[0].collider!.gameObject);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void A_still_box_is_found_from_a_body_still_moving_each_step(float yaw)
    {
        using var f = new PhysicsFixture();
        var heading = Vector3.Transform(Vector3.UnitZ, Rot.Euler(0f, yaw, 0f));
        var still = KinematicCar("Still", heading * 40f, yaw);
        var mover = KinematicCar("Mover", Vector3.Zero, yaw);
        var carrier = mover.gameObject.AddComponent<Carrier>();
        carrier.speed = 8f;
        carrier.yaw = yaw;
        f.Step();

        // From 30 m out until the bodies all but touch, every step's cast finds the box where it is.
        var casts = 0;
        while (true)
        {
            f.Step();
            var origin = mover.position + Vector3.Transform(Nose, mover.rotation);
            var gap = Vector3.Dot(still.position - mover.position, heading) - 2f * HalfLength;
            if (gap < 0.3f) break;
            if (gap + 0.1f > 29.9f) continue;
            casts++;
            Assert.True(PhysicsApi.Raycast(origin, heading, out var hit, 30f, 1 << Layers.Vehicles, QueryTriggerInteraction.Ignore),
                $"lost at {gap:F2} m");
            Assert.Same(still.gameObject, hit.collider!.gameObject);
            Assert.Equal(gap + 0.1f, hit.distance, 2);
        }
        Assert.InRange(casts, 150, 200);
    }
}
