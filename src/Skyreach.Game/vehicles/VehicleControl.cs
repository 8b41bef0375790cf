using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>
/// The driving model of every four-wheeled car, whoever drives it. It builds four physics wheels from the car's
/// wheel models and turns throttle, steering, hand brake and boost (the player's, the autopilot's or nobody's, as
/// <see cref="AIVehicle.vehicleStatus"/> says) into motor torque, brake torque and steering per wheel through a
/// gearbox and an engine-efficiency table, and runs the car's lamps, sounds and tyre effects.
/// </summary>
/// <remarks>
/// Speeds are speed units: the body's metres per second × 2.7. RPM values are wheel revolutions per minute as the
/// physics wheels report them; torques are newton-metres per wheel.
/// </remarks>
public sealed class VehicleControl : Behaviour, IDumpState, IReusable
{
    /// <summary>Body metres per second to speed units.</summary>
    public const float SpeedUnits = 2.7f;

    // Input names: the hand brake is the jump button; the boost and the gear keys have buttons of their own.
    public const string SteerAxis = "Horizontal";
    public const string ThrottleAxis = "Vertical";
    public const string HandBrakeButton = "Jump";
    public const string BoostButton = "Boost";
    public const string GearUpButton = "GearUp";
    public const string GearDownButton = "GearDown";

    public const string WheelParticleName = "WheelParticle";
    public const string WaterTag = "Water";

    private const float LampOn = 8f;
    private const float LampStep = 0.5f;
    private const float CoastingBrake = 1000f;
    private const float OverSpeedBrake = 2000f;
    private const float AirborneDownforce = 5000f;
    private const float MaxWantedRPM = 5500f;
    private const float RevLimit = 5500f;
    private const float RevLimitDrop = 5200f;

    private AIVehicle? AIVScript;

    public CarWheels carWheels = new();
    public CarLights carLights = new();
    public CarSounds carSounds = new();
    public CarParticles carParticles = new();
    public CarSetting carSetting = new();

    private float steer;
    private float accel;
    /// <summary>Hand brake.</summary>
    public bool brake;
    private bool shifmotor;
    /// <summary>Engine torque of this step: carPower, or shiftPower while boosting.</summary>
    public float curTorque = 100f;
    /// <summary>Boost reserve, 0 … 100.</summary>
    public float powerShift = 100f;
    /// <summary>Boost.</summary>
    public bool shift;
    /// <summary>Speed units.</summary>
    public float speed;
    private float lastSpeed = -10f;
    private bool carOff = true;
    private float[] efficiencyTable =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    private float efficiencyTableStep = 250f;
    private float shiftTime;
    /// <summary>Seconds since the level loaded before which no further shift is taken.</summary>
    private float shiftDelay;
    /// <summary>Index into the gear ratios: 0 is reverse, 1 … the forward gears.</summary>
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    /// <summary>Reversing, latched at low speed in gear 0.</summary>
    public bool Backward;
    private float wantedRPM;
    private float w_rotate;
    private float slip;
    private float slip2;
    private readonly GameObject?[] Particle = new GameObject?[4];
    private Vector3 steerCurAngle;
    private Rigidbody? myBody;
    private WheelComponent[] wheels = [];

    private AudioSource?[] particleSounds = new AudioSource?[4];
    private float brakeLampIntensity, reverseLampIntensity;

    /// <summary>Who drives: the autopilot's status, or the player's for a car without one.</summary>
    public VehicleStatus Status => AIVScript is null ? VehicleStatus.Player : AIVScript.vehicleStatus;

    internal float Steer => steer;
    internal float Accel => accel;
    internal float Slip => slip;
    internal float Slip2 => slip2;
    internal float WantedRPM => wantedRPM;
    internal float ShiftTime => shiftTime;
    internal float ShiftDelay => shiftDelay;
    internal bool BoostReady => shifmotor;
    internal IReadOnlyList<WheelComponent> Wheels => wheels;
    internal GameObject? ParticleOf(int wheel) => Particle[wheel];

    public override void Awake()
    {
        // A car drives in the world, never on what placed it.
        if (transform.parent is not null) transform.SetParent(null);
        AIVScript = GetComponent<AIVehicle>();
        myBody = GetComponent<Rigidbody>();
        if (carSounds.horn is not null && AIVScript is not null) AIVScript.horn = carSounds.horn;
        if (carSetting.automaticGear) NeutralGear = false;
        given = (curTorque, powerShift, currentGear, NeutralGear);

        var c = carWheels.wheels;
        // Front right, front left, back right, back left; a car missing a wheel model drives on those it has.
        var built = new List<WheelComponent>(4);
        BuildWheel(built, c.frontRight, front: true, c.frontWheelDrive);
        BuildWheel(built, c.frontLeft, front: true, c.frontWheelDrive);
        BuildWheel(built, c.backRight, front: false, c.backWheelDrive);
        BuildWheel(built, c.backLeft, front: false, c.backWheelDrive);
        wheels = built.ToArray();
        wheelRest = new (Vector3, Quaternion)[wheels.Length];
        for (var i = 0; i < wheels.Length; i++) wheelRest[i] = (wheels[i].wheel.localPosition, wheels[i].wheel.localRotation);

        if (carSetting.carSteer is { } wheel) steerCurAngle = wheel.localEulerAngles;

        var s = carWheels.setting;
        foreach (var w in wheels)
        {
            var col = w.collider;
            col.suspensionDistance = s.Distance;
            var spring = col.suspensionSpring;
            spring.spring = carSetting.springs;
            spring.damper = carSetting.dampers;
            col.suspensionSpring = spring;
            col.radius = s.Radius;
            col.mass = s.Weight;
            var forward = col.forwardFriction;
            forward.asymptoteValue = 5000f;
            forward.extremumSlip = 2f;
            forward.asymptoteSlip = 20f;
            forward.stiffness = carSetting.stiffness;
            col.forwardFriction = forward;
            var sideways = col.sidewaysFriction;
            sideways.asymptoteValue = 7500f;
            sideways.asymptoteSlip = 2f;
            sideways.stiffness = carSetting.stiffness;
            col.sidewaysFriction = sideways;
        }
    }

    // What the template said and where the wheel models stood, for a pooled car's next life.
    private (float torque, float shift, int gear, bool neutral) given;
    private (Vector3 position, Quaternion rotation)[] wheelRest = [];

    void IReusable.OnReuse()
    {
        if (wheelRest.Length != wheels.Length) return;
        (curTorque, powerShift, currentGear, NeutralGear) = given;
        steer = accel = 0f;
        brake = shifmotor = shift = Backward = false;
        speed = 0f;
        lastSpeed = -10f;
        carOff = true;
        shiftTime = shiftDelay = 0f;
        motorRPM = wantedRPM = w_rotate = slip = slip2 = 0f;
        brakeLampIntensity = reverseLampIntensity = 0f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.rotation = w.rotation2 = 0f;
            w.wheel.localPosition = wheelRest[i].position;
            w.wheel.localRotation = wheelRest[i].rotation;
        }
        if (carSetting.carSteer is { } steeringWheel) steeringWheel.localEulerAngles = steerCurAngle;
        // The smoke made on an earlier life is kept, its puffs gone.
        foreach (var ps in carParticles.wheelParticle)
            if (ps is not null) ps.Stop(true);
        foreach (var source in particleSounds)
            if (source is not null) source.Stop();
        if (carParticles.shiftParticle1 is { } s1) s1.Stop(true);
        if (carParticles.shiftParticle2 is { } s2) s2.Stop(true);
        foreach (var lamp in carLights.brakeLights)
            if (lamp is not null) lamp.intensity = 0f;
        foreach (var lamp in carLights.reverseLights)
            if (lamp is not null) lamp.intensity = 0f;
    }

    public override void Start()
    {
        // After the scene has said who drives: a parked car starts with its engine and lamps off.
        if (Status == VehicleStatus.EmptyOff)
        {
            carOff = true;
            SwitchLamps(carLights.brakeLights, false);
            SwitchLamps(carLights.reverseLights, false);
        }
        else carOff = false;
    }

    private void BuildWheel(List<WheelComponent> built, Transform? model, bool front, bool drive)
    {
        if (model is null) return;
        var go = new GameObject(model.name, transform) { layer = gameObject.layer };
        go.transform.SetPositionAndRotation(model.position, transform.rotation);
        var local = go.transform.localPosition;
        built.Add(new WheelComponent
        {
            wheel = model,
            collider = go.AddComponent<WheelCollider>(),
            pos_y = local.Y,
            maxSteer = front ? carSetting.maxSteerAngle : 0f,
            drive = drive,
            startPos = local,
            back = !front,
        });
    }

    /// <summary>
    /// A hit or the laser made the driver give up: a car under the autopilot runs on with nobody at the wheel. The
    /// hero keeps driving his car, and a parked car stays off.
    /// </summary>
    public void StopDriver()
    {
        if (AIVScript is { vehicleStatus: VehicleStatus.AI } ai) ai.vehicleStatus = VehicleStatus.EmptyOn;
    }

    /// <summary>
    /// Sets the car moving forward at this many metres per second, wheels turning and in the gear the automatic
    /// gearbox would have reached: a car set down out of sight joins the traffic at its pace instead of starting off.
    /// </summary>
    public void SetRolling(float metresPerSecond)
    {
        if (myBody is null) return;
        myBody.velocity = transform.forward * metresPerSecond;
        var wheelRpm = 0f;
        foreach (var w in wheels)
        {
            w.collider.SetRolling(metresPerSecond);
            wheelRpm = metresPerSecond / w.collider.radius * (60f / MathF.Tau);
        }
        speed = lastSpeed = metresPerSecond * SpeedUnits;
        var s = carSetting;
        currentGear = 1;
        while (currentGear < s.gears.Length - 1 && wheelRpm * s.gears[currentGear] > s.shiftUpRPM) currentGear++;
        motorRPM = wheelRpm * s.gears[currentGear];
    }

    /// <summary>One gear up; nothing in the top gear or before the last shift's delay has run out.</summary>
    public void ShiftUp()
    {
        var now = Time.timeSinceLevelLoad;
        if (now < shiftDelay) return;
        if (currentGear >= carSetting.gears.Length - 1) return;
        if (!carSetting.automaticGear && currentGear == 0)
        {
            // Manual: reverse, then neutral, then first.
            if (!NeutralGear) NeutralGear = true;
            else
            {
                NeutralGear = false;
                currentGear = 1;
            }
        }
        else currentGear++;
        shiftTime = 1.5f;
        shiftDelay = now + 1f;
    }

    /// <summary>One gear down; nothing in reverse (unless in neutral) or before the last shift's delay has run out.</summary>
    public void ShiftDown()
    {
        var now = Time.timeSinceLevelLoad;
        if (now < shiftDelay) return;
        if (currentGear == 0 && !NeutralGear) return;
        if (carSetting.automaticGear) currentGear = Math.Max(0, currentGear - 1);
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear == 1)
        {
            if (NeutralGear) return;
            NeutralGear = true;
            currentGear = 0;
        }
        else currentGear--;
        shiftTime = 2f;
        shiftDelay = now + 0.1f;
    }

    public override void Update()
    {
        var status = Status;
        if (status == VehicleStatus.EmptyOff)
        {
            if (carSounds.IdleEngine is { } engine) engine.mute = true;
            if (carSounds.nitro is { } nitro) nitro.mute = true;
        }
        else if (carOff)
        {
            if (carSounds.IdleEngine is { } engine) engine.mute = false;
            if (carSounds.nitro is { } nitro) nitro.mute = false;
            carOff = false;
        }

        if (status == VehicleStatus.AI)
        {
            if (AIVScript is not null) AIVScript.AIActive = true;
            return;
        }
        if (AIVScript is not null) AIVScript.AIActive = false;
        if (status != VehicleStatus.Player) return;

        if (AIVScript is { } ai)
        {
            ai.automaticGear = carSetting.automaticGear;
            ai.neutralGear = NeutralGear;
            ai.currentGear = currentGear;
            ai.motorRPM = motorRPM;
            ai.powerShift = powerShift;
        }
        if (!carSetting.automaticGear)
        {
            if (Input.GetButtonDown(GearUpButton)) ShiftUp();
            if (Input.GetButtonDown(GearDownButton)) ShiftDown();
        }
    }

    public override void FixedUpdate()
    {
        if (myBody is null || wheels.Length == 0) return;
        var dt = Time.deltaTime;
        var status = Status;
        var s = carSetting;

        speed = myBody.velocity.Length() * SpeedUnits;
        if (AIVScript is not null) AIVScript.vehicleSpeed = speed;
        // A sudden stop loosens the tyres.
        if (speed < lastSpeed - 10f && slip < 10f) slip = lastSpeed / 15f;
        lastSpeed = speed;
        if (slip2 != 0f) slip2 = Mathf.MoveTowards(slip2, 0f, 0.1f);

        if (myBody.centerOfMass != s.shiftCentre) myBody.centerOfMass = s.shiftCentre;

        ReadInputs(status);

        if (s.carSteer is { } steeringWheel)
            steeringWheel.localEulerAngles = steerCurAngle with { Z = steerCurAngle.Z + steer * -120f };

        if (s.automaticGear) AutomaticGearbox();

        if (speed < 1f) Backward = true;
        if (currentGear == 0 && Backward)
        {
            // In reverse, pulling back drives backwards instead of braking.
            if (speed < s.gears[0] * -10f) accel = -accel;
            else Backward = false;
        }

        if (status != VehicleStatus.EmptyOff) Lamps();

        wantedRPM = 0.9f * wantedRPM + 0.1f * MaxWantedRPM * accel;

        var rpmSum = 0f;
        var driven = 0;
        for (var i = 0; i < wheels.Length; i++) rpmSum += Wheel(i, ref driven, dt);

        if (driven >= 2) rpmSum /= driven;
        var ratio = s.gears[Math.Clamp(currentGear, 0, s.gears.Length - 1)];
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(rpmSum * ratio);
        if (motorRPM > RevLimit) motorRPM = RevLimitDrop;
        var band = Math.Clamp((int)(motorRPM / efficiencyTableStep), 0, efficiencyTable.Length - 1);
        var engineTorque = curTorque * ratio * efficiencyTable[band];

        foreach (var w in wheels) Drive(w, engineTorque);

        if (status != VehicleStatus.EmptyOff && carSounds.IdleEngine is { } sound)
        {
            sound.pitch = Mathf.Clamp(0.6f + 0.5f * (motorRPM - s.idleRPM) / (s.shiftUpRPM - s.idleRPM), 0f, 10f);
            sound.volume = Mathf.MoveTowards(sound.volume, MathF.Abs(accel) + 0.5f, 0.01f);
        }
    }

    private void ReadInputs(VehicleStatus status)
    {
        var c = carWheels.wheels;
        var drives = c.frontWheelDrive || c.backWheelDrive;
        switch (status)
        {
            case VehicleStatus.Player when drives:
                steer = Mathf.MoveTowards(steer, Input.GetAxis(SteerAxis), 0.1f);
                accel = Input.GetAxis(ThrottleAxis);
                if ((GameControl.manager?.controlMode ?? ControlMode.simple) == ControlMode.touch)
                {
                    brake = GameControl.brake;
                    shift = GameControl.shift;
                }
                else
                {
                    brake = Input.GetButton(HandBrakeButton);
                    shift = Input.GetButton(BoostButton);
                }
                break;
            case VehicleStatus.AI when AIVScript is { } ai:
                // The autopilot decides to stop for a light after it has set its cruise throttle: a braking autopilot
                // gets no forward throttle, or the hand brake and the engine fight and the car rolls through the red.
                accel = ai.AIBrake ? MathF.Min(ai.AIAccel, 0f) : ai.AIAccel;
                steer = ai.AISteer;
                brake = ai.AIBrake;
                break;
            case VehicleStatus.EmptyOn:
                accel = 0f;
                steer = 0f;
                brake = false;
                shift = false;
                break;
        }
        if (!drives) accel = 0f;
    }

    private void AutomaticGearbox()
    {
        var s = carSetting;
        if (currentGear == 1 && accel < 0f)
        {
            if (speed < 5f) ShiftDown();
        }
        else if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f) ShiftUp();
        }
        else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (motorRPM < s.shiftDownRPM && currentGear >= 2) ShiftDown();
    }

    private void Lamps()
    {
        var braking = brake || accel < 0f || speed < 1f;
        brakeLampIntensity = Mathf.MoveTowards(brakeLampIntensity, braking ? LampOn : 0f, LampStep);
        reverseLampIntensity = Mathf.MoveTowards(reverseLampIntensity, speed > 2f && currentGear == 0 ? LampOn : 0f, LampStep);
        SetLamps(carLights.brakeLights, brakeLampIntensity);
        SetLamps(carLights.reverseLights, reverseLampIntensity);
    }

    private static void SetLamps(CarLamp[] lamps, float intensity)
    {
        foreach (var lamp in lamps)
        {
            if (lamp is null) continue;
            lamp.intensity = intensity;
            var on = intensity != 0f;
            if (lamp.enabled != on) lamp.enabled = on;
        }
    }

    private static void SwitchLamps(CarLamp[] lamps, bool on)
    {
        foreach (var lamp in lamps)
        {
            if (lamp is null) continue;
            if (!on) lamp.intensity = 0f;
            lamp.enabled = on;
        }
    }

    /// <summary>Whether a wheel is braked this step: the hand brake holds the back wheels, a negative throttle all four.</summary>
    private bool Braking(WheelComponent w) => (brake && w.back) || accel < 0f;

    /// <summary>Steps 9.1 to 9.7 of one wheel: its share of the engine's revs, brakes, grip, boost, model and ground.</summary>
    private float Wheel(int i, ref int driven, float dt)
    {
        var w = wheels[i];
        var col = w.collider;
        var s = carSetting;
        var rpm = 0f;
        if (w.drive)
        {
            rpm = NeutralGear || (brake && currentGear is 0 or 1) ? s.idleRPM * accel : col.rpm;
            driven++;
        }

        var braking = Braking(w);
        if (!braking)
        {
            col.brakeTorque = accel > 0f && !NeutralGear ? 0f : CoastingBrake;
            var target = speed <= 0f ? 0.01f : speed <= 100f ? 1.5f : MathF.Abs(steer) + 1f;
            slip = Mathf.Lerp(slip, target, 0.02f);
            w_rotate = w.rotation;
        }
        else
        {
            if (brake && accel > 0f) slip = Mathf.Lerp(slip, 5f, accel * 0.01f);
            else slip = Mathf.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            wantedRPM = 0f;
            col.brakeTorque = s.brakePower;
            w.rotation = w_rotate;
        }

        var grip = s.stiffness / (slip + slip2);
        var forward = col.forwardFriction;
        forward.asymptoteValue = 5000f;
        forward.extremumSlip = 2f;
        forward.asymptoteSlip = 20f;
        forward.stiffness = grip;
        col.forwardFriction = forward;
        var sideways = col.sidewaysFriction;
        sideways.stiffness = grip;
        sideways.extremumSlip = MathF.Abs(steer) + 0.3f;
        sideways.extremumValue = Mathf.Clamp(sideways.extremumValue * speed / 50f, 1f, 3f);
        col.sidewaysFriction = sideways;

        Boost(dt);

        w.rotation = Mathf.Repeat(w.rotation + dt * col.rpm * 360f / 60f, 360f);
        w.rotation2 = Mathf.Lerp(w.rotation2, col.steerAngle, 0.1f);
        w.wheel.localRotation = Rot.Euler(w.rotation, w.rotation2, 0f);

        if (col.GetGroundHit(out var hit)) OnGround(i, w, hit, braking, dt);
        else
        {
            if (carParticles.wheelParticle[i] is { } ps && ps.isEmitting) ps.Stop();
            myBody!.AddForce(new Vector3(0f, -AirborneDownforce, 0f));
            var lp = w.wheel.localPosition;
            w.wheel.localPosition = lp with { Y = w.startPos.Y - carWheels.setting.Distance };
        }
        return rpm;
    }

    /// <summary>The boost, taken once per wheel: it drains the reserve while held at speed, else recharges it.</summary>
    private void Boost(float dt)
    {
        var s = carSetting;
        var nitro = carSounds.nitro;
        if (shift && currentGear >= 2 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f)
        {
            if (powerShift == 0f) shifmotor = false;
            powerShift = Mathf.MoveTowards(powerShift, 0f, 10f * dt);
            if (nitro is not null)
            {
                nitro.volume = Mathf.Lerp(nitro.volume, 1f, 10f * dt);
                if (!nitro.isPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? s.shiftPower : s.carPower;
            Exhaust(powerShift > 0f ? 50f : 0f, dt);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            if (nitro is not null)
            {
                nitro.volume = Mathf.MoveTowards(nitro.volume, 0f, 2f * dt);
                if (nitro.volume == 0f && nitro.isPlaying) nitro.Stop();
            }
            powerShift = Mathf.MoveTowards(powerShift, 100f, 5f * dt);
            curTorque = s.carPower;
            Exhaust(0f, dt);
        }
    }

    private void Exhaust(float rate, float dt)
    {
        Flame(carParticles.shiftParticle1, rate, dt);
        Flame(carParticles.shiftParticle2, rate, dt);

        static void Flame(ParticleSystem? ps, float rate, float dt)
        {
            if (ps is null) return;
            var next = Mathf.Lerp(ps.rateOverTime, rate, 10f * dt);
            // Settled at nothing: stop instead of emitting ever fewer.
            if (next < 0.5f && rate == 0f) next = 0f;
            ps.rateOverTime = next;
            if (next > 0f && !ps.isEmitting) ps.Play();
            else if (next == 0f && ps.isEmitting) ps.Stop();
        }
    }

    private void OnGround(int i, WheelComponent w, in WheelHit hit, bool braking, float dt)
    {
        var back = w.back;
        if (carParticles.brakeParticleTemplate is { } template && Particle[i] is null) MakeParticle(i, w, template);

        var ps = carParticles.wheelParticle[i];
        var source = particleSounds[i];
        var sideSlip = MathF.Abs(hit.sidewaysSlip);
        if (Particle[i] is not null)
        {
            var dust = false;
            var groundTag = hit.collider is { } ground ? ground.gameObject.tag : null;
            foreach (var g in carSetting.hitGround)
            {
                if (g is null || g.tag != groundTag) continue;
                dust = g.grounded;
                if (source is not null && !source.isPlaying)
                    source.clip = (braking || sideSlip >= 0.5f) && speed > 1f ? g.brakeSound : g.groundSound;
                if (ps is not null) ps.startColor = g.brakeColor;
            }

            if (dust && speed > 5f && !brake) Effect(ps, source, 0.2f);
            else if (speed > 1f && (accel < 0f || (back && (brake || sideSlip > 0.6f)))) Effect(ps, source, 0.3f);
            else if (!back && (brake || sideSlip > 0.6f) && accel >= 0f && speed > 1f)
            {
                // A front wheel under the hand brake keeps what it was doing.
            }
            else
            {
                if (ps is not null && ps.isEmitting) ps.Stop();
                if (source is not null)
                {
                    source.volume = Mathf.Lerp(source.volume, 0f, 10f * dt);
                    // Faded out: a silent loop still costs a voice.
                    if (source.volume < 0.01f && source.isPlaying) source.Stop();
                }
            }
        }

        var up = transform.up;
        var scale = transform.lossyScale.X;
        var lp = w.wheel.localPosition;
        var contact = Vector3.Dot(w.wheel.position - hit.point, up) / (scale == 0f ? 1f : scale);
        lp.Y = Mathf.Clamp(lp.Y - (contact - w.collider.radius), -10f, w.pos_y);
        w.wheel.localPosition = lp;
    }

    private static void Effect(ParticleSystem? ps, AudioSource? source, float volume)
    {
        if (source is not null)
        {
            if (!source.isPlaying && source.clip is not null) source.Play();
            source.volume = volume;
        }
        if (ps is not null && !ps.isEmitting) ps.Play();
    }

    /// <summary>The wheel's skid effect, made once on its first ground contact and kept.</summary>
    private void MakeParticle(int i, WheelComponent w, GameObject template)
    {
        // Half way down the tyre: the smoke rises from the road instead of being cut by it.
        var at = w.wheel.position - transform.up * (carWheels.setting.Radius * 0.5f);
        var go = Instantiate(template, at, transform.rotation, transform);
        go.name = WheelParticleName;
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.spatialBlend = 1f;
        source.volume = 0.2f;
        source.maxDistance = 50f;
        source.dopplerLevel = 5f;
        Particle[i] = go;
        particleSounds[i] = source;
        var ps = go.GetComponentInChildren<ParticleSystem>(true);
        // Its particles are made with it, not on the first skid, which may come much later.
        ps?.Emit(0);
        carParticles.wheelParticle[i] = ps;
    }

    /// <summary>Step 11 for one wheel: motor torque through the speed limits, and steering.</summary>
    private void Drive(WheelComponent w, float engineTorque)
    {
        var col = w.collider;
        var s = carSetting;
        var braking = Braking(w);
        if (w.drive)
        {
            if (MathF.Abs(col.rpm) > MathF.Abs(wantedRPM) || braking || accel == 0f || NeutralGear) col.motorTorque = 0f;
            else if ((currentGear > 0 && speed < s.LimitForwardSpeed) || (currentGear == 0 && speed < s.LimitBackwardSpeed))
            {
                // Eases toward the engine's torque; adding all of it every step would settle at ten times it.
                col.motorTorque = 0.9f * col.motorTorque + 0.1f * engineTorque;
            }
            else
            {
                col.motorTorque = 0f;
                col.brakeTorque = OverSpeedBrake;
            }
        }

        var wanted = steer * w.maxSteer;
        if (braking || slip2 > 2f) col.steerAngle = Mathf.Lerp(col.steerAngle, wanted, 0.02f);
        else col.steerAngle = wanted / Mathf.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (carSounds.crash is { } crash && !crash.isPlaying)
        {
            crash.volume = Mathf.Clamp((myBody?.velocity.Length() ?? 0f) / 10f, 0.1f, 1f);
            crash.Play();
        }
        if (collision.collider.gameObject.tag == WaterTag) ReloadLevel();
        if (collision.gameObject.transform.root.gameObject.GetComponent<VehicleControl>() is { } other && other != this)
        {
            other.slip2 = Mathf.Clamp(collision.relativeVelocity.Length(), 0f, 10f);
            if (myBody is not null)
            {
                var av = myBody.angularVelocity;
                myBody.angularVelocity = new Vector3(-0.5f * av.X, 0.5f * av.Y, -0.5f * av.Z);
                var v = myBody.velocity;
                myBody.velocity = v with { Y = v.Y * 0.5f };
            }
        }
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (collision.gameObject.transform.root.gameObject.GetComponent<VehicleControl>() is { } other && other != this)
            other.slip2 = 2f;
    }

    /// <summary>Water laid out as a trigger volume counts as much as solid water.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == WaterTag) ReloadLevel();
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
        writer.WriteBoolean("brakeLamps", AnyLit(carLights.brakeLights));
        writer.WriteBoolean("reverseLamps", AnyLit(carLights.reverseLights));
    }

    private static bool AnyLit(CarLamp[] lamps)
    {
        foreach (var lamp in lamps)
            if (lamp.IsAlive() && lamp.enabled) return true;
        return false;
    }
}
