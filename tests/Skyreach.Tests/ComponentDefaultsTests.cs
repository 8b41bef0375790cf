/*
 * Creates game components by reflection and compares one field at a time with the value a fresh
 * instance holds. Documented pairs a field with an exact value, LeftToTheScene names fields that
 * must still hold their type's empty value, and each table feeds one theory. Both theories get the
 * value from FreshValue, which adds the component to an inactive object under a new host, and find
 * the field through Field. Fields are named by strings, so renaming one in a component still
 * compiles and shows up only as a failing row here.
 */
using System.Numerics;
using System.Reflection;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.Tests;

/// <summary>
/// The defaults every game component starts with, as the game's documents give them. A new component adds its rows
/// here; values its documents leave to the scene go in the second table and must start empty, so the template's
/// definition is the one place that holds them.
/// </summary>
public class ComponentDefaultsTests
{
    /// <summary>
    /// The expected value is held as object, so its literal must have the field's own type:
    /// currentGear takes 0 but speed takes 0f, because a boxed int does not equal a boxed float.
    /// Zeros and false are listed too, which pins them as documented values. The identity row for
    /// newRotation does need an initialiser, since a Quaternion left alone is all zeros, with W at
    /// 0 instead of 1. Vectors and quaternions cannot be attribute arguments, which is why the rows
    /// come from a member and not from InlineData.
    /// </summary>
    public static TheoryData<Type, string, object> Documented() => new()
    {
        { typeof(ThirdPersonCharacter), "m_MovingTurnSpeed", 360f },
        { typeof(ThirdPersonCharacter), "m_StationaryTurnSpeed", 180f },
        { typeof(ThirdPersonCharacter), "jumpPower", 15f },
        { typeof(ThirdPersonCharacter), "m_JumpPower", 12f },
        { typeof(ThirdPersonCharacter), "m_GravityMultiplier", 2f },
        { typeof(ThirdPersonCharacter), "m_RunCycleLegOffset", 0.2f },
        { typeof(ThirdPersonCharacter), "m_MoveSpeedMultiplier", 1f },
        { typeof(ThirdPersonCharacter), "m_AnimSpeedMultiplier", 1f },
        { typeof(ThirdPersonCharacter), "m_GroundCheckDistance", 0.1f },
        { typeof(ThirdPersonCharacter), "m_StepCycle", 0f },
        { typeof(ThirdPersonCharacter), "m_NextStep", 0f },
        { typeof(GameControl), "controlMode", ControlMode.simple },
        { typeof(GlidingSystem), "isGliding", false },
        { typeof(GrappleSystem), "grapple", false },
        { typeof(GrappleSystem), "cancleGrapple", false },
        { typeof(GrappleSystem), "isGrappling", false },
        { typeof(GrappleSystem), "wasGrappling", false },
        { typeof(GrappleSystem), "cancledByJump", false },
        { typeof(WallCrawlingSystem), "move", Vector3.Zero },
        { typeof(WallCrawlingSystem), "isCrawling", false },
        { typeof(WallCrawlingSystem), "cancleCrawl", false },
        { typeof(WallCrawlingSystem), "wasCrawling", false },
        { typeof(WallCrawlingSystem), "cancledWithJump", false },
        { typeof(WallCrawlingSystem), "newPosition", Vector3.Zero },
        { typeof(WallCrawlingSystem), "newRotation", Quaternion.Identity },
        { typeof(WallCrawlingSystem), "smoothMove", Vector3.Zero },
        { typeof(PlayerCamera), "lineOfSightMask", 0 },
        { typeof(PlayerCamera), "smoothTime", 0.15f },
        { typeof(PlayerCamera), "smoothRotate", 0.1f },
        { typeof(PlayerCamera), "xSpeed", 150f },
        { typeof(PlayerCamera), "ySpeed", 150f },
        { typeof(PlayerCamera), "yMinLimit", -40f },
        { typeof(PlayerCamera), "yMaxLimit", 60f },
        { typeof(PlayerCamera), "cameraDistance", 2.5f },
        { typeof(PlayerCamera), "targetOffset", Vector3.Zero },
        { typeof(PlayerCamera), "visibleMouseCursor", true },
        { typeof(PlayerCamera), "distance", 10f },
        { typeof(PlayerCamera), "targetPos", Vector3.Zero },
        { typeof(LaserAttack), "canAttack", true },
        { typeof(MeleeCombatSystem), "counter", 0f },
        { typeof(Gun), "weaponName", "weapon" },
        { typeof(Gun), "shootingMode", ShootingMode.Semi },
        { typeof(Gun), "correctAiming", true },
        { typeof(Gun), "enableAiming", true },
        { typeof(Gun), "fireCounter", 0f },
        { typeof(Gun), "targetPosition", Vector3.Zero },
        { typeof(WeaponManager), "canSwitch", false },
        { typeof(EquippingAndUnequipping), "canUnequip", true },
        { typeof(VehicleControl), "steer", 0f },
        { typeof(VehicleControl), "accel", 0f },
        { typeof(VehicleControl), "brake", false },
        { typeof(VehicleControl), "shifmotor", false },
        { typeof(VehicleControl), "curTorque", 100f },
        { typeof(VehicleControl), "powerShift", 100f },
        { typeof(VehicleControl), "shift", false },
        { typeof(VehicleControl), "speed", 0f },
        { typeof(VehicleControl), "lastSpeed", -10f },
        { typeof(VehicleControl), "carOff", true },
        { typeof(VehicleControl), "efficiencyTableStep", 250f },
        { typeof(VehicleControl), "shiftTime", 0f },
        { typeof(VehicleControl), "shiftDelay", 0f },
        { typeof(VehicleControl), "currentGear", 0 },
        { typeof(VehicleControl), "NeutralGear", true },
        { typeof(VehicleControl), "motorRPM", 0f },
        { typeof(VehicleControl), "Backward", false },
        { typeof(VehicleControl), "wantedRPM", 0f },
        { typeof(VehicleControl), "w_rotate", 0f },
        { typeof(VehicleControl), "slip", 0f },
        { typeof(VehicleControl), "slip2", 0f },
        { typeof(HeliControls), "engineEnabled", false },
        { typeof(HeliControls), "vertical", 0f },
        { typeof(HeliControls), "upDown", 0f },
        { typeof(Movement), "movementAngle", 30f },
        { typeof(Movement), "yRotationSpeed", 10f },
        { typeof(Movement), "engineEnabled", false },
        { typeof(Movement), "rotate", 0f },
        { typeof(Movement), "zVel", 0f },
        { typeof(Movement), "yVelocity", 0f },
        { typeof(Movement), "xAngle", 0f },
        { typeof(Movement), "zAngle", 0f },
        { typeof(Movement), "yAngle", 0f },
        { typeof(Rotator), "currentRotationSpeed", 0f },
        { typeof(Rotator), "isTimeLine", false },
        { typeof(HeliAudioManager), "finalPitch", 0f },
        { typeof(HeliAudioManager), "pitchVel", 0f },
        { typeof(BikeControl), "speed", 0f },
        { typeof(BikeControl), "brake", false },
        { typeof(BikeControl), "shift", false },
        { typeof(BikeControl), "currentGear", 0 },
        { typeof(BikeControl), "motorRPM", 0f },
        { typeof(VehicleCamera), "smooth", 0.3f },
        { typeof(VehicleCamera), "distance", 5f },
        { typeof(VehicleCamera), "height", 1f },
        { typeof(VehicleCamera), "Angle", 20f },
        { typeof(VehicleCamera), "lineOfSightMask", 0 },
        { typeof(VehicleCamera), "Switch", 0 },
        { typeof(VehicleCamera), "yVelocity", 0f },
        { typeof(VehicleCamera), "xVelocity", 0f },
        { typeof(DriveVehicle), "playerCarStatus", PlayerCarStatus.Idle },
        { typeof(DriveVehicle), "playerBikeStatus", PlayerBikeStatus.Idle },
        { typeof(DriveVehicle), "gettingOnCar", false },
        { typeof(DriveVehicle), "gettingOnBike", false },
        { typeof(CarComponents), "driving", true },
        { typeof(BikeComponents), "driving", true },
        { typeof(GameControl), "drivingTimer", 0f },
        { typeof(GameUI), "thisAngle", -150f },
        { typeof(MapBlip), "onlyWhileWanted", true },
    };

    /// <summary>
    /// A row fails as soon as its component gives the field a value of its own, which would be a
    /// second place to keep in step with the scene. Reference fields must be null, so even an empty
    /// list or array counts as set. Type and name together identify a row: powerShift is left to
    /// the scene on BikeControl but has a documented 100 on VehicleControl. One component may have
    /// rows in both tables, as Gun and VehicleCamera do, but a field belongs in one of them.
    /// </summary>
    public static TheoryData<Type, string> LeftToTheScene() => new()
    {
        { typeof(ThirdPersonCharacter), "m_StepInterval" },
        { typeof(ThirdPersonCharacter), "footsSoundActive" },
        { typeof(GlidingSystem), "glidingForwardSpeed" },
        { typeof(GlidingSystem), "glidingDownwardForce" },
        { typeof(GlidingSystem), "groundDetectionRange" },
        { typeof(GlidingSystem), "detectableLayers" },
        { typeof(GrappleSystem), "ropeStartPoint" },
        { typeof(GrappleSystem), "grappleMoveSpeed" },
        { typeof(GrappleSystem), "grappleRange" },
        { typeof(GrappleSystem), "detectableLayers" },
        { typeof(GrappleSystem), "grappleCameraOffset" },
        { typeof(GrapplingRope), "quality" },
        { typeof(GrapplingRope), "damper" },
        { typeof(GrapplingRope), "strength" },
        { typeof(GrapplingRope), "velocity" },
        { typeof(GrapplingRope), "waveCount" },
        { typeof(GrapplingRope), "waveHeight" },
        { typeof(GrapplingRope), "affectCurve" },
        { typeof(WallCrawlingSystem), "crawlSpeed" },
        { typeof(WallCrawlingSystem), "wallDetectionRange" },
        { typeof(WallCrawlingSystem), "wallLayer" },
        { typeof(WallCrawlingSystem), "crawlingCamOffset" },
        { typeof(PlayerCamera), "startSettled" },
        { typeof(WallCrawlingSystem), "crawlingCamDistance" },
        { typeof(GlidingSystem), "glidingCamOffset" },
        { typeof(GlidingSystem), "glidingCamDistance" },
        { typeof(PlayerHealthManager), "maxHealth" },
        { typeof(PlayerHealthManager), "maxEnergy" },
        { typeof(PlayerHealthManager), "regainAfterSeconds" },
        { typeof(NPCHealthManager), "maxHealth" },
        { typeof(VehicleHealthManager), "maxHealth" },
        { typeof(MeleeCombatSystem), "waitForNextCombo" },
        { typeof(MeleeCombatSystem), "detectionRadius" },
        { typeof(MeleeCombatSystem), "detectableLayers" },
        { typeof(MeleeCombatSystem), "assistRange" },
        { typeof(MeleeCombatSystem), "assistAngle" },
        { typeof(LaserAttack), "damage" },
        { typeof(LaserAttack), "range" },
        { typeof(LaserAttack), "detectableLayers" },
        { typeof(LaserAttack), "forceToApplyOnObject" },
        { typeof(Gun), "damage" },
        { typeof(Gun), "force" },
        { typeof(Gun), "fireRate" },
        { typeof(Gun), "magLimit" },
        { typeof(Gun), "bulletSpeed" },
        { typeof(Gun), "bulletDestroyTime" },
        { typeof(Gun), "flashDestroyTime" },
        { typeof(Gun), "shellDestroyTime" },
        { typeof(WeaponManager), "switchRate" },
        { typeof(EquippingAndUnequipping), "maxEquippedWeapon" },
        { typeof(EquippingAndUnequipping), "detectionRadius" },
        { typeof(EquippingAndUnequipping), "detectableLayers" },
        { typeof(EquippingAndUnequipping), "autoEquip" },
        { typeof(PickupUIRotator), "rotationSpeed" },
        { typeof(IdentifiableGun), "destroyDistance" },
        { typeof(ExplosionFlash), "startIntensity" },
        { typeof(ExplosionFlash), "fadeSeconds" },
        { typeof(WantedLevelManager), "maxWantedLevel" },
        { typeof(WantedLevelManager), "maxCopVehiclesInScene" },
        { typeof(WantedLevelManager), "maxCopNpcsInScene" },
        { typeof(WantedLevelManager), "copGenerationWaitTime" },
        { typeof(GameplayUIHandler), "colorHigh" },
        { typeof(GameplayUIHandler), "colorLow" },
        { typeof(CarLamp), "intensity" },
        { typeof(CarLamp), "glow" },
        { typeof(CarPaint), "body" },
        { typeof(CarPaint), "door" },
        { typeof(DriveVehicle), "agentType" },
        { typeof(DriveVehicle), "drive" },
        { typeof(GameControl), "getInVehicle" },
        { typeof(CarComponents), "handleTrigger" },
        { typeof(CarComponents), "door" },
        { typeof(CarComponents), "sitPoint" },
        { typeof(CarComponents), "laser_pos" },
        { typeof(CarComponents), "driver" },
        { typeof(BikeComponents), "handleTrigger" },
        { typeof(BikeComponents), "sitPoint" },
        { typeof(BikeComponents), "laser_pos" },
        { typeof(BikeComponents), "driver" },
        { typeof(VehicleCamera), "target" },
        { typeof(AIContoller), "vehicleCamera" },
        { typeof(MapBlip), "marker" },
        { typeof(LightBar), "red" },
        { typeof(LightBar), "blue" },
        { typeof(LightBar), "flashing" },
        { typeof(LightBar), "period" },
        { typeof(Crosshair), "reachColor" },
        { typeof(Crosshair), "outOfReachColor" },
        { typeof(Crosshair), "ringColor" },
        { typeof(Crosshair), "heldBackColor" },
        { typeof(Crosshair), "hitShowSeconds" },
        { typeof(Crosshair), "slowGunSeconds" },
        { typeof(Crosshair), "heldBackSeconds" },
        { typeof(Movement), "movementSpeed" },
        { typeof(Movement), "movementSmoothness" },
        { typeof(Movement), "moveOnPercentage" },
        { typeof(Movement), "upDownSpeed" },
        { typeof(Movement), "upDownSmoothness" },
        { typeof(Movement), "fanRotationSpeed" },
        { typeof(Movement), "bodyTransform" },
        { typeof(Movement), "groundLayers" },
        { typeof(HeliAudioManager), "onPitch" },
        { typeof(HeliAudioManager), "movingPitch" },
        { typeof(HeliAudioManager), "offPitch" },
        { typeof(HeliAudioManager), "pitchSmoothness" },
        { typeof(HeliAudioManager), "audioClip" },
        { typeof(BikeControl), "powerShift" },
        { typeof(RiderPose), "hips" },
        { typeof(RiderPose), "leftHand" },
        { typeof(RiderPose), "rightHand" },
        { typeof(RiderPose), "leftFoot" },
        { typeof(RiderPose), "rightFoot" },
    };

    /// <summary>
    /// The comparison is exact, with no tolerance for floats. That works because a default such as
    /// 0.15f and the same literal in the table are the same float; a default computed by arithmetic
    /// could differ in its last bit and fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documented))]
    public void A_new_component_starts_with_its_documented_default(Type component, string field, object expected) =>
        Assert.Equal(expected, FreshValue(component, field));

    /// <summary>
    /// The rows carry no expected value, as it is worked out from the type of the field. A change
    /// of a field's type, say from int to float, therefore needs no change to its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftToTheScene))]
    public void A_value_left_to_the_scene_starts_empty(Type component, string field)
    {
        // The value comes from a real instance and not from the field's metadata, so initialisers
        // and constructor code both count.
        var value = FreshValue(component, field);
        // The field is looked up again because a null value says nothing about its type, and the
        // declared type decides what empty means.
        var info = Field(component, field);
        // For a value type this builds the zero instance: 0f for a float, false for a bool, the
        // member with value 0 for an enum. A nullable value type gives null here, which matches
        // what GetValue returns for one that is unset. Classes, strings and arrays take the other
        // branch and must be null. A struct that declares its own parameterless constructor would
        // be compared with what that constructor sets, not with zeros.
        var empty = info.FieldType.IsValueType ? Activator.CreateInstance(info.FieldType) : null;
        Assert.Equal(empty, value);
    }

    /// <summary>
    /// Returns the field's value from a component that has been constructed but not started. Each
    /// call builds its own host and object, so a row cannot be affected by what an earlier row left
    /// on its component. The steps must keep their order: host, object, deactivate, add, read. The
    /// result is boxed for value types, and null is a valid answer for references, so callers must
    /// not take null to mean that the field is missing; Field throws in that case.
    /// </summary>
    private static object? FreshValue(Type component, string field)
    {
        // The variable is not used again, but the host has to live while the object is created and
        // read. It is disposed on return, after the value has been taken.
        using var host = new HeadlessHost();
        // Inactive, so no Awake or Start rewrites what the constructor left.
        var go = new GameObject("Fresh");
        // This has to come before AddComponent. On an active object Awake can run as part of
        // adding the component, and the value read would then be what Awake left.
        go.SetActive(false);
        // The overload taking a Type is needed because the component is known only from the table
        // row, not at compile time.
        var c = go.AddComponent(component);
        // No frame is stepped between adding the component and this read, so no update can change
        // the field either.
        return Field(component, field).GetValue(c);
    }

    /// <summary>
    /// Finds an instance field, public or not, by its exact name. Case matters, and
    /// ThirdPersonCharacter shows why the name must be copied with care: jumpPower and m_JumpPower
    /// are two fields with different defaults. Properties, constants and static fields are not
    /// found, nor are private fields declared in a base class, because reflection leaves those out
    /// of a derived type's lookup. A miss throws with the component and field named, so a misspelt
    /// or renamed row fails with a clear message instead of a null reference.
    /// </summary>
    private static FieldInfo Field(Type component, string field) =>
        component.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) ??
        throw new InvalidOperationException($"{component.Name} has no field '{field}'.");
}
