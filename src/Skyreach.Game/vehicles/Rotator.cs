using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Vehicles;

/// <summary>
/// Spins a helicopter's rotors up and down. The rotor speed climbs and falls by a fixed step every frame, and each
/// rotor turns about its own axes in proportion to it.
/// </summary>
public sealed class Rotator : Behaviour
{
    /// <summary>What one frame of spin-up or spin-down changes the rotor speed by.</summary>
    public const float SpinStep = 0.2f;

    /// <summary>Degrees per second of a rotor's turn per unit of rotor speed and of its direction.</summary>
    public const float DegreesPerSpeed = 10f;

    /// <summary>The rotor speed a cutscene spins the rotors to.</summary>
    public const float TimelineSpeed = 30f;

    /// <summary>One rotor: its object and the local axis (and sense and rate) of its spin.</summary>
    [Serializable]
    public sealed class FanSettings
    {
        public Transform? fan;
        public Vector3 rotationDirection;
    }

    public List<FanSettings> fans = new();
    public float currentRotationSpeed;

    /// <summary>The rotors spin for a cutscene without an engine.</summary>
    public bool isTimeLine;

    public override void Update()
    {
        if (isTimeLine) Rotate(true, TimelineSpeed);
    }

    /// <summary>One frame of spin-up (value true, toward speed) or spin-down (toward rest), then the rotors turn.</summary>
    public void Rotate(bool value, float speed)
    {
        if (value && currentRotationSpeed < speed) currentRotationSpeed += SpinStep;
        // Rests at nothing: a last step past zero would turn the blades backwards.
        else if (!value && currentRotationSpeed > 0f) currentRotationSpeed = MathF.Max(0f, currentRotationSpeed - SpinStep);

        var turn = currentRotationSpeed * DegreesPerSpeed * Time.deltaTime;
        if (turn == 0f) return;
        foreach (var f in fans)
            if (f.fan is { } fan) fan.Rotate(f.rotationDirection * turn, Space.Self);
    }

    public float GetCurrentRotationSpeed() => currentRotationSpeed;
}
