using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Animation;

namespace Skyreach.Content.Templates;

/// <summary>
/// The animation controllers of the hero and of the people of the city. Both carry the same parameter and state
/// names, which hero, combat, AI and vehicle code share; they differ in the blows' damage and pace.
/// </summary>
public static class CharacterControllers
{
    // Parameters.
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";
    public const string Flip = "flip";
    public const string IsSprinting = "isSprinting";
    public const string IsCrawling = "isCrawling";
    public const string Grapple = "grapple";
    public const string IsGliding = "isGliding";
    public const string IsHoldingWeapon = "isHoldingWeapon";
    public const string IsReloading = "isReloading";
    public const string MeleeAttack = "meleeAttack";
    public const string DriveCar = "DriveCar";
    public const string DriveBike = "DriveBike";
    public const string CarStatus = "CarStatus";
    public const string BikeStatus = "BikeStatus";
    /// <summary>Degrees below level (negative above) that a held gun aims; set by the aiming pose.</summary>
    public const string AimPitch = "AimPitch";

    // Base-layer states.
    public const string Grounded = "Grounded";
    public const string Crouching = "Crouching";
    public const string Airborne = "Airborne";
    public const string Glide = "Glide";
    public const string Crawl = "Crawl";
    public const string GrappleState = "Grapple";
    public const string Punch1 = "Punch1";
    public const string Punch2 = "Punch2";
    public const string Punch3 = "Punch3";
    public const string HitReaction = "HitReaction";
    public const string DriveCarState = "Drive Car";
    public const string DriveBikeState = "Drive Bike";

    // Weapon layers: 1 holds and aims a pistol, 2 aims a rifle with both hands and plays the reload.
    public const string BaseLayer = "Base Layer";
    public const string PistolAim = "PistolAim";
    public const string RifleAim = "RifleAim";
    public const string Aim = "Aim";
    public const string Reload = "Reload";

    /// <summary>The method the blows' impact calls, with the blow's damage.</summary>
    public const string ImpactEvent = "ApplyDamageToTarget";

    /// <summary>The method the end of the reload calls.</summary>
    public const string ReloadEvent = "Reload";

    private static readonly int ForwardId = Animator.StringToHash(Forward);
    private static readonly int TurnId = Animator.StringToHash(Turn);

    // A controller cannot change once built, so one copy serves every engine; the lazy value builds it once even
    // when engines on two threads ask together.
    private static readonly Lazy<AnimatorController> player = new(BuildPlayer);
    private static readonly Lazy<AnimatorController> person = new(BuildPerson);

    /// <summary>The hero's controller, built and checked once and shared.</summary>
    public static AnimatorController Player => player.Value;

    /// <summary>The controller of passers-by, thugs and police on foot.</summary>
    public static AnimatorController Person => person.Value;

    // The hero's fists are a superhero's: the three blows of one combo floor a person of 100 health.
    public static AnimatorController BuildPlayer() => Build("Player", new Blows(25f, 35f, 50f, 1f));

    public static AnimatorController BuildPerson() => Build("Person", new Blows(5f, 8f, 12f, 0.85f));

    /// <summary>The blows of the combo: damage of each and the playback pace.</summary>
    private readonly record struct Blows(float first, float second, float third, float pace);

    /// <summary>Ground speed of the locomotion state in m/s: 1.6 walking (0.5), 4 running (1), 8 sprinting (2).</summary>
    public static float LocomotionSpeed(float forward)
    {
        if (forward <= 0f) return 0f;
        if (forward <= 0.5f) return forward / 0.5f * 1.6f;
        if (forward <= 1f) return 1.6f + (forward - 0.5f) / 0.5f * 2.4f;
        return 4f + (forward - 1f) * 4f;
    }

    private static Vector3 GroundedVelocity(Animator a) => new(0f, 0f, LocomotionSpeed(a.GetFloat(ForwardId)));

    // Standing still, the body turns on the spot toward the requested heading; moving, the motor steers.
    private static float GroundedTurn(Animator a) =>
        Mathf.Clamp(a.GetFloat(TurnId), -1f, 1f) * 90f * (1f - Mathf.Clamp01(a.GetFloat(ForwardId) * 2f));

    private static Vector3 CrouchVelocity(Animator a) => new(0f, 0f, Mathf.Clamp(a.GetFloat(ForwardId), 0f, 1f) * 1.4f);

    private static Vector3 StaggerVelocity(Animator a) => new(0f, 0f, -0.6f);

    private static AnimatorController Build(string name, Blows blows)
    {
        var b = new AnimatorControllerBuilder(name);
        b.AddFloat(Forward).AddFloat(Turn).AddBool(Crouch).AddBool(OnGround, true).AddFloat(Jump).AddFloat(JumpLeg)
            .AddInt(Flip).AddBool(IsSprinting).AddBool(IsCrawling).AddBool(Grapple).AddBool(IsGliding)
            .AddBool(IsHoldingWeapon).AddBool(IsReloading).AddTrigger(MeleeAttack).AddBool(DriveCar)
            .AddBool(DriveBike).AddFloat(CarStatus).AddFloat(BikeStatus).AddFloat(AimPitch);

        var l = b.AddLayer(BaseLayer);
        l.AddState(Grounded, 1f, loop: true).RootMotion(GroundedVelocity).RootTurn(GroundedTurn);
        l.AddState(Crouching, 1f, loop: true).RootMotion(CrouchVelocity);
        // Plays once: the flips take its first 0.9 s, then the fall pose holds.
        l.AddState(Airborne, 0.9f);
        l.AddState(Glide, 2f, loop: true);
        l.AddState(Crawl, 1f, loop: true);
        l.AddState(GrappleState, 1f, loop: true);
        l.AddState(Punch1, 0.6f).Speed(blows.pace).AddEvent(0.4f, ImpactEvent, blows.first);
        l.AddState(Punch2, 0.6f).Speed(blows.pace).AddEvent(0.4f, ImpactEvent, blows.second);
        l.AddState(Punch3, 0.8f).Speed(blows.pace).AddEvent(0.5f, ImpactEvent, blows.third);
        l.AddState(HitReaction, 0.6f).RootMotion(StaggerVelocity);
        // One step of getting in or out per play; the seat sequence restarts it at each step.
        l.AddState(DriveCarState, 1f);
        l.AddState(DriveBikeState, 1f);

        // Vehicles and the rope take over from anything.
        l.AddAnyStateTransition(DriveCarState).If(DriveCar).Duration(0.15f);
        l.AddAnyStateTransition(DriveBikeState).If(DriveBike).Duration(0.15f);
        l.AddAnyStateTransition(GrappleState).If(Grapple).Duration(0.1f);
        l.AddAnyStateTransition(Crawl).If(IsCrawling).IfNot(Grapple).Duration(0.15f);
        // Getting out clears the flag part-way through its last step, which then still counts that state's time:
        // the blend back waits until the step is nearly over.
        l.AddTransition(DriveCarState, Grounded).IfNot(DriveCar).ExitTime(0.55f).Duration(0.2f);
        l.AddTransition(DriveBikeState, Grounded).IfNot(DriveBike).ExitTime(0.85f).Duration(0.2f);
        l.AddTransition(GrappleState, Airborne).IfNot(Grapple).Duration(0.1f);
        l.AddTransition(Crawl, Grounded).IfNot(IsCrawling).If(OnGround).Duration(0.15f);
        l.AddTransition(Crawl, Airborne).IfNot(IsCrawling).IfNot(OnGround).Duration(0.15f);

        l.AddTransition(Grounded, Airborne).IfNot(OnGround).Duration(0.1f);
        l.AddTransition(Grounded, Crouching).If(Crouch).Duration(0.2f);
        l.AddTransition(Grounded, Punch1).If(MeleeAttack).Duration(0.05f);
        l.AddTransition(Crouching, Airborne).IfNot(OnGround).Duration(0.1f);
        l.AddTransition(Crouching, Grounded).IfNot(Crouch).Duration(0.2f);
        l.AddTransition(Airborne, Glide).If(IsGliding).Duration(0.25f);
        l.AddTransition(Airborne, Grounded).If(OnGround).Duration(0.1f);
        l.AddTransition(Glide, Grounded).If(OnGround).Duration(0.15f);
        l.AddTransition(Glide, Airborne).IfNot(IsGliding).Duration(0.2f);

        // The combo: a blow asked for again before the recovery goes on to the next one.
        l.AddTransition(Punch1, Punch2).If(MeleeAttack).ExitTime(0.5f).Duration(0.05f);
        l.AddTransition(Punch1, Grounded).ExitTime(0.85f).Duration(0.15f);
        l.AddTransition(Punch2, Punch3).If(MeleeAttack).ExitTime(0.5f).Duration(0.05f);
        l.AddTransition(Punch2, Grounded).ExitTime(0.85f).Duration(0.15f);
        l.AddTransition(Punch3, Grounded).ExitTime(0.85f).Duration(0.15f);
        l.AddTransition(HitReaction, Grounded).ExitTime(0.9f).Duration(0.1f);

        b.AddLayer(PistolAim, 0f).AddState(Aim, 1f, loop: true);

        var rifle = b.AddLayer(RifleAim, 0f);
        rifle.AddState(Aim, 1f, loop: true);
        rifle.AddState(Reload, 1.6f).AddEvent(1f, ReloadEvent);
        rifle.AddTransition(Aim, Reload).If(IsReloading).Duration(0.1f);
        rifle.AddTransition(Reload, Aim).IfNot(IsReloading).Duration(0.15f);

        return b.Build();
    }
}
