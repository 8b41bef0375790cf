using System.Numerics;
using System.Text.Json;
using Skyreach.City;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;

namespace Skyreach.Vehicles;

/// <summary>
/// Gets a character into a car, onto a motorbike or into the helicopter and out again. Standing in a vehicle's
/// "HandleTrigger" volume the hero is offered the vehicle ("VehicleInteraction" boards it); a computer-driven
/// character boards when its <see cref="drive"/> is set (the helicopter is the hero's alone). The character walks to
/// the door, becomes a child of the seat and steps through the sequence on its animation state's normalised time,
/// with its own movement and abilities off while it sits. The helicopter goes through the car's sequence, door and
/// all; its engine runs from the hero's boarding request until he has climbed out.
/// </summary>
public sealed partial class DriveVehicle : Behaviour, IDumpState, IReusable
{
    public const string HandleTag = "HandleTrigger";
    public const string InteractionButton = "VehicleInteraction";

    /// <summary>Metres and degrees per second of walking up to the door or the seat.</summary>
    public const float ApproachSpeed = 3f;
    public const float ApproachTurn = 250f;
    /// <summary>Degrees per second of turning to face along the seat before climbing in.</summary>
    public const float SeatTurn = 500f;

    public AgentType agentType;
    /// <summary>A computer driver's request to board (in a handle volume) or to leave (seated).</summary>
    public bool drive;
    public CharacterComponents characterComponents = new();
    public PlayerCarStatus playerCarStatus;
    public PlayerBikeStatus playerBikeStatus;
    /// <summary>A vehicle the character sits in from the start, at the wheel: traffic and patrol car drivers.</summary>
    public GameObject? seatedIn;

    private bool gettingOnCar;
    private bool gettingOnBike;
    private Animator? m_Animator;
    private CarComponents? carComponents;
    private BikeComponents? bikeComponents;
    private AIVehicle? m_AIVehicle;
    private VehicleControl? m_VehicleControl;
    private BikeControl? m_BikeControl;
    private HeliControls? heliControls;
    private Transform? handleTrigger;
    private Transform? door;
    private Transform? sitPoint;

    // A press is seen in a frame, the handle volume in a physics step: the press waits for one step's volumes.
    private bool pressPending;
    private bool pressSeenByStep;

    // What the last handle volume's vehicle carries, looked up once per vehicle.
    private Transform? lookedUpRoot;
    private bool rootHasCar, rootHasBike, rootHasHeli;

    private static readonly int CarStatusId = Animator.StringToHash("CarStatus");
    private static readonly int BikeStatusId = Animator.StringToHash("BikeStatus");
    private static readonly int DriveCarId = Animator.StringToHash("DriveCar");
    private static readonly int DriveBikeId = Animator.StringToHash("DriveBike");
    public const string DriveCarState = "Drive Car";
    public const string DriveBikeState = "Drive Bike";

    /// <summary>The vehicle the character sits in or is getting into or out of, or none.</summary>
    public GameObject? Vehicle => gettingOnCar || gettingOnBike ? handleTrigger?.root.gameObject : null;

    /// <summary>Seated and driving: the sitting step of either sequence.</summary>
    public bool Seated => (gettingOnCar && playerCarStatus == PlayerCarStatus.Sit) ||
                          (gettingOnBike && playerBikeStatus == PlayerBikeStatus.Sit);

    internal bool GettingOnCar => gettingOnCar;
    internal bool GettingOnBike => gettingOnBike;
    internal BikeControl? BoardedBike => m_BikeControl;
    internal HeliControls? BoardedHelicopter => heliControls;

    // A driver back from the pool with his car stands up as a new one would, so his parts start again, and sits down
    // once more as he starts.
    void IReusable.OnReuse()
    {
        if (agentType != AgentType.NPC) return;
        ComponentsStatus(true);
        drive = false;
        gettingOnCar = gettingOnBike = false;
        playerCarStatus = default;
        playerBikeStatus = default;
        pressPending = pressSeenByStep = false;
        carComponents = null;
        bikeComponents = null;
        m_AIVehicle = null;
        m_VehicleControl = null;
        m_BikeControl = null;
        heliControls = null;
        handleTrigger = door = sitPoint = null;
        lookedUpRoot = null;
    }

    public override void Start()
    {
        m_Animator = GetComponent<Animator>();
        // Last among the character's parts to start, so the weapons have been handed out before they are put away.
        if (seatedIn.IsAlive()) SitIn(seatedIn);
        // His vehicle went before he could sit in it: nobody is left standing in the road.
        else if (seatedIn is not null) Destroy(gameObject);
    }

    public override void FixedUpdate()
    {
        // The step after the one a press could have boarded in: it is stale.
        if (!pressPending) return;
        if (pressSeenByStep) pressPending = pressSeenByStep = false;
        else pressSeenByStep = true;
    }

    public override void Update()
    {
        if (agentType == AgentType.Player && !gettingOnCar && !gettingOnBike && InteractionAsked())
        {
            pressPending = true;
            pressSeenByStep = false;
        }
        if (gettingOnCar) GetinCar();
        else if (gettingOnBike) GetinBike();
    }

    /// <summary>Every physics step in a volume: the prompt, and boarding when asked.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.tag != HandleTag || gettingOnCar || gettingOnBike) return;
        TriggerEnterUI(other, true);
        bool asked;
        if (agentType == AgentType.Player)
        {
            SetPrompt(true);
            asked = pressPending && ModeTakesButtons();
            if (asked) pressPending = pressSeenByStep = false;
        }
        else asked = drive;
        if (!asked) return;

        TriggerExitUI(false);
        TriggerControls(-1);
        drive = false;
        var root = other.transform.root.gameObject;
        if (root.GetComponent<CarComponents>() is { } car)
        {
            carComponents = car;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_VehicleControl = root.GetComponent<VehicleControl>();
            door = car.door;
            handleTrigger = car.handleTrigger;
            sitPoint = car.sitPoint;
            gettingOnCar = true;
            gettingOnBike = false;
            SetPrompt(false);
            TriggerControls(1);
        }
        if (root.GetComponent<BikeComponents>() is { } bike)
        {
            bikeComponents = bike;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            m_BikeControl = root.GetComponent<BikeControl>();
            handleTrigger = bike.handleTrigger;
            sitPoint = bike.sitPoint;
            gettingOnCar = false;
            gettingOnBike = true;
            SetPrompt(false);
            TriggerControls(1);
        }
        // A helicopter without the car's record would leave the hero stuck in a sequence with no seat: it is not boarded.
        if (agentType == AgentType.Player && root.GetComponent<HeliControls>() is { } heli && root.GetComponent<CarComponents>() is { } cockpit)
        {
            // The helicopter has no autopilot, and its own flight model: the car's parts kept so far are not its.
            m_AIVehicle = null;
            m_VehicleControl = null;
            m_BikeControl = null;
            heliControls = heli;
            heli.engineEnabled = true;
            carComponents = cockpit;
            door = cockpit.door;
            handleTrigger = cockpit.handleTrigger;
            sitPoint = cockpit.sitPoint;
            gettingOnCar = true;
            gettingOnBike = false;
            SetPrompt(false);
            TriggerControls(-1);
            TriggerControls(2);
        }
        TriggerEnterUI(other, false);
        TriggerExitUI(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag == HandleTag) SetPrompt(false);
        TriggerEnterUI(other, false);
    }

    /// <summary>Puts the character straight into the seat of a car or motorbike, as if it had just climbed in: for drivers placed at the wheel.</summary>
    public void SitIn(GameObject vehicle)
    {
        m_Animator ??= GetComponent<Animator>();
        drive = false;
        m_AIVehicle = vehicle.GetComponent<AIVehicle>();
        if (vehicle.GetComponent<CarComponents>() is { sitPoint: not null } car)
        {
            carComponents = car;
            m_VehicleControl = vehicle.GetComponent<VehicleControl>();
            (door, handleTrigger, sitPoint) = (car.door, car.handleTrigger, car.sitPoint);
            gettingOnCar = true;
            playerCarStatus = PlayerCarStatus.Sit;
            if (agentType == AgentType.NPC) (car.driving, car.driver) = (true, gameObject);
            PlayState(CarStatusId, DriveCarId, DriveCarState, (float)PlayerCarStatus.Sit);
        }
        else if (vehicle.GetComponent<BikeComponents>() is { sitPoint: not null } bike)
        {
            bikeComponents = bike;
            m_BikeControl = vehicle.GetComponent<BikeControl>();
            (handleTrigger, sitPoint) = (bike.handleTrigger, bike.sitPoint);
            gettingOnBike = true;
            playerBikeStatus = PlayerBikeStatus.Sit;
            if (agentType == AgentType.NPC) (bike.driving, bike.driver) = (true, gameObject);
            PlayState(BikeStatusId, DriveBikeId, DriveBikeState, (float)PlayerBikeStatus.Sit);
        }
        else return;
        transform.SetParent(sitPoint, worldPositionStays: false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        ComponentsStatus(false);
    }

    private void PlayState(int statusId, int flagId, string state, float status)
    {
        if (m_Animator is null) return;
        m_Animator.SetFloat(statusId, status);
        m_Animator.SetBool(flagId, true);
        m_Animator.Play(state, 0, 0f);
    }

    /// <summary>Pulls a computer driver from its seat: it leaves the vehicle on its own sequence and turns on the hero.</summary>
    internal static void ForceOut(GameObject driver)
    {
        if (driver.GetComponent<DriveVehicle>() is { } character) character.drive = true;
        if (driver.GetComponent<AIBehaviour>() is { } mind) mind.agentCurrentState = AgentState.Insane;
        driver.transform.SetParent(null);
    }

    /// <summary>Switches the character's own parts: off while it sits in a vehicle, on again once it stands beside it.</summary>
    public void ComponentsStatus(bool active)
    {
        var c = characterComponents;
        if (c.myThirdPersonUserControl.IsAlive()) c.myThirdPersonUserControl.enabled = active;
        if (c.myThirdPersonCharacter.IsAlive()) c.myThirdPersonCharacter.enabled = active;
        if (c.myNavObstacle.IsAlive()) c.myNavObstacle.enabled = active;
        if (c.myBody.IsAlive())
        {
            c.myBody.isKinematic = !active;
            // Standing up beside the door, not flung by whatever the body last did.
            if (active) c.myBody.velocity = Vector3.Zero;
        }
        if (c.myCollider.IsAlive()) c.myCollider.enabled = active;
        if (c.glidingSystem.IsAlive()) c.glidingSystem.enabled = active;
        if (c.grapplingSystem.IsAlive()) c.grapplingSystem.enabled = active;
        if (c.wallCrawlingSystem.IsAlive()) c.wallCrawlingSystem.enabled = active;
        if (c.agent.IsAlive()) c.agent.enabled = active;
        if (c.myNavAgent.IsAlive()) c.myNavAgent.enabled = active;
        if (c.ik.IsAlive()) c.ik.enabled = active;
        if (c.weaponManager.IsAlive())
        {
            // Switched off, the inventory would never see the driving flag that holsters the gun: put it away first.
            // Switched on again it draws the remembered gun.
            if (!active && c.weaponManager.enabled && c.weaponManager.index != 0) c.weaponManager.DisableAllWeapons();
            c.weaponManager.enabled = active;
        }
        if (c.meleeCombat.IsAlive()) c.meleeCombat.enabled = active;
        // Root motion would carry a seated character off its seat during the blend into sitting.
        if (!active && m_Animator is not null) m_Animator.applyRootMotion = false;
        // His fists and guns rest while he drives, so the HUD names no weapon until he stands again.
        if (agentType == AgentType.Player && GameplayUIHandler.Instance?.weaponNameText is { } label && label.IsAlive())
            Show(label.gameObject, active);
    }

    /// <summary>One frame of getting into, sitting in and leaving a car or the helicopter.</summary>
    public void GetinCar()
    {
        if (m_Animator is null || carComponents is null || handleTrigger is null || sitPoint is null) return;
        var t = m_Animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var hero = agentType == AgentType.Player;
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                transform.SetParent(carComponents.sitPoint);
                ComponentsStatus(false);
                if (!Approach(handleTrigger)) break;
                Restart();
                m_Animator.SetFloat(CarStatusId, 1f);
                m_Animator.SetBool(DriveCarId, true);
                m_Animator.Play(DriveCarState, 0, 0f);
                PlayOpenDoor();
                playerCarStatus = PlayerCarStatus.OpenDoor;
                if (m_AIVehicle is { vehicleStatus: VehicleStatus.Player }) LaserFrom(carComponents.laser_pos);
                break;
            case PlayerCarStatus.OpenDoor:
                if (t >= 1f)
                {
                    Next(2f, PlayerCarStatus.inCar);
                    // The on-foot camera would trail him in through the door and end up inside the body: the chase
                    // camera takes over as he climbs in.
                    if (hero) SeatCameras(carComponents.cameraViewSetting);
                    break;
                }
                if (t > 0.6f) SwingDoor(door, 45f, 300f);
                break;
            case PlayerCarStatus.inCar:
                if (hero) carComponents.driving = false;
                else
                {
                    carComponents.driving = true;
                    carComponents.driver = gameObject;
                }
                if (t >= 1f)
                {
                    Next(3f, PlayerCarStatus.RollDoor);
                    break;
                }
                if (t > 0.3f) Approach(sitPoint);
                else transform.localRotation = Rot.RotateTowards(transform.localRotation, Quaternion.Identity, SeatTurn * Time.deltaTime);
                break;
            case PlayerCarStatus.RollDoor:
                if (t >= 1f)
                {
                    Next(4f, PlayerCarStatus.Sit);
                    PlayCloseDoor();
                    break;
                }
                if (t > 0.5f) SwingDoor(door, 0f, 250f);
                break;
            case PlayerCarStatus.Sit:
                HoldSeat(carComponents.cameraViewSetting, carComponents.laser_pos);
                if (t >= 1f && LeavingAsked())
                {
                    LeaveSeat();
                    Next(5f, PlayerCarStatus.OutCar);
                    PlayOpenDoor();
                }
                break;
            case PlayerCarStatus.OutCar:
                if (t >= 1f)
                {
                    Next(6f, PlayerCarStatus.CloseDoor);
                    if (heliControls is not null)
                    {
                        if (heliControls.IsAlive()) heliControls.engineEnabled = false;
                        heliControls = null;
                    }
                    break;
                }
                if (t > 0.3f) Approach(handleTrigger);
                else if (t > 0.1f) SwingDoor(door, 45f, 250f);
                break;
            case PlayerCarStatus.CloseDoor:
                if (hero)
                {
                    FootCameras();
                    LaserFrom(m_Animator.GetBoneTransform(HumanBodyBones.Head));
                }
                if (t > 0.5f)
                {
                    gettingOnCar = false;
                    StandUp();
                    PlayCloseDoor();
                    playerCarStatus = PlayerCarStatus.Idle;
                    break;
                }
                if (t > 0.2f)
                {
                    // Looked up again: the character may have been seated in another car than it boarded.
                    var car = handleTrigger.root.gameObject.GetComponent<CarComponents>();
                    SwingDoor(car?.door, 0f, 250f);
                    m_Animator.SetBool(DriveCarId, false);
                }
                break;
        }
    }

    /// <summary>One frame of getting onto, riding and leaving a motorbike.</summary>
    public void GetinBike()
    {
        if (m_Animator is null || bikeComponents is null || handleTrigger is null || sitPoint is null) return;
        var t = m_Animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        var hero = agentType == AgentType.Player;
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle:
                transform.SetParent(bikeComponents.sitPoint);
                ComponentsStatus(false);
                if (!Approach(handleTrigger)) break;
                Restart();
                m_Animator.SetFloat(BikeStatusId, 1f);
                m_Animator.SetBool(DriveBikeId, true);
                m_Animator.Play(DriveBikeState, 0, 0f);
                playerBikeStatus = PlayerBikeStatus.GettingOn;
                break;
            case PlayerBikeStatus.GettingOn:
                if (hero) bikeComponents.driving = false;
                else
                {
                    bikeComponents.driving = true;
                    bikeComponents.driver = gameObject;
                }
                if (t >= 1f)
                {
                    NextBike(2f, PlayerBikeStatus.Sit);
                    break;
                }
                if (t > 0.4f) Approach(sitPoint);
                break;
            case PlayerBikeStatus.Sit:
                HoldSeat(bikeComponents.cameraViewSetting, bikeComponents.laser_pos);
                if (t >= 1f && LeavingAsked())
                {
                    LeaveSeat();
                    NextBike(3f, PlayerBikeStatus.GettingOff);
                }
                break;
            case PlayerBikeStatus.GettingOff:
                if (hero)
                {
                    FootCameras();
                    LaserFrom(m_Animator.GetBoneTransform(HumanBodyBones.Head));
                }
                if (t > 0.8f)
                {
                    gettingOnBike = false;
                    StandUp();
                    playerBikeStatus = PlayerBikeStatus.Idle;
                    break;
                }
                if (t > 0.4f)
                {
                    Approach(handleTrigger);
                    m_Animator.SetBool(DriveBikeId, false);
                }
                break;
        }
    }

    /// <summary>While seated: the hero's cameras and laser go with the vehicle, and the seat says who drives it.</summary>
    private void HoldSeat(CameraViewSetting views, Transform? laser)
    {
        var hero = agentType == AgentType.Player;
        if (hero) SeatCameras(views);
        if (m_AIVehicle is null) return;
        if (hero)
        {
            m_AIVehicle.vehicleStatus = VehicleStatus.Player;
            LaserFrom(laser);
        }
        else m_AIVehicle.vehicleStatus = VehicleStatus.AI;
    }

    /// <summary>Getting up: the panel and controls go back to walking, and the vehicle is left with its engine on.</summary>
    private void LeaveSeat()
    {
        TriggerExitUI(false);
        TriggerControls(-1);
        TriggerControls(0);
        drive = false;
        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
    }

    private void Next(float status, PlayerCarStatus next)
    {
        m_Animator!.SetFloat(CarStatusId, status);
        Restart();
        playerCarStatus = next;
    }

    private void NextBike(float status, PlayerBikeStatus next)
    {
        m_Animator!.SetFloat(BikeStatusId, status);
        Restart();
        playerBikeStatus = next;
    }

    /// <summary>The current state starts again from its beginning.</summary>
    private void Restart()
    {
        var state = m_Animator!.GetCurrentAnimatorStateInfo(0);
        if (state.state is not null) m_Animator.Play(state.shortNameHash, 0, 0f);
    }

    /// <summary>Off the seat, standing upright on the spot with the heading kept, and himself again.</summary>
    private void StandUp()
    {
        transform.SetParent(null);
        ComponentsStatus(true);
        var e = transform.eulerAngles;
        transform.rotation = Rot.Euler(0f, e.Y, 0f);
    }

    /// <summary>A step toward the point's position and rotation; true once there (within a hair, then placed exactly).</summary>
    private bool Approach(Transform target)
    {
        var dt = Time.deltaTime;
        var t = transform;
        var goal = target.position;
        var goalRot = target.rotation;
        var pos = Vec.MoveTowards(t.position, goal, ApproachSpeed * dt);
        var rot = Rot.RotateTowards(t.rotation, goalRot, ApproachTurn * dt);
        // A child's world pose passes through its parent's matrix, so it lands a rounding error away.
        var there = Vector3.DistanceSquared(pos, goal) < 1e-8f && Rot.Angle(rot, goalRot) < 0.01f;
        t.SetPositionAndRotation(there ? goal : pos, there ? goalRot : rot);
        return there;
    }

    private static void SwingDoor(Transform? door, float yaw, float degreesPerSecond)
    {
        if (door is null) return;
        door.localRotation = Rot.RotateTowards(door.localRotation, Rot.Euler(0f, yaw, 0f), degreesPerSecond * Time.deltaTime);
    }

    private void PlayOpenDoor() => m_VehicleControl?.carSounds.openDoor?.Play();

    private void PlayCloseDoor() => m_VehicleControl?.carSounds.closeDoor?.Play();

    private void LaserFrom(Transform? point)
    {
        if (agentType == AgentType.Player && characterComponents.laserattack.IsAlive() && point is not null)
            characterComponents.laserattack.startPoint = point;
    }

    /// <summary>The vehicle camera follows the vehicle with its views; the on-foot camera rests.</summary>
    private void SeatCameras(CameraViewSetting views)
    {
        var population = AIContoller.manager;
        if (population is null) return;
        if (population.playerCamera.IsAlive()) population.playerCamera.enabled = false;
        if (population.vehicleCamera is not { } camera || !camera.IsAlive()) return;
        var target = handleTrigger!.root;
        if (camera.target != target)
        {
            camera.target = target;
            camera.Switch = 0;
        }
        camera.cameraSwitchView = views.cameraViews;
        camera.distance = views.distance;
        camera.height = views.height;
        camera.Angle = views.Angle;
        if (!camera.enabled) camera.enabled = true;
    }

    private static void FootCameras()
    {
        var population = AIContoller.manager;
        if (population is null) return;
        if (population.playerCamera.IsAlive() && !population.playerCamera.enabled) population.playerCamera.enabled = true;
        if (population.vehicleCamera.IsAlive() && population.vehicleCamera.enabled) population.vehicleCamera.enabled = false;
    }

    private bool LeavingAsked() => agentType == AgentType.Player ? InteractionAsked() && ModeTakesButtons() : drive;

    private static bool InteractionAsked() => Input.GetButtonDown(InteractionButton);

    private static bool ModeTakesButtons() =>
        (GameControl.manager?.controlMode ?? ControlMode.simple) is ControlMode.simple or ControlMode.touch;

    private void SetPrompt(bool shown)
    {
        if (agentType != AgentType.Player) return;
        if (GameControl.manager?.getInVehicle is { } prompt && prompt.IsAlive() && prompt.activeSelf != shown) prompt.SetActive(shown);
    }

    /// <summary>Hero only: the enter button of each kind of vehicle the collider's root is (a helicopter is also a car).</summary>
    public void TriggerEnterUI(Collider other, bool _enable)
    {
        if (agentType != AgentType.Player) return;
        var hud = GameplayUIHandler.Instance;
        if (hud is null) return;
        var root = other.transform.root;
        if (root != lookedUpRoot || !root.IsAlive())
        {
            lookedUpRoot = root;
            rootHasCar = root.gameObject.GetComponent<CarComponents>() is not null;
            rootHasBike = root.gameObject.GetComponent<BikeComponents>() is not null;
            rootHasHeli = root.gameObject.GetComponent<HeliControls>() is not null;
        }
        if (rootHasCar) Show(hud.carEnterButton, _enable);
        if (rootHasBike) Show(hud.bikeEnterButton, _enable);
        if (rootHasHeli) Show(hud.heliEnterButton, _enable);
    }

    /// <summary>Hero only: the exit button.</summary>
    public void TriggerExitUI(bool _enable)
    {
        if (agentType != AgentType.Player) return;
        Show(GameplayUIHandler.Instance?.exitButton, _enable);
    }

    /// <summary>Hero only: 0 the walking panel, 1 the driving panel, 2 the helicopter's; any other value hides all three.</summary>
    public void TriggerControls(int _type)
    {
        if (agentType != AgentType.Player || GameplayUIHandler.Instance is not { } hud) return;
        switch (_type)
        {
            case 0: Show(hud.playerControls, true); break;
            case 1: Show(hud.carControls, true); break;
            case 2: Show(hud.heliControls, true); break;
            default:
                Show(hud.playerControls, false);
                Show(hud.carControls, false);
                Show(hud.heliControls, false);
                break;
        }
    }

    private static void Show(GameObject? widget, bool shown)
    {
        if (widget.IsAlive() && widget.activeSelf != shown) widget.SetActive(shown);
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        if (Vehicle is { } vehicle && vehicle.IsAlive()) writer.WriteString("vehicle", vehicle.GetPath());
        else writer.WriteNull("vehicle");
    }
}
