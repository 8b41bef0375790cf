using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Assets;
using Skyreach.Hero;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every value the hero template sets, in one place: his body, motor, abilities, fists, laser and weapon kit. The
/// components keep their own documented defaults; this holds the hero's. Checked when made.
/// </summary>
public sealed record HeroDefinition
{
    public required HeroBodyDefinition Body { get; init; }
    public required HeroMotorDefinition Motor { get; init; }
    public required GlideDefinition Gliding { get; init; }
    public required CrawlDefinition Crawling { get; init; }
    public required WindDefinition Wind { get; init; }
    public required GrappleDefinition Grapple { get; init; }
    public required RopeDefinition Rope { get; init; }
    public required HeroCombatDefinition Combat { get; init; }
    public required LaserDefinition Laser { get; init; }
    public required WeaponKitDefinition Weapons { get; init; }

    /// <summary>His body and suit as the rig draws them.</summary>
    public required CharacterLook Look { get; init; }

    /// <summary>The soft patch under his feet.</summary>
    public required ContactShadowDefinition ContactShadow { get; init; }

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<HeroDefinition> standard = new(() => MakeStandard().Validated());

    /// <summary>The game's hero.</summary>
    public static HeroDefinition Standard => standard.Value;

    /// <summary>Throws <see cref="InvalidOperationException"/> naming every value that is out of range.</summary>
    public void Validate()
    {
        var c = new ContentCheck("The hero definition");
        Body.Check(c);
        Motor.Check(c);
        Gliding.Check(c);
        Crawling.Check(c);
        Wind.Check(c);
        Grapple.Check(c);
        Rope.Check(c);
        Combat.Check(c);
        Laser.Check(c);
        Weapons.Check(c, holderChildren: 1 + GunModels.All.Count);
        ContactShadow.Check(c, "ContactShadow");
        try { Look.Validate(); }
        catch (ArgumentException e) { c.Fail($"Look: {e.Message}"); }
        c.ThrowIfAny();
    }

    public HeroDefinition Validated()
    {
        Validate();
        return this;
    }

    private static HeroDefinition MakeStandard() => new()
    {
        Look = CharacterLooks.Hero,
        ContactShadow = new ContactShadowDefinition { Radius = 0.55f, Darkness = 0.6f },
        Body = new HeroBodyDefinition { Mass = 1f, CapsuleHeight = 1.8f, CapsuleRadius = 0.3f, CapsuleCenter = new Vector3(0f, 0.9f, 0f) },
        Motor = new HeroMotorDefinition
        {
            GroundCheckDistance = 0.2f,
            // The step cycle grows by one per second at full input, and the run makes 2 × 1.35 footfalls a second.
            StepInterval = 1f / (2f * HumanoidPoses.StrideRate(1f)),
            FootstepVolume = 0.6f,
            FootstepMinDistance = 2f,
            FootstepMaxDistance = 30f,
        },
        // A little faster than the 8 m/s sprint, sinking about 1 m for every 3.6 m forward; solid world is ground,
        // never the hero, people or pickups.
        Gliding = new GlideDefinition
        {
            ForwardSpeed = 9f,
            DownwardForce = 2.5f,
            GroundDetectionRange = 3f,
            GroundLayers = LayerMask.GetMask("Default", "Water", "Impact", "Buildings", "Ground", "Wall", "Vehicles"),
            // Over the body and back, looking along the flight with the ground ahead in view.
            CameraOffset = new Vector3(0.5f, 0.5f, 0f),
            CameraDistance = 5f,
        },
        // A brisk climb, a 1 m reach from the walking body (0.5 m from the capsule's skin); the camera stands well
        // back and off to the side, so the climb shows the wall rising and the street below rather than a close-up.
        Crawling = new CrawlDefinition
        {
            Speed = 6f,
            WallDetectionRange = 1f,
            ClimbableLayers = LayerMask.GetMask("Impact", "Wall"),
            CameraOffset = new Vector3(1.2f, -0.5f, 0f),
            CameraDistance = 6.5f,
        },
        Wind = new WindDefinition { Centre = new Vector3(0f, 1f, 1.2f), Particles = ParticlePresets.Wind, Volume = 0.45f },
        // 50 m/s at the 0.02 s physics step.
        Grapple = new GrappleDefinition
        {
            MoveSpeed = 1f,
            Range = 120f,
            Layers = LayerMask.GetMask("Default", "Impact", "Buildings", "Ground", "Wall", "Vehicles"),
            CameraOffset = new Vector3(0.6f, 0.4f, 0f),
        },
        // A light cord in 40 segments that shows against dark towers, widening to the far end, kicked into three
        // half-waves that take most of a pull to settle.
        Rope = new RopeDefinition
        {
            Quality = 40, Damper = 7f, Strength = 800f, Velocity = 15f, WaveCount = 3f, WaveHeight = 1.2f,
            Curve = RopeCurve.Rope, Width = 0.06f, EndWidth = 0.16f, Color = new Color(0.96f, 0.93f, 0.84f),
        },
        // Fists and the laser strike everything but the hero himself and invisible helpers.
        Combat = new HeroCombatDefinition
        {
            MaxHealth = 100f, MaxEnergy = 100f, RegainAfterSeconds = 2f, ComboWait = 0.5f, PunchReach = 0.6f,
            // Anyone within 2.5 m and 60° of where he or the camera faces draws the blow.
            PunchAssistRange = 2.5f, PunchAssistAngle = 60f,
            // Everything but the hero himself, pickups and invisible helpers such as road nodes.
            StrikeMask = ~((1 << Layers.Player) | (1 << Layers.Pickups) | (1 << Layers.IgnoreRaycast) | (1 << Layers.UI) | (1 << Layers.Node)),
        },
        Laser = new LaserDefinition
        {
            DamagePerSecond = 40f, Range = 80f, Push = 6f, BeamWidth = 0.09f,
            BeamColor = new Color(1f, 0.12f, 0.08f), CoreColor = new Color(1f, 0.85f, 0.75f), HumVolume = 0.5f,
        },
        // He starts with the pistol; the others are picked up or bought.
        Weapons = new WeaponKitDefinition
        {
            AimPoint = new Vector3(0f, 1.4f, 30f), SwitchRate = 0.3f, StartWeapons = [1], CarryLimit = 3,
            PickupReach = 0.5f, PickupReachOffset = new Vector3(0f, 0.5f, 0f),
        },
    };
}
