using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;

namespace Skyreach.Bench;

/// <summary>
/// A traffic car for a city that has no car templates yet: a kinematic 1.8 × 1.4 × 4.4 m box on the traffic driver,
/// moved each physics step from the driver's outputs (6 m/s² up to 9 m/s, a 30° lock on a 2.6 m wheelbase).
/// </summary>
internal sealed class StandInCar : Behaviour
{
    // Below the 10 m/s at which a car striking a person kills them.
    private const float Accel = 6f, TopSpeed = 9f, ReverseSpeed = 4f, Braking = 10f, Lock = 30f, WheelBase = 2.6f;

    private AIVehicle ai = null!;
    private Rigidbody body = null!;
    private float speed;
    private float yaw;

    public static GameObject Template(EngineLoop engine)
    {
        var go = engine.CreateTemplate("StandInCar");
        go.tag = "Vehicle";
        go.layer = Layers.Vehicles;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.4f, 4.4f);
        box.center = new Vector3(0f, 0.7f, 0f);
        var nose = new GameObject("RaycastPoint", go.transform) { layer = Layers.Vehicles };
        nose.transform.localPosition = new Vector3(0f, 0.6f, 2.1f);
        var driver = go.AddComponent<AIVehicle>();
        driver.vehicleStatus = VehicleStatus.AI;
        driver.forwardSpeed = 50f;
        driver.nextNodeDistance = 5f;
        // It brakes for people as for cars.
        driver.layerMask = (1 << Layers.Default) | (1 << Layers.Vehicles) | (1 << Layers.People);
        driver.raycastPoint = nose.transform;
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        obstacle.size = box.size;
        obstacle.center = box.center;
        var despawn = go.AddComponent<DespawnByDistance>();
        despawn.vehicle = true;
        despawn.civilian = true;
        despawn.clearDistance = 200f;
        go.AddComponent<StandInCar>();
        return go;
    }

    public override void Awake()
    {
        ai = GetComponent<AIVehicle>()!;
        body = GetComponent<Rigidbody>()!;
    }

    public override void Start() => yaw = transform.eulerAngles.Y;

    public override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        if (ai.AIBrake) speed = Mathf.MoveTowards(speed, 0f, Braking * dt);
        else speed = Math.Clamp(speed + ai.AIAccel * Accel * dt, -ReverseSpeed, TopSpeed);
        var steer = Math.Clamp(ai.AISteer, -1.63f, 1.63f) * Lock * Mathf.Deg2Rad;
        yaw += speed / WheelBase * MathF.Tan(steer) * Mathf.Rad2Deg * dt;
        var rotation = Rot.Euler(0f, yaw, 0f);
        body.MovePosition(body.position + Vector3.Transform(Vector3.UnitZ, rotation) * speed * dt);
        body.MoveRotation(rotation);
        ai.vehicleSpeed = MathF.Abs(speed) * 2.7f;
    }
}
