using System.Text.Json;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;

namespace Skyreach.Vehicles;

/// <summary>
/// The helicopter's controls: while its engine is on (from the hero's boarding until he has climbed out) they read
/// the player's axes and the HUD's three flight sticks and hand them to <see cref="Movement"/>; with the engine off
/// the last values are handed on with the engine off.
/// </summary>
public sealed class HeliControls : Behaviour, IDumpState
{
    public const string ForwardAxis = "Vertical";
    public const string SideAxis = "Horizontal";
    public const string UpDownAxis = "UpDown";
    /// <summary>The keyboard's turn, added to the HUD's turning stick: in keyboard play the pointer is held and no stick can be dragged.</summary>
    public const string TurnAxis = "HeliTurn";

    private Movement? move;
    private float vertical, horizontal, upDown, rotate;

    /// <summary>Set by boarding: on from the hero's boarding request until he has climbed out.</summary>
    public bool engineEnabled;

    private GameplayUIHandler? ui;

    public override void Start()
    {
        move = GetComponent<Movement>();
        // A helicopter flies in the world, never on what placed it.
        if (transform.parent is not null) transform.SetParent(null);
        ui = GameplayUIHandler.Instance;
    }

    public override void Update()
    {
        if (move is null) return;
        if (engineEnabled)
        {
            var hud = ui.IsAlive() ? ui : null;
            vertical = Input.GetAxis(ForwardAxis) + (hud?.moveXZJoystick?.Vertical ?? 0f);
            horizontal = Input.GetAxis(SideAxis) + (hud?.moveXZJoystick?.Horizontal ?? 0f);
            upDown = Input.GetAxis(UpDownAxis) + (hud?.moveYJoystick?.Vertical ?? 0f);
            rotate = (hud?.rotateYJoystick?.Horizontal ?? 0f) + Input.GetAxis(TurnAxis);
        }
        move.SetInputs(vertical, horizontal, upDown, engineEnabled, rotate);
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteBoolean("engine", engineEnabled);
        writer.WriteBoolean("flying", move?.Flying ?? false);
        writer.WriteNumber("rotorSpeed", Math.Round(GetComponent<Rotator>()?.currentRotationSpeed ?? 0f, 2));
    }
}
