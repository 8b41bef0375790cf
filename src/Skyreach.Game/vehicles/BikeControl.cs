using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>
/// The driving model of a motorbike, whoever rides it. Two physics wheels carry it; the rear one drives, both brake,
/// the front one steers. The body leans into a turn as far as the pull of the turn it makes asks (a torque about its
/// length holds it at that lean, so the bike never falls over while ridden), the throttle never lifts the front
/// wheel and the brakes never lift the rear. Parked, or left standing with nobody on it, it rests on its side stand.
/// </summary>
/// <remarks>
/// Input follows the car model's rules (<see cref="AIVehicle.vehicleStatus"/>): the player's axes and buttons while
/// <c>Player</c>, the autopilot's while <c>AI</c>, nothing while <c>EmptyOn</c>. <see cref="speed"/> is in speed
/// units, metres per second × 2.7, as the car's; the tuning is in metres per second.
/// </remarks>
public sealed class BikeControl : Behaviour, IDumpState
{
    private const float Gravity = 9.81f;

    /// <summary>Below this forward speed the throttle reversed drives backwards instead of braking.</summary>
    private const float ReverseBelow = 0.5f;

    /// <summary>A lean and roll this small are left alone, so a bike standing still can fall asleep.</summary>
    private const float LeanDeadBand = 0.05f * Mathf.Deg2Rad;
    private const float RollRateDeadBand = 0.005f;

    /// <summary>Seconds over which the wanted lean follows the turn's pull.</summary>
    private const float LeanFollowTime = 0.12f;

    /// <summary>As the car's throttle: it asks the rear wheel for this many RPM per unit, and drives only below that.</summary>
    private const float WantedRPMPerThrottle = 5500f;

    /// <summary>How long a parked bike must have stood still on its stand before it is put to sleep, seconds.</summary>
    private const float SettleTime = 1f;

    /// <summary>Impacts slower than this (the stand touching down, a kerb) make no crash.</summary>
    private const float CrashSpeed = 2f;

    private AIVehicle? AIVScript;
    private Rigidbody? myBody;
    private WheelCollider? front, rear;

    public BikeParts bikeParts = new();
    public BikeSounds bikeSounds = new();
    public BikeSetting bikeSetting = new();

    private float steer;
    private float accel;
    /// <summary>Rear brake, the hand brake of the car's controls.</summary>
    public bool brake;
    /// <summary>Boost.</summary>
    public bool shift;
    /// <summary>Speed units.</summary>
    public float speed;
    /// <summary>Boost reserve, 0 … 100.</summary>
    public float powerShift;
    private bool shifmotor;
    /// <summary>Index of the gear: 0 reverse, 1 … the forward gears.</summary>
    public int currentGear;
    public float motorRPM;

    private bool reversing;
    private bool bikeOff;
    private bool loaded;
    private bool onStand;
    private float lean, leanTarget;
    /// <summary>The turn's sideways pull as the lean follows it, metres per second squared toward the right.</summary>
    private float turnPull;
    private float frontSpin, rearSpin;
    private Vector3 frontRest, rearRest;
    private Quaternion standDown, standUp;
    private float wheelbase;
    private float stillFor;
    private bool resting;

    /// <summary>Who rides: the autopilot's status, or the player's for a bike without one.</summary>
    public VehicleStatus Status => AIVScript is null ? VehicleStatus.Player : AIVScript.vehicleStatus;

    /// <summary>Degrees, positive leaning right (into a right turn).</summary>
    public float Lean => lean * Mathf.Rad2Deg;

    /// <summary>The lean the bike is being held toward, degrees.</summary>
    public float LeanTarget => leanTarget * Mathf.Rad2Deg;

    /// <summary>Resting (or about to rest) on its side stand.</summary>
    public bool OnStand => onStand;

    /// <summary>Whether someone rides it, so their weight is on it.</summary>
    public bool Ridden => loaded;

    internal float Steer => steer;
    internal float Accel => accel;
    internal WheelCollider? FrontWheel => front;
    internal WheelCollider? RearWheel => rear;
    internal float Wheelbase => wheelbase;

    public override void Awake()
    {
        // A bike rides in the world, never on what placed it.
        if (transform.parent is not null) transform.SetParent(null);
        AIVScript = GetComponent<AIVehicle>();
        myBody = GetComponent<Rigidbody>();
        if (bikeSounds.horn is not null && AIVScript is not null) AIVScript.horn = bikeSounds.horn;

        var p = bikeParts;
        front = BuildWheel("FrontWheelCollider", p.frontWheel);
        rear = BuildWheel("RearWheelCollider", p.rearWheel);
        if (p.frontWheel is { } fw) frontRest = fw.localPosition;
        if (p.rearWheel is { } rw) rearRest = rw.localPosition;
        if (front is not null && rear is not null)
            wheelbase = MathF.Abs(front.transform.localPosition.Z - rear.transform.localPosition.Z);
        if (p.sideStand is { } stand)
        {
            standDown = stand.localRotation;
            // Folded back and up along the frame.
            standUp = standDown * Rot.Euler(-80f, 0f, 0f);
        }
    }

    /// <summary>A physics wheel on a child of the bike at the wheel model's axle, the top of its travel.</summary>
    private WheelCollider? BuildWheel(string name, Transform? model)
    {
        if (model is null) return null;
        var s = bikeSetting;
        var go = new GameObject(name, transform) { layer = gameObject.layer };
        var at = transform.InverseTransformPoint(model.position);
        // The suspension is vertical in the bike's frame: a raked fork's travel is taken along the upright.
        go.transform.localPosition = at + new Vector3(0f, s.travel - RestCompression(s.mass), 0f) - new Vector3(at.X, 0f, 0f);
        go.transform.localRotation = Quaternion.Identity;
        var col = go.AddComponent<WheelCollider>();
        col.radius = s.wheelRadius;
        col.mass = s.wheelMass;
        col.suspensionDistance = s.travel;
        col.suspensionSpring = new JointSpring(s.springs, s.dampers);
        col.forwardFriction = new WheelFrictionCurve(1f, s.grip, 5f, s.grip * 0.85f);
        col.sidewaysFriction = new WheelFrictionCurve(1f, s.grip, 5f, s.grip);
        return col;
    }

    private float RestCompression(float mass) => bikeSetting.springs > 0f ? mass * Gravity * 0.5f / bikeSetting.springs : 0f;

    public override void Start()
    {
        // After the scene has said who rides: a parked bike starts with its engine off, leant on its stand.
        bikeOff = Status == VehicleStatus.EmptyOff;
        powerShift = 100f;
        if (bikeOff)
        {
            SetStand(true);
            var yaw = Rot.EulerAngles(transform.rotation).Y;
            transform.rotation = Rot.Euler(0f, yaw, bikeSetting.standLean);
            if (bikeSounds.engine is { } engine) engine.mute = true;
        }
        else SetStand(false);
    }

    /// <summary>A hit made the driver give up: a bike under the autopilot runs on with nobody on it.</summary>
    public void StopDriver()
    {
        if (AIVScript is { vehicleStatus: VehicleStatus.AI } ai) ai.vehicleStatus = VehicleStatus.EmptyOn;
    }

    public override void Update()
    {
        var status = Status;
        if (status == VehicleStatus.EmptyOff)
        {
            if (bikeSounds.engine is { } engine) engine.mute = true;
            if (bikeSounds.nitro is { } nitro) nitro.mute = true;
            bikeOff = true;
        }
        else if (bikeOff)
        {
            if (bikeSounds.engine is { } engine) engine.mute = false;
            if (bikeSounds.nitro is { } nitro) nitro.mute = false;
            bikeOff = false;
        }

        if (status == VehicleStatus.AI)
        {
            if (AIVScript is not null) AIVScript.AIActive = true;
        }
        else
        {
            if (AIVScript is not null) AIVScript.AIActive = false;
            if (status == VehicleStatus.Player && AIVScript is { } ai)
            {
                ai.automaticGear = true;
                ai.neutralGear = false;
                ai.currentGear = currentGear;
                ai.motorRPM = motorRPM;
                ai.powerShift = powerShift;
            }
        }
        Visuals(Time.deltaTime);
    }

    public override void FixedUpdate()
    {
        if (myBody is null || front is null || rear is null) return;
        var body = myBody;
        var s = bikeSetting;
        var dt = Time.deltaTime;
        var status = Status;

        var v = body.velocity;
        var fwd = transform.forward;
        var along = Vector3.Dot(v, fwd);
        speed = v.Length() * VehicleControl.SpeedUnits;
        if (AIVScript is not null) AIVScript.vehicleSpeed = speed;

        if (resting && status != VehicleStatus.EmptyOff) Rest(body, false);
        var ridden = status is VehicleStatus.Player or VehicleStatus.AI;
        if (ridden != loaded) Load(body, ridden);
        ReadInputs(status, dt);

        var standing = status == VehicleStatus.EmptyOff || (!ridden && MathF.Abs(along) < s.standSpeed);
        if (standing != onStand) SetStand(standing);

        Steering(along);
        if (status == VehicleStatus.EmptyOff) Park(body, dt);
        else Drive(body, along, dt);
        Balance(body, along);
        Track(body, along);
        Gearbox(along);

        if (status != VehicleStatus.EmptyOff)
        {
            if (bikeParts.brakeLight is { } lamp)
            {
                var lit = brake || accel < 0f || MathF.Abs(along) < 0.3f;
                lamp.intensity = lit ? 8f : 0f;
                if (lamp.enabled != lit) lamp.enabled = lit;
            }
            if (bikeSounds.engine is { } engine)
            {
                var span = MathF.Max(s.redlineRPM - s.idleRPM, 1f);
                engine.pitch = Mathf.Clamp(0.7f + 0.9f * (motorRPM - s.idleRPM) / span, 0.5f, 2.5f);
                engine.volume = Mathf.MoveTowards(engine.volume, 0.45f + 0.4f * MathF.Abs(accel), 0.01f);
            }
        }
    }

    /// <summary>A parked bike at rest is held still (it pushes what runs into it and, once touched, is free again).</summary>
    private void Rest(Rigidbody body, bool rest)
    {
        resting = rest;
        stillFor = 0f;
        body.isKinematic = rest;
        if (!rest) body.WakeUp();
    }

    /// <summary>Held at rest on its stand.</summary>
    public bool Resting => resting;

    /// <summary>A rider's weight joins the bike's, higher up and further back.</summary>
    private void Load(Rigidbody body, bool ridden)
    {
        var s = bikeSetting;
        loaded = ridden;
        var total = s.mass + (ridden ? s.riderMass : 0f);
        body.mass = total;
        body.centerOfMass = ridden ? (s.centreOfMass * s.mass + s.riderCentre * s.riderMass) / total : s.centreOfMass;
        body.WakeUp();
        Grip();
    }

    /// <summary>
    /// Ridden, the tyres push at the height of the centre of mass: cornering then rolls the body no more than gravity
    /// does, and the lean is the balance's to hold, so the bike can never be flung over. On the stand they push at the
    /// ground, where a real bike's do, so it tips onto the stand and rests there.
    /// </summary>
    private void Grip()
    {
        if (front is null || rear is null || myBody is null) return;
        var at = onStand ? 0f : myBody.centerOfMass.Y;
        front.forceAppPointDistance = at;
        rear.forceAppPointDistance = at;
    }

    private void ReadInputs(VehicleStatus status, float dt)
    {
        var s = bikeSetting;
        switch (status)
        {
            case VehicleStatus.Player:
                steer = Mathf.MoveTowards(steer, Mathf.Clamp(Input.GetAxis(VehicleControl.SteerAxis), -1f, 1f), s.steerSpeed * dt);
                accel = Mathf.Clamp(Input.GetAxis(VehicleControl.ThrottleAxis), -1f, 1f);
                if ((GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.touch)
                {
                    brake = GameControl.brake;
                    shift = GameControl.shift;
                }
                else
                {
                    brake = Input.GetButton(VehicleControl.HandBrakeButton);
                    shift = Input.GetButton(VehicleControl.BoostButton);
                }
                break;
            case VehicleStatus.AI when AIVScript is { } ai:
                // As the car's: a braking autopilot gets no forward throttle.
                accel = ai.AIBrake ? MathF.Min(ai.AIAccel, 0f) : ai.AIAccel;
                steer = Mathf.MoveTowards(steer, Mathf.Clamp(ai.AISteer, -1f, 1f), s.steerSpeed * dt);
                brake = ai.AIBrake;
                shift = false;
                break;
            case VehicleStatus.EmptyOn:
                accel = 0f;
                steer = 0f;
                brake = false;
                shift = false;
                break;
        }
    }

    /// <summary>The lock the bars may take at this speed: full at walking pace, less as the turn would pull harder.</summary>
    public float SteerLimit(float forwardSpeed)
    {
        var s = bikeSetting;
        var v2 = forwardSpeed * forwardSpeed;
        if (v2 < 1e-4f || wheelbase <= 0f) return s.maxSteerAngle;
        var cornering = MathF.Atan(s.maxCornering * wheelbase / v2) * Mathf.Rad2Deg;
        return MathF.Min(s.maxSteerAngle, cornering);
    }

    private void Steering(float along)
    {
        front!.steerAngle = steer * SteerLimit(along);
        rear!.steerAngle = 0f;
    }

    private void Park(Rigidbody body, float dt)
    {
        // The stand and the tyres hold it, yet far from the world's origin the solver lets it tremble a hair for ever
        // and never sleep: once it has stood still a moment it is held where it stands, until something touches it.
        if (!resting && onStand && body.velocity.LengthSquared() < 0.02f * 0.02f && body.angularVelocity.LengthSquared() < 0.05f * 0.05f)
        {
            stillFor += dt;
            if (stillFor >= SettleTime) Rest(body, true);
        }
        else if (!resting) stillFor = 0f;
        var hold = bikeSetting.holdBrake;
        front!.motorTorque = rear!.motorTorque = 0f;
        front.brakeTorque = hold;
        rear.brakeTorque = hold;
        accel = steer = 0f;
        reversing = false;
    }

    private void Drive(Rigidbody body, float along, float dt)
    {
        var s = bikeSetting;
        var r = s.wheelRadius;
        var f = front!;
        var b = rear!;
        Boost(along, dt);

        if (accel >= 0f || along > ReverseBelow) reversing = false;
        else if (along < ReverseBelow) reversing = true;

        f.motorTorque = 0f;
        b.motorTorque = 0f;
        f.brakeTorque = 0f;
        b.brakeTorque = 0f;

        if (accel > 0f && !brake)
        {
            var boosting = shifmotor && shift && powerShift > 0f && BoostAllowed(along);
            var top = boosting ? s.boostTopSpeed : s.topSpeed;
            var power = boosting ? s.boostPower : s.power;
            var force = MathF.Min(power * accel / MathF.Max(along, 2f), WheelieForce(body));
            // Eases off over the last few metres per second below the top speed.
            force *= Mathf.Clamp01((top - along) / 3f);
            // A front wheel off the ground on the flat is a wheelie starting: the drive lets go until it is down.
            if (!f.isGrounded && b.isGrounded) force = 0f;
            // A part throttle (the autopilot's cruise) holds a speed rather than a force.
            if (b.rpm > WantedRPMPerThrottle * accel) force = 0f;
            // The rear tyre sliding sideways has no grip to spare for driving: the throttle eases until it bites.
            if (b.GetGroundHit(out var hit)) force *= Mathf.Clamp01(1f - (MathF.Abs(hit.sidewaysSlip) - SlideStart) / SlideSpan);
            b.motorTorque = force * r;
        }
        else if (accel < 0f && reversing)
        {
            if (along > -s.reverseSpeed) b.motorTorque = accel * WheelieForce(body) * 0.4f * r;
        }
        else if (accel < 0f)
        {
            var amount = -accel;
            var frontBrake = s.frontBrake * amount;
            // The rear wheel lifting is a stoppie starting: the front brake eases until it is down.
            if (!b.isGrounded && f.isGrounded) frontBrake *= 0.3f;
            f.brakeTorque = frontBrake;
            b.brakeTorque = s.rearBrake * amount;
        }
        else b.brakeTorque = s.engineBrake;

        if (brake)
        {
            b.motorTorque = 0f;
            b.brakeTorque = MathF.Max(b.brakeTorque, s.rearBrake);
        }
        if (accel == 0f && MathF.Abs(along) < 0.3f)
        {
            f.brakeTorque = MathF.Max(f.brakeTorque, s.holdBrake);
            b.brakeTorque = MathF.Max(b.brakeTorque, s.holdBrake);
        }
    }

    /// <summary>The drive force at which the front wheel would just lift, less the tuning's margin.</summary>
    private float WheelieForce(Rigidbody body)
    {
        var s = bikeSetting;
        var com = body.centerOfMass;
        var back = com.Z - rear!.transform.localPosition.Z;
        var height = MathF.Max(com.Y, 0.1f);
        return body.mass * Gravity * back / height * s.wheelieMargin;
    }

    private bool BoostAllowed(float along) =>
        currentGear >= 2 && along * VehicleControl.SpeedUnits > 50f && MathF.Abs(steer) < 0.2f;

    /// <summary>The boost reserve drains while boosting and fills otherwise, as the car's does.</summary>
    private void Boost(float along, float dt)
    {
        var nitro = bikeSounds.nitro;
        if (shift && accel > 0f && shifmotor && BoostAllowed(along))
        {
            if (powerShift == 0f) shifmotor = false;
            powerShift = Mathf.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro is not null)
            {
                nitro.volume = Mathf.Lerp(nitro.volume, 1f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            Flame(powerShift > 0f);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            powerShift = Mathf.MoveTowards(powerShift, 100f, 5f * dt);
            if (nitro is not null)
            {
                nitro.volume = Mathf.MoveTowards(nitro.volume, 0f, 2f * dt);
                if (nitro.volume == 0f && nitro.isPlaying) nitro.Stop();
            }
            Flame(false);
        }
    }

    private void Flame(bool on)
    {
        if (bikeParts.boostFlame is not { } ps) return;
        if (on && !ps.isEmitting) ps.Play();
        else if (!on && ps.isEmitting) ps.Stop();
    }

    /// <summary>
    /// Holds the body at the lean its turn asks for: the one at which gravity balances the turn's sideways pull. On
    /// its stand the bike is only tipped over until the stand takes it.
    /// </summary>
    private void Balance(Rigidbody body, float along)
    {
        var s = bikeSetting;
        var fwd = transform.forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        flat = Vector3.Normalize(flat);
        var right = Vector3.Cross(Vector3.UnitY, flat);
        var up = transform.up;
        lean = MathF.Atan2(Vector3.Dot(up, right), Vector3.Dot(up, Vector3.UnitY));
        // A positive turn about the bike's length leans it left.
        var leanRate = -Vector3.Dot(body.angularVelocity, fwd);

        if (onStand)
        {
            leanTarget = -s.standLean * Mathf.Deg2Rad;
            // Tipped over until the stand bears it; from there the stand does the work.
            if (lean <= leanTarget + 0.5f * Mathf.Deg2Rad) return;
        }
        else
        {
            // The pull of the turn the bike really makes (v²/r = v·ω), not the one its bars ask for: the tyres slip and
            // the leant wheel steers more than its angle says, so the geometry's guess leaves the bike too upright in a
            // fast bend or too far over in a slow one. Eased, so a kerb's jolt to the yaw does not rock it.
            if (loaded)
            {
                var turn = front!.isGrounded || rear!.isGrounded ? along * body.angularVelocity.Y : 0f;
                turnPull += (turn - turnPull) * (1f - MathF.Exp(-Time.deltaTime / LeanFollowTime));
            }
            // With nobody on it nothing holds the yaw to the bars, and a lean that followed the yaw would keep it
            // circling: it leans only as far as its bars ask.
            else turnPull = along * MathF.Abs(along) * MathF.Tan(front!.steerAngle * Mathf.Deg2Rad) / MathF.Max(wheelbase, 0.1f);
            var maxLean = s.maxLean * Mathf.Deg2Rad;
            leanTarget = Mathf.Clamp(MathF.Atan(turnPull / Gravity), -maxLean, maxLean);
        }

        var error = leanTarget - lean;
        if (MathF.Abs(error) < LeanDeadBand && MathF.Abs(leanRate) < RollRateDeadBand) return;
        var push = s.leanStiffness * error - s.leanDamping * leanRate;
        body.AddTorque(-fwd * push, ForceMode.Acceleration);
    }

    /// <summary>
    /// Ridden with both wheels down, the bike goes where its front wheel points: a yaw rate beyond the one the steering
    /// geometry gives is the rear stepping out, and is taken back. Without it full throttle through a fast bend spins
    /// the bike round and throws it down.
    /// </summary>
    private void Track(Rigidbody body, float along)
    {
        if (!loaded || onStand || !front!.isGrounded || !rear!.isGrounded || wheelbase <= 0f) return;
        var wanted = along * MathF.Tan(front.steerAngle * Mathf.Deg2Rad) / wheelbase;
        var actual = body.angularVelocity.Y;
        var error = wanted - actual;
        if (MathF.Abs(error) < RollRateDeadBand) return;
        body.AddTorque(Vector3.UnitY * (error * bikeSetting.trackStiffness), ForceMode.Acceleration);
    }

    /// <summary>Metres per second of the rear tyre's sideways slide at which the throttle starts to ease, and over which it is gone.</summary>
    private const float SlideStart = 0.3f;
    private const float SlideSpan = 0.7f;

    /// <summary>An automatic box by road speed: the revs run from idle to the red line through each gear.</summary>
    private void Gearbox(float along)
    {
        var s = bikeSetting;
        var gears = s.gearSpeeds;
        if (gears.Length == 0) return;
        if (along < -0.2f && reversing)
        {
            currentGear = 0;
            motorRPM = Mathf.Lerp(motorRPM, s.idleRPM + (s.redlineRPM - s.idleRPM) * MathF.Abs(along) / MathF.Max(s.reverseSpeed * 2f, 1f), 0.1f);
            return;
        }
        var forward = MathF.Max(along, 0f);
        var gear = 0;
        while (gear < gears.Length - 1 && forward > gears[gear] * 0.97f) gear++;
        currentGear = gear + 1;
        var low = gear == 0 ? 0f : gears[gear - 1] * 0.6f;
        var t = Mathf.Clamp01((forward - low) / MathF.Max(gears[gear] - low, 0.1f));
        var wanted = s.idleRPM + (s.redlineRPM - s.idleRPM) * t;
        // Blipped by the throttle at a standstill.
        if (forward < 1f && accel > 0f) wanted = MathF.Max(wanted, s.idleRPM + (s.redlineRPM - s.idleRPM) * 0.25f * accel);
        motorRPM = Mathf.Lerp(motorRPM, wanted, 0.2f);
    }

    private void SetStand(bool down)
    {
        onStand = down;
        Grip();
        if (bikeParts.standFoot is { } foot && foot.enabled != down) foot.enabled = down;
        if (bikeParts.sideStand is { } stand) stand.localRotation = down ? standDown : standUp;
    }

    /// <summary>Wheels spin with their physics wheels and follow the springs; the bars turn with the steering.</summary>
    private void Visuals(float dt)
    {
        if (front is null || rear is null) return;
        var p = bikeParts;
        frontSpin = Mathf.Repeat(frontSpin + dt * front.rpm * 6f, 360f);
        rearSpin = Mathf.Repeat(rearSpin + dt * rear.rpm * 6f, 360f);
        if (p.steering is { } bars) bars.localRotation = Rot.Euler(0f, front.steerAngle, 0f);
        if (p.frontWheel is { } fw)
        {
            fw.localRotation = Rot.Euler(frontSpin, 0f, 0f);
            fw.localPosition = frontRest + Vector3.UnitY * Ride(front) / MathF.Max(Vector3.Dot(fw.parent?.up ?? Vector3.UnitY, transform.up), 0.5f);
        }
        if (p.rearWheel is { } rw)
        {
            rw.localRotation = Rot.Euler(rearSpin, 0f, 0f);
            rw.localPosition = rearRest + Vector3.UnitY * Ride(rear);
        }
    }

    /// <summary>How far a wheel sits above (or below) where it rests, by its suspension.</summary>
    private float Ride(WheelCollider w)
    {
        w.GetWorldPose(out var at, out _);
        var local = transform.InverseTransformPoint(at);
        var rest = w.transform.localPosition.Y - bikeSetting.travel + RestCompression(bikeSetting.mass);
        return local.Y - rest;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // Knocked by something that moves: free to fall over or be pushed along.
        if (resting && collision.rigidbody is not null && myBody is not null) Rest(myBody, false);
        if (collision.collider.gameObject.tag == VehicleControl.WaterTag) ReloadLevel();
        var impact = collision.relativeVelocity.Length();
        if (impact > CrashSpeed && bikeSounds.crash is { } crash && !crash.isPlaying)
        {
            crash.volume = Mathf.Clamp(impact / 10f, 0.1f, 1f);
            crash.Play();
        }
    }

    /// <summary>Water laid out as a trigger volume counts as much as solid water.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == VehicleControl.WaterTag) ReloadLevel();
    }

    private static void ReloadLevel()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteNumber("speed", Math.Round(speed, 2));
        writer.WriteNumber("gear", currentGear);
        writer.WriteString("status", Status.ToString());
        writer.WriteNumber("lean", Math.Round(Lean, 1));
        writer.WriteBoolean("onStand", onStand);
    }
}
