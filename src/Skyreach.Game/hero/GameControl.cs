using Skyreach.Platform.Core;

namespace Skyreach.Hero;

/// <summary>
/// The play scene's holder of the input mode, reached through <see cref="manager"/>, and of the last values of the
/// on-screen driving controls, which the driving models read in touch mode.
/// </summary>
public sealed class GameControl : Behaviour
{
    public ControlMode controlMode = ControlMode.simple;

    /// <summary>The scene's GameControl: the one last created, or the first live one once that is gone.</summary>
    public static GameControl? manager => SceneLookup.Current.Find<GameControl>();

    public override void Awake() => SceneLookup.Current.Set(this);

    public override void OnEnable() => ApplyMouse();

    // Every frame: the mode may be switched while playing.
    public override void Update() => ApplyMouse();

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

    public void VehicleAccelForward(float amount) => accelFwd = amount;

    public void VehicleAccelBack(float amount) => accelBack = amount;

    public void VehicleSteer(float amount) => steerAmount = amount;

    public void VehicleHandBrake(bool HBrakeing) => brake = HBrakeing;

    public void VehicleShift(bool Shifting) => shift = Shifting;
}
