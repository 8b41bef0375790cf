using Skyreach.Platform.Core;

namespace Skyreach.Hero;

/// <summary>The play scene's holder of the input mode, reached through <see cref="manager"/>.</summary>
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
}
