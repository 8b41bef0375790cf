using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every value the motorbike template sets: its looks and wheels, mass and rider, engine, brakes, steering, lean and
/// stand, health and autopilot. Metres in the bike's space (ground at 0, nose toward +Z), kilograms, metres per second,
/// watts, newton-metres, degrees.
/// </summary>
public sealed record BikeDefinition
{
    public required string Name { get; init; }

    /// <summary>One is drawn per bike.</summary>
    public required IReadOnlyList<Color> Paints { get; init; }

    public required float WheelRadius { get; init; }
    public required float FrontTyreWidth { get; init; }
    public required float RearTyreWidth { get; init; }
    public required int Spokes { get; init; }
    public required float WheelMass { get; init; }

    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }

    /// <summary>How far the steering axis leans back from the upright.</summary>
    public required float Rake { get; init; }

    public required float Mass { get; init; }
    public required Vector3 CentreOfMass { get; init; }
    public required float RiderMass { get; init; }

    /// <summary>The rider's own centre of mass, sitting on the seat.</summary>
    public required Vector3 RiderCentre { get; init; }

    public required float Drag { get; init; }
    public required float AngularDrag { get; init; }

    public required float Springs { get; init; }
    public required float Dampers { get; init; }
    public required float Travel { get; init; }

    /// <summary>Tyre grip as friction-curve values: 7500 is a friction coefficient of 1.</summary>
    public required float Grip { get; init; }

    public required float Power { get; init; }
    public required float BoostPower { get; init; }
    public required float TopSpeed { get; init; }
    public required float BoostTopSpeed { get; init; }
    public required float ReverseSpeed { get; init; }
    public required float WheelieMargin { get; init; }

    public required float FrontBrake { get; init; }
    public required float RearBrake { get; init; }
    public required float EngineBrake { get; init; }
    public required float HoldBrake { get; init; }

    public required float MaxSteerAngle { get; init; }
    public required float MaxCornering { get; init; }
    public required float SteerSpeed { get; init; }

    public required float MaxLean { get; init; }
    public required float LeanStiffness { get; init; }
    public required float LeanDamping { get; init; }

    /// <summary>How hard a yaw beyond the steering's is taken back, per second.</summary>
    public required float TrackStiffness { get; init; }
    public required float StandLean { get; init; }
    public required float StandSpeed { get; init; }

    public required IReadOnlyList<float> GearSpeeds { get; init; }
    public required float IdleRPM { get; init; }
    public required float RedlineRPM { get; init; }

    public required float MaxHealth { get; init; }

    /// <summary>The chase view's framing while the hero rides.</summary>
    public required float CameraDistance { get; init; }
    public required float CameraHeight { get; init; }
    public required float CameraAngle { get; init; }
    public required TrafficDriverDefinition Driver { get; init; }

    /// <summary>How far the springs sink under the bike alone, shared by two wheels.</summary>
    public float RestCompression => Mass * 9.81f * 0.5f / Springs;

    public float Wheelbase => FrontAxle - RearAxle;

    /// <summary>The smallest circle the bike turns at walking pace, across, metres: the front wheel's track at full lock.</summary>
    public float TurningCircle => 2f * Wheelbase / MathF.Sin(MaxSteerAngle * MathF.PI / 180f);

    public void Validate()
    {
        var c = new ContentCheck($"The motorbike '{Name}'");
        c.Text("Name", Name);
        if (Driver is null) c.Fail("Driver is missing");
        else
            foreach (var p in Driver.Problems()) c.Fail("Driver: " + p);
        c.NotEmpty("Paints", Paints).Positive("WheelRadius", WheelRadius).Positive("FrontTyreWidth", FrontTyreWidth)
            .Positive("RearTyreWidth", RearTyreWidth).Positive("Spokes", Spokes).Positive("WheelMass", WheelMass)
            .Within("Rake", Rake, 0f, 40f).Positive("Mass", Mass).Finite("CentreOfMass", CentreOfMass).NotNegative("RiderMass", RiderMass)
            .Finite("RiderCentre", RiderCentre).NotNegative("Drag", Drag).NotNegative("AngularDrag", AngularDrag)
            .Positive("Springs", Springs).NotNegative("Dampers", Dampers).Positive("Travel", Travel).Positive("Grip", Grip)
            .Positive("Power", Power).Positive("TopSpeed", TopSpeed).Positive("ReverseSpeed", ReverseSpeed)
            .Within("WheelieMargin", WheelieMargin, 0.05f, 1f).Positive("FrontBrake", FrontBrake).Positive("RearBrake", RearBrake)
            .NotNegative("EngineBrake", EngineBrake).Positive("HoldBrake", HoldBrake).Within("MaxSteerAngle", MaxSteerAngle, 5f, 45f)
            .Positive("MaxCornering", MaxCornering).Positive("SteerSpeed", SteerSpeed).Within("MaxLean", MaxLean, 5f, 60f)
            .Positive("LeanStiffness", LeanStiffness).Positive("LeanDamping", LeanDamping).Positive("TrackStiffness", TrackStiffness).Within("StandLean", StandLean, 1f, 15f)
            .Positive("StandSpeed", StandSpeed).NotEmpty("GearSpeeds", GearSpeeds).Positive("IdleRPM", IdleRPM)
            .Positive("MaxHealth", MaxHealth).Positive("CameraDistance", CameraDistance)
            .Within("CameraHeight", CameraHeight, 0f, 10f).Within("CameraAngle", CameraAngle, -30f, 60f)
            .That(BoostPower >= Power, $"BoostPower {BoostPower} is below Power {Power}: the boost would slow the bike")
            .That(BoostTopSpeed >= TopSpeed, $"BoostTopSpeed {BoostTopSpeed} is below TopSpeed {TopSpeed}")
            .That(RedlineRPM > IdleRPM, $"RedlineRPM {RedlineRPM} is not above IdleRPM {IdleRPM}")
            .That(FrontAxle > 0f && RearAxle < 0f, $"the axles {FrontAxle} and {RearAxle} do not straddle the middle")
            .That(CentreOfMass.Z < FrontAxle && CentreOfMass.Z > RearAxle, $"the centre of mass {CentreOfMass} is not between the axles")
            .That(RestCompression < Travel, $"the springs sink {RestCompression:0.###} m under the bike's weight, past their Travel {Travel}")
            .That((Mass + RiderMass) * 9.81f * 0.5f / Springs < Travel, "the springs bottom out under a rider");
        foreach (var p in Paints) c.Colour("a paint", p);
        if (GearSpeeds is { Count: > 0 })
        {
            for (var i = 1; i < GearSpeeds.Count; i++)
                c.That(GearSpeeds[i] > GearSpeeds[i - 1], $"gear {i + 1} tops out at {GearSpeeds[i]}, no faster than gear {i}");
            c.That(GearSpeeds[^1] >= TopSpeed, $"the top gear ends at {GearSpeeds[^1]}, below TopSpeed {TopSpeed}");
        }
        c.ThrowIfAny();
    }

    public BikeDefinition Validated()
    {
        Validate();
        return this;
    }

    private static readonly Lazy<BikeDefinition> standard = new(() => MakeStandard().Validated());

    /// <summary>
    /// A middleweight road bike: about 38 m/s (137 km/h) flat out, 46 on the boost, 0–100 km/h in about five
    /// seconds; a walking-pace turning circle about six metres across, and at speed the bars give only what a
    /// sideways pull of 7.5 m/s² allows, so the lean tops out near 37°.
    /// </summary>
    public static BikeDefinition Standard => standard.Value;

    private static BikeDefinition MakeStandard() => new()
    {
        Name = "Motorbike",
        Paints =
        [
            Color.FromHex("#B3201C"), Color.FromHex("#1C3F8C"), Color.FromHex("#16181B"), Color.FromHex("#E0A91B"),
            Color.FromHex("#2E7D4F"), Color.FromHex("#E8E8E4"),
        ],
        WheelRadius = 0.31f,
        FrontTyreWidth = 0.12f,
        RearTyreWidth = 0.17f,
        Spokes = 12,
        WheelMass = 12f,
        FrontAxle = 0.72f,
        RearAxle = -0.7f,
        Rake = 25f,
        Mass = 200f,
        CentreOfMass = new Vector3(0f, 0.52f, 0.05f),
        RiderMass = 80f,
        RiderCentre = new Vector3(0f, 1.05f, -0.2f),
        Drag = 0.02f,
        AngularDrag = 0.3f,
        Springs = 20000f,
        Dampers = 2000f,
        Travel = 0.12f,
        Grip = 8000f,
        Power = 40000f,
        BoostPower = 55000f,
        TopSpeed = 38f,
        BoostTopSpeed = 46f,
        ReverseSpeed = 2.5f,
        WheelieMargin = 0.6f,
        FrontBrake = 450f,
        RearBrake = 220f,
        EngineBrake = 25f,
        HoldBrake = 600f,
        MaxSteerAngle = 28f,
        MaxCornering = 7.5f,
        SteerSpeed = 3f,
        MaxLean = 45f,
        LeanStiffness = 60f,
        LeanDamping = 14f,
        TrackStiffness = 12f,
        StandLean = 6f,
        StandSpeed = 1f,
        GearSpeeds = [12f, 19f, 25f, 30f, 34f, 38f],
        IdleRPM = 1000f,
        RedlineRPM = 5500f,
        MaxHealth = 100f,
        CameraDistance = 4.5f,
        CameraHeight = 1.5f,
        CameraAngle = 8f,
        // The cars' autopilot tuning: it cruises at their pace, its nose a little lower.
        Driver = new TrafficDriverDefinition
        {
            ForwardSpeed = 3f,
            SteerSpeed = 1f,
            NextNodeDistance = 10.5f,
            RayLength = 0.8f,
            RayBackLength = 1f,
            RayAngle = 0.15f,
            NoseHeight = 0.55f,
            NoseAhead = 0.2f,
            ClearDistance = CarModelDefinition.Saloon.Driver.ClearDistance,
        },
    };
}
