using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every value a car model sets: its body's shape and paints, its wheels, mass and tuning, its health and its
/// autopilot. Lengths are metres in the car's space, ground at 0, nose toward +Z.
/// </summary>
public sealed record CarModelDefinition
{
    public required string Name { get; init; }
    public required CarBodyShape Body { get; init; }

    /// <summary>One is drawn per car.</summary>
    public required IReadOnlyList<Color> Paints { get; init; }

    /// <summary>Paint of the lower sides, for a two-tone livery; none paints the car in one colour.</summary>
    public Color? LowerPaint { get; init; }

    /// <summary>A flashing red and blue bar on the roof.</summary>
    public bool LightBar { get; init; }

    /// <summary>Seconds of one red-and-blue round of the light bar.</summary>
    public float LightBarPeriod { get; init; } = 0.6f;

    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }

    /// <summary>Distance of the wheel centres from the middle, across.</summary>
    public required float Track { get; init; }

    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Centre of mass in the car's space (the ground is at 0): a low one keeps a car on its wheels.</summary>
    public required Vector3 CentreOfMass { get; init; }

    /// <summary>Rigid-body drag: a light air resistance.</summary>
    public required float Drag { get; init; }
    public required float AngularDrag { get; init; }

    /// <summary>Newtons per metre and per metre per second; metres of travel.</summary>
    public required float Springs { get; init; }
    public required float Dampers { get; init; }
    public required float Travel { get; init; }

    /// <summary>Newton-metres per wheel before the gear ratio; while boosting; of the brakes.</summary>
    public required float CarPower { get; init; }
    public required float ShiftPower { get; init; }
    public required float BrakePower { get; init; }

    /// <summary>Degrees of steering lock at low speed.</summary>
    public required float MaxSteerAngle { get; init; }

    /// <summary>A rocket (120) leaves a car burning, not blown apart at once; a second one or the fire finishes it.</summary>
    public required float MaxHealth { get; init; }

    public required TrafficDriverDefinition Driver { get; init; }

    /// <summary>The door, the seat and the views; none takes the usual places on the body.</summary>
    public CarBoardingDefinition? Boarding { get; init; }

    /// <summary>The boarding places in force.</summary>
    public CarBoardingDefinition Seats => Boarding ?? CarBoardingDefinition.For(Body);

    /// <summary>How far the springs sink under the car's weight, shared by four wheels.</summary>
    public float RestCompression => Mass * 9.81f / 4f / Springs;

    /// <summary>Height of a wheel's mount, the top of its travel: the wheel rests one radius above the ground.</summary>
    public float MountHeight => WheelRadius + Travel - RestCompression;

    public void Validate()
    {
        var c = new ContentCheck($"The car model '{Name}'");
        c.Text("Name", Name);
        if (Body is null) c.Fail("Body is missing");
        else
            foreach (var p in Body.Problems()) c.Fail("Body: " + p);
        if (Driver is null) c.Fail("Driver is missing");
        else
            foreach (var p in Driver.Problems()) c.Fail("Driver: " + p);
        if (Body is not null)
            foreach (var p in Seats.Problems()) c.Fail("Boarding: " + p);
        c.NotEmpty("Paints", Paints).Positive("WheelRadius", WheelRadius).Positive("WheelWidth", WheelWidth).Positive("Track", Track)
            .Positive("Mass", Mass).Positive("Springs", Springs).NotNegative("Dampers", Dampers).Positive("Travel", Travel)
            .Positive("CarPower", CarPower).Positive("BrakePower", BrakePower).Within("MaxSteerAngle", MaxSteerAngle, 1f, 60f)
            .Positive("MaxHealth", MaxHealth).NotNegative("Drag", Drag).NotNegative("AngularDrag", AngularDrag)
            .Finite("CentreOfMass", CentreOfMass)
            .That(ShiftPower >= CarPower, $"ShiftPower {ShiftPower} is below CarPower {CarPower}: the boost would slow the car")
            .That(FrontAxle > RearAxle, $"FrontAxle {FrontAxle} is not ahead of RearAxle {RearAxle}")
            .That(!LightBar || LightBarPeriod > 0f, $"LightBarPeriod {LightBarPeriod} is not positive");
        foreach (var p in Paints) c.Colour("a paint", p);
        if (LowerPaint is { } lower) c.Colour("LowerPaint", lower);
        if (Body is not null)
        {
            c.That(Track + WheelWidth * 0.5f <= Body.Width * 0.5f + 0.05f, $"Track {Track} puts the wheels outside the body");
            c.That(MathF.Max(FrontAxle, -RearAxle) + WheelRadius <= Body.Length * 0.5f, "an axle's wheels stick out of the body's ends");
        }
        c.That(RestCompression < Travel, $"the springs sink {RestCompression:0.###} m under the car's weight, past their Travel {Travel}");
        c.ThrowIfAny();
    }

    public CarModelDefinition Validated()
    {
        Validate();
        return this;
    }

    // Tuned in the city: a cruise of about 11 m/s that three feelers' slow-downs bring to a coast, not a brake; a
    // reach that steers by a node well ahead yet still counts the stop line before the junction's middle; short,
    // narrow feelers that mostly see what is in the car's own lane.
    private static readonly TrafficDriverDefinition CityDriver = new()
    {
        ForwardSpeed = 3f,
        SteerSpeed = 1f,
        NextNodeDistance = 10.5f,
        RayLength = 0.8f,
        RayBackLength = 1f,
        RayAngle = 0.15f,
        NoseHeight = 0.6f,
        NoseAhead = 0.2f,
    };

    private static readonly Lazy<CarModelDefinition> saloon = new(() => MakeSaloon().Validated());
    private static readonly Lazy<CarModelDefinition> hatchback = new(() => MakeHatchback().Validated());
    private static readonly Lazy<CarModelDefinition> van = new(() => MakeVan().Validated());
    private static readonly Lazy<CarModelDefinition> police = new(() => MakePolice().Validated());

    /// <summary>A four-door saloon with a long bonnet and a boot.</summary>
    public static CarModelDefinition Saloon => saloon.Value;

    /// <summary>A short, light hatchback whose roof runs to its tail.</summary>
    public static CarModelDefinition Hatchback => hatchback.Value;

    /// <summary>A tall panel van with a stubby bonnet.</summary>
    public static CarModelDefinition Van => van.Value;

    /// <summary>The saloon in black and white with a light bar, tuned up.</summary>
    public static CarModelDefinition Police => police.Value;

    /// <summary>The civilian models traffic is drawn from.</summary>
    public static IReadOnlyList<CarModelDefinition> Civilian => [Saloon, Hatchback, Van];

    private static CarModelDefinition MakeSaloon() => new()
    {
        Name = "Saloon",
        Body = new CarBodyShape
        {
            Length = 4.55f,
            Width = 1.8f,
            Clearance = 0.24f,
            BumperTop = 0.52f,
            BumperDepth = 0.32f,
            TopLine = [(-2.275f, 0.8f), (-2.15f, 0.91f), (-1.9f, 0.96f), (-1.15f, 0.99f), (0.75f, 0.99f), (1.6f, 0.9f), (2.12f, 0.82f), (2.275f, 0.74f)],
            EndTaper = 0.12f,
            BeltHeight = 0.99f,
            RoofHeight = 1.45f,
            WindscreenFoot = 0.75f,
            RoofFront = 0.02f,
            RoofRear = -0.78f,
            RearFoot = -1.15f,
            RoofInset = 0.15f,
            SideWindows = [(0.1f, 0.47f), (0.53f, 0.84f)],
            RearWindow = true,
            LampHeight = 0.6f,
            HeadlampSize = (0.2f, 0.05f),
            TailLampSize = (0.18f, 0.07f),
            ReverseLampSize = (0.06f, 0.04f),
        },
        Paints =
        [
            Color.FromHex("#8E1B1B"), Color.FromHex("#1F3A68"), Color.FromHex("#A9AEB3"), Color.FromHex("#1A1C1E"),
            Color.FromHex("#E8E8E4"), Color.FromHex("#2F5D3A"),
        ],
        WheelRadius = 0.33f,
        WheelWidth = 0.22f,
        Track = 0.77f,
        FrontAxle = 1.38f,
        RearAxle = -1.35f,
        Mass = 1250f,
        CentreOfMass = new Vector3(0f, 0.3f, 0.05f),
        Drag = 0.01f,
        AngularDrag = 0.3f,
        Springs = 25000f,
        Dampers = 1500f,
        Travel = 0.2f,
        CarPower = 140f,
        ShiftPower = 180f,
        BrakePower = 8000f,
        MaxSteerAngle = 25f,
        MaxHealth = 150f,
        Driver = CityDriver,
    };

    private static CarModelDefinition MakeHatchback() => new()
    {
        Name = "Hatchback",
        Body = new CarBodyShape
        {
            Length = 3.95f,
            Width = 1.74f,
            Clearance = 0.22f,
            BumperTop = 0.5f,
            BumperDepth = 0.28f,
            TopLine = [(-1.975f, 0.86f), (-1.9f, 0.95f), (-1.82f, 0.97f), (0.62f, 0.97f), (1.4f, 0.88f), (1.85f, 0.8f), (1.975f, 0.72f)],
            EndTaper = 0.13f,
            BeltHeight = 0.97f,
            RoofHeight = 1.47f,
            WindscreenFoot = 0.62f,
            RoofFront = -0.08f,
            RoofRear = -1.6f,
            RearFoot = -1.86f,
            RoofInset = 0.14f,
            SideWindows = [(0.08f, 0.52f), (0.58f, 0.86f)],
            RearWindow = true,
            LampHeight = 0.58f,
            HeadlampSize = (0.18f, 0.06f),
            TailLampSize = (0.09f, 0.11f),
            ReverseLampSize = (0.05f, 0.04f),
        },
        Paints =
        [
            Color.FromHex("#E3B21C"), Color.FromHex("#5C9BD1"), Color.FromHex("#C23B22"), Color.FromHex("#F2F2EE"),
            Color.FromHex("#E07A1F"), Color.FromHex("#6B7075"),
        ],
        WheelRadius = 0.31f,
        WheelWidth = 0.2f,
        Track = 0.74f,
        FrontAxle = 1.22f,
        RearAxle = -1.22f,
        Mass = 1050f,
        CentreOfMass = new Vector3(0f, 0.3f, 0.1f),
        Drag = 0.01f,
        AngularDrag = 0.3f,
        Springs = 22000f,
        Dampers = 1300f,
        Travel = 0.2f,
        CarPower = 120f,
        ShiftPower = 150f,
        BrakePower = 7000f,
        MaxSteerAngle = 27f,
        MaxHealth = 150f,
        Driver = CityDriver,
    };

    private static CarModelDefinition MakeVan() => new()
    {
        Name = "Van",
        Body = new CarBodyShape
        {
            Length = 4.9f,
            Width = 1.95f,
            Clearance = 0.28f,
            BumperTop = 0.58f,
            BumperDepth = 0.3f,
            TopLine = [(-2.45f, 0.98f), (-2.35f, 1.05f), (1.5f, 1.05f), (2.1f, 0.96f), (2.45f, 0.86f)],
            EndTaper = 0.08f,
            BeltHeight = 1.05f,
            RoofHeight = 2.08f,
            WindscreenFoot = 1.5f,
            RoofFront = 0.95f,
            RoofRear = -2.38f,
            RearFoot = -2.42f,
            RoofInset = 0.07f,
            SideWindows = [(0.03f, 0.17f)],
            RearWindow = false,
            LampHeight = 0.7f,
            HeadlampSize = (0.2f, 0.07f),
            TailLampSize = (0.08f, 0.16f),
            ReverseLampSize = (0.06f, 0.04f),
        },
        Paints =
        [
            Color.FromHex("#EDEDE8"), Color.FromHex("#C8B98F"), Color.FromHex("#4A4E52"), Color.FromHex("#2A5C8A"),
            Color.FromHex("#7A3B2E"),
        ],
        WheelRadius = 0.35f,
        WheelWidth = 0.24f,
        Track = 0.83f,
        FrontAxle = 1.72f,
        RearAxle = -1.5f,
        Mass = 1700f,
        CentreOfMass = new Vector3(0f, 0.4f, 0.1f),
        Drag = 0.015f,
        AngularDrag = 0.3f,
        Springs = 32000f,
        Dampers = 1900f,
        Travel = 0.2f,
        CarPower = 160f,
        ShiftPower = 190f,
        BrakePower = 9000f,
        MaxSteerAngle = 25f,
        MaxHealth = 180f,
        Driver = CityDriver,
    };

    private static CarModelDefinition MakePolice() => MakeSaloon() with
    {
        Name = "PoliceCar",
        Paints = [Color.FromHex("#F4F4F2")],
        LowerPaint = Color.FromHex("#14171C"),
        LightBar = true,
        CarPower = 170f,
        ShiftPower = 210f,
        MaxHealth = 200f,
    };
}
