using Skyreach.Platform.Core;

namespace Skyreach.Content.Combat;

/// <summary>Turns a pickup's marker about the vertical axis so it catches the eye on the pavement.</summary>
public sealed class PickupSpinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float degreesPerSecond = 90f;

    public override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
}
