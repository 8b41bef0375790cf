using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;
using Skyreach.Tests.Hero.Abilities;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Hero;

/// <summary>
/// The one small play scene the hero's tests run in: a headless host, ground, an optional wall, a camera, a control
/// holder and HUD, and the hero from the template, started. <see cref="HeroStageOptions"/> says which; the hero
/// fixtures are presets of it.
/// </summary>
internal class HeroStage : IDisposable
{
    // The HUD's movement stick: 200 px wide at (200, 500), so 100 px is full deflection.
    private static readonly Vector2 StickCentre = new(200f, 500f);

    private readonly HeroStageOptions options;
    private readonly GameObject? wallObject;
    private readonly Transform? camera;
    private readonly PlayerCamera? stillCamera;

    public HeroStage(HeroStageOptions options)
    {
        this.options = options;
        Host = new HeadlessHost(seed: options.Seed, frameTime: options.FrameTime);
        GroundTop = options.GroundTop;
        if (options.Ground)
            Scenery.Box("Ground", new Vector3(0f, options.GroundTop - 0.5f, 0f), new Vector3(200f, 1f, 200f), Layers.Default);
        if (options.Wall is { } wall) wallObject = Scenery.Box("Wall", wall.Centre, wall.Size, wall.Layer);
        if (options.Camera is { } pose)
        {
            if (options.StillCameraOffset is { } offset)
            {
                stillCamera = Scenery.StillCamera(pose.Position, pose.Rotation, offset);
                camera = stillCamera.transform;
            }
            else
            {
                var cam = new GameObject("Main Camera") { tag = "MainCamera" };
                cam.AddComponent<Camera>();
                cam.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
                camera = cam.transform;
            }
        }
        if (options.Control is { } mode)
        {
            Control = new GameObject("GameControl").AddComponent<GameControl>();
            Control.controlMode = mode;
        }
        if (options.Hud) BuildHud();

        var template = HeroTemplate.Build();
        if (options.AbilityFeed) template.AddComponent<AbilityInputFeed>();
        Hero = Object.Instantiate(template, options.HeroAt, Rot.Euler(0f, options.HeroYaw, 0f));
        Motor = Hero.GetComponent<ThirdPersonCharacter>()!;
        User = Hero.GetComponent<ThirdPersonUserControl>()!;
        Others = Hero.GetComponent<OtherInputs>()!;
        Body = Hero.GetComponent<Rigidbody>()!;
        Animator = Hero.GetComponent<Animator>()!;
        Capsule = Hero.GetComponent<CapsuleCollider>()!;
        Gliding = Hero.GetComponent<GlidingSystem>()!;
        Crawling = Hero.GetComponent<WallCrawlingSystem>()!;
        Grapple = Hero.GetComponent<GrappleSystem>()!;
        Rope = Hero.GetComponent<GrapplingRope>()!;
        Line = Hero.GetComponent<LineRenderer>()!;
        Effects = Hero.GetComponent<PlayerEffects>()!;
        Feed = Hero.GetComponent<AbilityInputFeed>();
        // The motor is tested on its own: gliding rewrites its gravity every step and crawling takes over at walls.
        if (!options.MovementAbilities)
        {
            Gliding.enabled = false;
            Crawling.enabled = false;
        }
        if (options.Crawl is { } crawl)
        {
            Crawling.wallLayer = crawl.Layers;
            Crawling.wallDetectionRange = crawl.Range;
        }
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public float GroundTop { get; }
    public GameObject Wall => wallObject ?? throw new InvalidOperationException("This stage has no wall.");
    public Transform Camera => camera ?? throw new InvalidOperationException("This stage has no camera.");
    public PlayerCamera CameraScript => stillCamera ?? throw new InvalidOperationException("This stage's camera is not a still one.");
    public GameControl? Control { get; }
    public Joystick? HudStick { get; private set; }
    public GameObject Hero { get; }
    public ThirdPersonCharacter Motor { get; }
    public ThirdPersonUserControl User { get; }
    public OtherInputs Others { get; }
    public Rigidbody Body { get; }
    public Animator Animator { get; }
    public CapsuleCollider Capsule { get; }
    public GlidingSystem Gliding { get; }
    public WallCrawlingSystem Crawling { get; }
    public GrappleSystem Grapple { get; }
    public GrapplingRope Rope { get; }
    public LineRenderer Line { get; }
    public PlayerEffects Effects { get; }
    public AbilityInputFeed? Feed { get; }

    public Vector3 Position => Hero.transform.position;
    public Vector3 Feet => Hero.transform.position;
    public bool InGlideState => Animator.GetCurrentAnimatorStateInfo(0).IsName("Glide");
    public float DistanceToPoint => Vector3.Distance(Position, Grapple.GetGrapplePoint());
    public Vector3 Hand => Grapple.ropeStartPoint!.position;

    /// <summary>The camera's forward with its vertical part removed.</summary>
    public Vector3 CameraFlatForward => Vector3.Normalize(Camera.forward * new Vector3(1f, 0f, 1f));

    public static BoxCollider StaticBox(string name, Vector3 center, Vector3 size) =>
        Scenery.Box(name, center, size, Layers.Default).GetComponent<BoxCollider>()!;

    /// <summary>Steps until the hero stands on the ground in the "Grounded" state, then stands a few frames.</summary>
    public void Settle()
    {
        Assert.True(Host.Until(() => Motor.m_IsGrounded && Animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"), 120),
            "The hero never settled on the ground.");
        Host.Step(options.SettleFrames);
    }

    /// <summary>Holds the movement input at (horizontal, vertical): the keyboard axes and the abilities' requests.</summary>
    public void Stick(float horizontal, float vertical)
    {
        Host.SetAxis("Horizontal", horizontal);
        Host.SetAxis("Vertical", vertical);
        if (Feed is null) return;
        Feed.horizontal = horizontal;
        Feed.vertical = vertical;
    }

    /// <summary>Presses the HUD's stick at its centre and drags it to (horizontal, vertical) of full deflection.</summary>
    public void DeflectStick(float horizontal, float vertical)
    {
        Host.MovePointer(StickCentre);
        Host.Press(KeyCode.Mouse0);
        Host.Step();
        Host.MovePointer(StickCentre + new Vector2(horizontal, -vertical) * 100f);
        Host.Step();
    }

    /// <summary>A fresh press of "Fire1" for one frame.</summary>
    public void Fire() => PressFor("Fire1", grapple: true, cancle: false);

    /// <summary>A fresh press of "Jump" for one frame, as the abilities see it.</summary>
    public void Jump() => PressFor("Jump", grapple: false, cancle: true);

    // Both the button and the request: the inputs sampler forwards the button once it is wired, the request works either way.
    private void PressFor(string button, bool grapple, bool cancle)
    {
        Host.Press(button);
        if (cancle && Feed is not null) Feed.jump = true;
        if (options.GrappleRequests) Grapple.SetGrappleInput(grapple, cancle);
        Host.Step();
        Host.Release(button);
        if (options.GrappleRequests) Grapple.SetGrappleInput(false, false);
    }

    /// <summary>Steps until the pull has ended, then one more frame for the wind-up.</summary>
    public void FinishPull(int maxFrames = 200)
    {
        Assert.True(Host.Until(() => !Grapple.isGrappling, maxFrames), "The pull never ended.");
        Host.Step();
    }

    /// <summary>Raises the controller's "grapple" as a pull would, with the rope's own writer off so it stays up.</summary>
    public void RaiseGrappleFlag()
    {
        Grapple.enabled = false;
        Animator.SetBool("grapple", true);
    }

    /// <summary>Starts a crawl on the wall from standing and waits for the snap-on to finish.</summary>
    public void AttachToWall()
    {
        Settle();
        Crawling.StartCrawling(false);
        Assert.True(Crawling.isCrawling, "No wall ahead to attach to.");
        Assert.True(Host.Until(() => Crawling.newPosition == Vector3.Zero, 30), "The snap-on never finished.");
        Host.Step();
    }

    private void BuildHud()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<UiRect>().Stretch();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var stick = new GameObject("MovementJoystick", root.transform);
        stick.AddComponent<UiRect>().Place(Vector2.Zero, StickCentre - new Vector2(100f), new Vector2(200f));
        stick.AddComponent<Image>();
        HudStick = stick.AddComponent<Joystick>();
        new GameObject("HUD").AddComponent<GameplayUIHandler>().playerJoystick = HudStick;
    }

    public void Dispose() => Host.Dispose();
}
