using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

/// <summary>
/// A car for the wheel tests: a 1400 kg box on four wheels tuned as the game's cars are (springs 25000, dampers
/// 1500, travel 0.2, radius 0.4, wheel mass 1000) and driven as they are: friction curves set every step from a
/// grip term that loosens toward 1.5, 120 of engine torque through a five-speed automatic gearbox with the
/// engine's efficiency table, brakes of 8000 (1000 when coasting), steering that narrows with speed and a push of
/// 5000 down for each wheel in the air. A quadratic air drag gives it a top speed.
/// </summary>
internal sealed class WheelTestCar : Behaviour
{
    /// <summary>Height of the body's origin above flat ground when the car rests there.</summary>
    public const float RideHeight = 0.613f;

    public const float Mass = 1400f;

    private static readonly float[] Gears = [9f, 6f, 4.5f, 3f, 2.5f];

    private static readonly float[] Efficiency =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];

    /// <summary>Throttle 0–1 and steering −1 (left) … 1 (right).</summary>
    public float throttle, steer;

    public bool braking;

    /// <summary>No brake at all while coasting (the game's cars hold 1000).</summary>
    public bool freeWheel;

    public float airDrag = 1.2f;
    public int gear = 1;
    public float motorRPM;
    private float grip;

    public Rigidbody body = null!;

    /// <summary>Front right, front left, back right, back left.</summary>
    public WheelCollider[] wheels = null!;

    public static WheelTestCar Build(Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject("Car");
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.5f, 4.2f);
        var body = go.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.centerOfMass = new Vector3(0f, -0.3f, 0f);
        var car = go.AddComponent<WheelTestCar>();
        car.body = body;
        car.wheels = new WheelCollider[4];
        Vector3[] mounts = [new(0.8f, -0.15f, 1.35f), new(-0.8f, -0.15f, 1.35f), new(0.8f, -0.15f, -1.35f), new(-0.8f, -0.15f, -1.35f)];
        for (var i = 0; i < 4; i++)
        {
            var child = new GameObject("Wheel" + i);
            child.transform.SetParent(go.transform, false);
            child.transform.localPosition = mounts[i];
            var wheel = child.AddComponent<WheelCollider>();
            wheel.radius = 0.4f;
            wheel.mass = 1000f;
            wheel.suspensionDistance = 0.2f;
            var spring = wheel.suspensionSpring;
            spring.spring = 25000f;
            spring.damper = 1500f;
            wheel.suspensionSpring = spring;
            car.wheels[i] = wheel;
        }
        return car;
    }

    /// <summary>The game's speed units: metres per second × 2.7.</summary>
    public float Speed => body.velocity.Length() * 2.7f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, body.rotation);

    /// <summary>Degrees the heading has turned from +Z toward +X.</summary>
    public float Heading => MathF.Atan2(Forward.X, Forward.Z) * (180f / MathF.PI);

    /// <summary>Degrees the right side has risen (positive leans left).</summary>
    public float Lean => MathF.Asin(System.Math.Clamp(Vector3.Transform(Vector3.UnitX, body.rotation).Y, -1f, 1f)) * (180f / MathF.PI);

    public override void FixedUpdate()
    {
        var speed = Speed;
        // The tyres' grip term loosens toward its running value (and firms up while braking), as the game's cars do.
        var target = braking ? 1f : speed <= 0f ? 0.01f : speed <= 100f ? 1.5f : MathF.Abs(steer) + 1f;
        grip += (target - grip) * (braking && speed > 1f ? 0.002f : 0.02f);

        var ratio = Gears[gear - 1];
        var rpmSum = 0f;
        foreach (var w in wheels) rpmSum += w.rpm;
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(rpmSum / 4f * ratio);
        if (motorRPM > 5500f) motorRPM = 5200f;
        var torque = 120f * ratio * Efficiency[System.Math.Min((int)(motorRPM / 250f), Efficiency.Length - 1)];
        if (throttle > 0f && motorRPM > 2500f && speed > 10f && gear < Gears.Length) gear++;
        else if (motorRPM < 1500f && gear >= 2) gear--;

        for (var i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var forward = w.forwardFriction;
            forward.asymptoteValue = 5000f;
            forward.extremumSlip = 2f;
            forward.asymptoteSlip = 20f;
            forward.stiffness = 2f / grip;
            w.forwardFriction = forward;
            var sideways = w.sidewaysFriction;
            sideways.asymptoteValue = 7500f;
            sideways.asymptoteSlip = 2f;
            sideways.stiffness = 2f / grip;
            sideways.extremumSlip = MathF.Abs(steer) + 0.3f;
            sideways.extremumValue = System.Math.Clamp(sideways.extremumValue * speed / 50f, 1f, 3f);
            w.sidewaysFriction = sideways;

            var driving = throttle > 0f && !braking;
            w.brakeTorque = braking ? 8000f : driving || freeWheel ? 0f : 1000f;
            w.motorTorque = driving && speed < 220f ? torque * throttle : 0f;
            if (i < 2) w.steerAngle = steer * 25f / System.Math.Clamp(speed / 25f, 1f, 25f);
            if (!w.isGrounded) body.AddForce(new Vector3(0f, -5000f, 0f));
        }

        // Any push wakes a body: a parked car feels no air.
        var v = body.velocity;
        if (v.LengthSquared() > 0.01f) body.AddForce(-v * (v.Length() * airDrag));
    }
}
