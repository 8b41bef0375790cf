using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.City;

/// <summary>
/// A stand-in for the driving model: a kinematic box that takes the autopilot's outputs each physics step (full
/// throttle 6 m/s² up to 12 m/s, reverse up to 4 m/s, braking 10 m/s², a 30° lock on a 2.6 m wheelbase), writes
/// the car's speed back in the autopilot's units (m/s × 2.7), and switches the autopilot with the car's status.
/// </summary>
internal sealed class ScriptedCar : Behaviour
{
    public const float Accel = 6f, TopSpeed = 12f, ReverseSpeed = 4f, Braking = 10f, Lock = 30f, WheelBase = 2.6f;

    /// <summary>Metres per second along the car's forward, negative backing up.</summary>
    public float speed;

    private AIVehicle ai = null!;
    private Rigidbody body = null!;
    private float yaw;

    public override void Awake()
    {
        ai = GetComponent<AIVehicle>()!;
        body = GetComponent<Rigidbody>()!;
    }

    public override void Start() => yaw = transform.eulerAngles.Y;

    public override void Update() => ai.AIActive = ai.vehicleStatus == VehicleStatus.AI;

    public override void FixedUpdate()
    {
        var dt = Time.fixedDeltaTime;
        if (ai.vehicleStatus == VehicleStatus.AI)
        {
            if (ai.AIBrake) speed = Mathf.MoveTowards(speed, 0f, Braking * dt);
            else speed = Math.Clamp(speed + ai.AIAccel * Accel * dt, -ReverseSpeed, TopSpeed);
            var steer = Math.Clamp(ai.AISteer, -1.63f, 1.63f) * Lock * Mathf.Deg2Rad;
            yaw += speed / WheelBase * MathF.Tan(steer) * Mathf.Rad2Deg * dt;
        }
        var rotation = Rot.Euler(0f, yaw, 0f);
        var position = body.position + Vector3.Transform(Vector3.UnitZ, rotation) * speed * dt;
        body.MovePosition(position);
        body.MoveRotation(rotation);
        ai.vehicleSpeed = MathF.Abs(speed) * 2.7f;
    }
}
