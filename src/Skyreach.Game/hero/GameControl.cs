using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Vehicles;

namespace Skyreach.Hero;

/// <summary>
/// The play scene's holder of the input mode, reached through <see cref="manager"/>, and of the last values of the
/// on-screen driving controls, which the driving models read in touch mode.
/// </summary>
public sealed class GameControl : Behaviour
{
    /// <summary>Seconds between two get-in or get-out presses that count.</summary>
    public const float DrivingLockout = 3f;

    public ControlMode controlMode = ControlMode.simple;
    /// <summary>The boarding prompt shown while the hero stands beside a vehicle's door.</summary>
    public GameObject? getInVehicle;

    private VehicleCamera? vehicleCamera;
    private float drivingTimer;

    internal float DrivingTimer => drivingTimer;

    /// <summary>The scene's GameControl: the one last created, or the first live one once that is gone.</summary>
    public static GameControl? manager => SceneLookup.Current.Find<GameControl>();

    public override void Awake() => SceneLookup.Current.Set(this);

    public override void OnEnable() => ApplyMouse();

    public override void Start() => vehicleCamera = AIContoller.manager?.vehicleCamera;

    public override void Update()
    {
        // Every frame: the mode may be switched while playing.
        ApplyMouse();
        drivingTimer = Mathf.MoveTowards(drivingTimer, 0f, Time.deltaTime);
    }

    public override void OnDisable() => EngineLoop.Require().InputState.MouseDrivesButtons = true;

    /// <summary>On the on-screen controls the mouse is a finger: its left button presses widgets, never the rope.</summary>
    private void ApplyMouse() => EngineLoop.Require().InputState.MouseDrivesButtons = controlMode != ControlMode.touch;

    /// <summary>The on-screen accelerate control.</summary>
    public static float accelFwd
    {
        get => DrivingButtons.Current.accelFwd;
        set => DrivingButtons.Current.accelFwd = value;
    }

    /// <summary>The on-screen reverse control.</summary>
    public static float accelBack
    {
        get => DrivingButtons.Current.accelBack;
        set => DrivingButtons.Current.accelBack = value;
    }

    /// <summary>The on-screen steering control.</summary>
    public static float steerAmount
    {
        get => DrivingButtons.Current.steerAmount;
        set => DrivingButtons.Current.steerAmount = value;
    }

    /// <summary>The on-screen boost button, held.</summary>
    public static bool shift
    {
        get => DrivingButtons.Current.shift;
        set => DrivingButtons.Current.shift = value;
    }

    /// <summary>The on-screen hand-brake button, held.</summary>
    public static bool brake
    {
        get => DrivingButtons.Current.brake;
        set => DrivingButtons.Current.brake = value;
    }

    /// <summary>Set by the get-in and get-out controls; nothing reads it.</summary>
    public static bool driving
    {
        get => DrivingButtons.Current.driving;
        set => DrivingButtons.Current.driving = value;
    }

    /// <summary>Set by the jump control; nothing reads it.</summary>
    public static bool jump
    {
        get => DrivingButtons.Current.jump;
        set => DrivingButtons.Current.jump = value;
    }

    public void VehicleAccelForward(float amount) => accelFwd = amount;

    public void VehicleAccelBack(float amount) => accelBack = amount;

    public void VehicleSteer(float amount) => steerAmount = amount;

    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;

    public void VehicleShift(bool Shifting) => shift = Shifting;

    public void Jumping() => jump = true;

    /// <summary>Counts only once the last get-in or get-out is three seconds old.</summary>
    public void GetInVehicle()
    {
        if (drivingTimer != 0f) return;
        driving = true;
        drivingTimer = DrivingLockout;
    }

    /// <inheritdoc cref="GetInVehicle"/>
    public void GetOutVehicle()
    {
        if (drivingTimer != 0f) return;
        driving = false;
        drivingTimer = DrivingLockout;
    }

    /// <summary>The HUD's camera button: the next of the vehicle's views, then the chase view again.</summary>
    public void CameraSwitch()
    {
        if (!vehicleCamera.IsAlive()) vehicleCamera = AIContoller.manager?.vehicleCamera;
        vehicleCamera?.NextView();
    }
}
