using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every value the helicopter template sets: its livery and size, mass, flight tuning, rotors and engine sound.
/// Metres in the helicopter's space (skids on the ground at 0, nose toward +Z), kilograms, metres per second,
/// seconds, degrees; rotor speeds in the flight model's own units.
/// </summary>
public sealed record HelicopterDefinition
{
    public required string Name { get; init; }
    public required Color Paint { get; init; }
    public required Color Trim { get; init; }

    public required float Mass { get; init; }
    public required Vector3 CentreOfMass { get; init; }
    public required float Drag { get; init; }
    public required float AngularDrag { get; init; }

    /// <summary>The main rotor's reach from the mast, and the tail rotor's.</summary>
    public required float RotorRadius { get; init; }
    public required float TailRotorRadius { get; init; }

    /// <summary>How far back the tail boom reaches, from the middle of the cabin.</summary>
    public required float TailLength { get; init; }

    public required float MovementSpeed { get; init; }
    public required float MovementSmoothness { get; init; }
    public required float MovementAngle { get; init; }

    /// <summary>Degrees per second at full turn.</summary>
    public required float YRotationSpeed { get; init; }
    public required float MoveOnPercentage { get; init; }
    public required float UpDownSpeed { get; init; }
    public required float UpDownSmoothness { get; init; }
    public required float FanRotationSpeed { get; init; }

    /// <summary>Each rotor's spin axis (its own), scaled by how fast it turns for the rotor speed.</summary>
    public required Vector3 MainRotorSpin { get; init; }
    public required Vector3 TailRotorSpin { get; init; }

    public required float OnPitch { get; init; }
    public required float MovingPitch { get; init; }
    public required float OffPitch { get; init; }
    public required float PitchSmoothness { get; init; }

    /// <summary>The chase view's framing while the hero flies: far enough back to see the rotor and where it goes.</summary>
    public required float CameraDistance { get; init; }
    public required float CameraHeight { get; init; }
    public required float CameraAngle { get; init; }

    public void Validate()
    {
        var c = new ContentCheck($"The helicopter '{Name}'");
        c.Text("Name", Name).Colour("Paint", Paint).Colour("Trim", Trim).Positive("Mass", Mass).Finite("CentreOfMass", CentreOfMass)
            .NotNegative("Drag", Drag).NotNegative("AngularDrag", AngularDrag).Positive("RotorRadius", RotorRadius)
            .Positive("TailRotorRadius", TailRotorRadius).Positive("TailLength", TailLength)
            .Positive("MovementSpeed", MovementSpeed).Positive("MovementSmoothness", MovementSmoothness).Within("MovementAngle", MovementAngle, 0f, 45f)
            .Positive("YRotationSpeed", YRotationSpeed).Within("MoveOnPercentage", MoveOnPercentage, 0.01f, 0.99f)
            .Positive("UpDownSpeed", UpDownSpeed).Positive("UpDownSmoothness", UpDownSmoothness).Positive("FanRotationSpeed", FanRotationSpeed)
            .That(MainRotorSpin != Vector3.Zero, "the main rotor has no spin axis").That(TailRotorSpin != Vector3.Zero, "the tail rotor has no spin axis")
            .Positive("OnPitch", OnPitch).Positive("MovingPitch", MovingPitch).NotNegative("OffPitch", OffPitch)
            .Positive("PitchSmoothness", PitchSmoothness).Positive("CameraDistance", CameraDistance)
            .Within("CameraHeight", CameraHeight, 0f, 30f).Within("CameraAngle", CameraAngle, -30f, 60f)
            .That(MovingPitch >= OnPitch, $"MovingPitch {MovingPitch} is below OnPitch {OnPitch}")
            .That(TailLength - TailRotorRadius > RotorRadius, "the tail rotor reaches into the main rotor's disc");
        c.ThrowIfAny();
    }

    public HelicopterDefinition Validated()
    {
        Validate();
        return this;
    }

    private static readonly Lazy<HelicopterDefinition> standard = new(() => MakeStandard().Validated());

    /// <summary>
    /// A light five-seat helicopter: 18 m/s flat out, a climb of 8 m/s that takes it over 20 m in under four
    /// seconds, a full turn in six.
    /// </summary>
    public static HelicopterDefinition Standard => standard.Value;

    private static HelicopterDefinition MakeStandard() => new()
    {
        Name = "Helicopter",
        Paint = Color.FromHex("#C8342B"),
        Trim = Color.FromHex("#E9E7E2"),
        Mass = 1400f,
        CentreOfMass = new Vector3(0f, 1.1f, -0.2f),
        Drag = 0.05f,
        AngularDrag = 0.5f,
        RotorRadius = 4.6f,
        TailRotorRadius = 0.75f,
        TailLength = 5.7f,
        MovementSpeed = 18f,
        MovementSmoothness = 1f,
        MovementAngle = 18f,
        YRotationSpeed = 60f,
        MoveOnPercentage = 0.5f,
        UpDownSpeed = 8f,
        UpDownSmoothness = 0.5f,
        FanRotationSpeed = 30f,
        MainRotorSpin = new Vector3(0f, 3f, 0f),
        TailRotorSpin = new Vector3(5f, 0f, 0f),
        OnPitch = 0.85f,
        MovingPitch = 1.05f,
        OffPitch = 0f,
        PitchSmoothness = 0.8f,
        CameraDistance = 15f,
        CameraHeight = 4.5f,
        CameraAngle = 8f,
    };
}
