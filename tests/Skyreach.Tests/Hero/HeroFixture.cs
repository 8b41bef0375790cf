using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Input;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Hero;

/// <summary>
/// A small play scene: a static ground slab with its top at y = 0, a camera tagged "MainCamera" behind the origin
/// looking along its yaw, a GameControl and the hero from the template at the origin, started.
/// </summary>
internal sealed class HeroFixture : IDisposable
{
    public HeroFixture(float frameTime = 1f / 60f, float cameraYaw = 0f, bool camera = true,
        ControlMode mode = ControlMode.simple, bool hud = false, Vector3? heroAt = null, float heroYaw = 0f,
        bool ground = true, int seed = 5, bool movementAbilities = false)
    {
        Host = new HeadlessHost(seed: seed, frameTime: frameTime);
        if (ground) StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        if (camera)
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            var yaw = Rot.Euler(0f, cameraYaw, 0f);
            cam.transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, 3f, -6f), yaw), yaw * Rot.Euler(15f, 0f, 0f));
            Camera = cam.transform;
        }
        Control = new GameObject("GameControl").AddComponent<GameControl>();
        Control.controlMode = mode;
        if (hud) BuildHud();

        Hero = HeroTemplate.Create(heroAt ?? Vector3.Zero, heroYaw);
        Motor = Hero.GetComponent<ThirdPersonCharacter>()!;
        User = Hero.GetComponent<ThirdPersonUserControl>()!;
        Others = Hero.GetComponent<OtherInputs>()!;
        Body = Hero.GetComponent<Rigidbody>()!;
        Animator = Hero.GetComponent<Animator>()!;
        Capsule = Hero.GetComponent<CapsuleCollider>()!;
        // The motor is tested on its own: gliding rewrites its gravity every step and crawling takes over at walls.
        if (!movementAbilities)
        {
            foreach (var ability in new Behaviour?[] { Hero.GetComponent<GlidingSystem>(), Hero.GetComponent<WallCrawlingSystem>() })
                if (ability is not null) ability.enabled = false;
        }
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Transform? Camera { get; }
    public GameControl Control { get; }
    public GameObject Hero { get; }
    public ThirdPersonCharacter Motor { get; }
    public ThirdPersonUserControl User { get; }
    public OtherInputs Others { get; }
    public Rigidbody Body { get; }
    public Animator Animator { get; }
    public CapsuleCollider Capsule { get; }
    public Joystick? Stick { get; private set; }

    public Vector3 Feet => Hero.transform.position;

    /// <summary>The camera's forward with its vertical part removed.</summary>
    public Vector3 CameraFlatForward => Vector3.Normalize(Camera!.forward * new Vector3(1f, 0f, 1f));

    public static BoxCollider StaticBox(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = center;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>Steps until the hero stands on the ground in the "Grounded" state.</summary>
    public void Settle()
    {
        Assert.True(Host.Until(() => Motor.m_IsGrounded && Animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"), 120),
            "The hero never settled on the ground.");
        Host.Step(10);
    }

    // The HUD's movement stick: 200 px wide at (200, 500), so 100 px is full deflection.
    private static readonly Vector2 StickCentre = new(200f, 500f);

    private void BuildHud()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<UiRect>().Stretch();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var stick = new GameObject("MovementJoystick", root.transform);
        stick.AddComponent<UiRect>().Place(Vector2.Zero, StickCentre - new Vector2(100f), new Vector2(200f));
        stick.AddComponent<Image>();
        Stick = stick.AddComponent<Joystick>();
        new GameObject("HUD").AddComponent<GameplayUIHandler>().playerJoystick = Stick;
    }

    /// <summary>Presses the stick at its centre and drags it to (horizontal, vertical) of full deflection.</summary>
    public void DeflectStick(float horizontal, float vertical)
    {
        Host.MovePointer(StickCentre);
        Host.Press(KeyCode.Mouse0);
        Host.Step();
        Host.MovePointer(StickCentre + new Vector2(horizontal, -vertical) * 100f);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
