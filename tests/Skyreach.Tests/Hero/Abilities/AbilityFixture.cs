using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Hero.Abilities;

/// <summary>
/// Ground with its top at <see cref="GroundTop"/>, a 40 m wide, 12 m tall, 4 m deep "Impact" building whose face is at
/// z = <see cref="WallFaceZ"/>, a camera tagged "MainCamera" behind the origin looking along +Z (its
/// <see cref="PlayerCamera"/> present but off, so the view stays put), and the hero from the template with the
/// movement abilities at z = <see cref="HeroStartZ"/> facing +Z, started. One physics step per frame.
/// </summary>
internal sealed class AbilityFixture : IDisposable
{
    public const float WallFaceZ = 3f;
    public const float WallTop = 12f;
    public const float WallDepth = 4f;

    /// <summary>Where the hero stands unless told: 0.5 m from the wall face, within reach.</summary>
    public const float HeroStartZ = 2.5f;
    public static readonly Vector3 OriginalOffset = new(0.1f, 0.2f, 0f);

    public AbilityFixture(Vector3? heroAt = null, float heroYaw = 0f, float groundTop = 0f, bool wall = true,
        float wallFaceZ = WallFaceZ)
    {
        Host = new HeadlessHost(seed: 11, frameTime: 0.02f);
        GroundTop = groundTop;
        Scenery.Box("Ground", new Vector3(0f, groundTop - 0.5f, 0f), new Vector3(200f, 1f, 200f), Layers.Default);
        if (wall)
            Wall = Scenery.Box("Wall", new Vector3(0f, groundTop + WallTop * 0.5f, wallFaceZ + WallDepth * 0.5f),
                new Vector3(40f, WallTop, WallDepth), Layers.Impact);

        CameraScript = Scenery.StillCamera(new Vector3(0f, 3f, -6f), Rot.Euler(10f, 0f, 0f), OriginalOffset);

        var template = HeroTemplate.Build();
        if (template.GetComponent<GlidingSystem>() is null) template.AddMovementAbilities(HeroDefinition.Standard);
        template.AddComponent<AbilityInputFeed>();
        Hero = Object.Instantiate(template, heroAt ?? new Vector3(0f, groundTop, HeroStartZ), Rot.Euler(0f, heroYaw, 0f));
        Motor = Hero.GetComponent<ThirdPersonCharacter>()!;
        User = Hero.GetComponent<ThirdPersonUserControl>()!;
        Body = Hero.GetComponent<Rigidbody>()!;
        Capsule = Hero.GetComponent<CapsuleCollider>()!;
        Animator = Hero.GetComponent<Animator>()!;
        Gliding = Hero.GetComponent<GlidingSystem>()!;
        Crawling = Hero.GetComponent<WallCrawlingSystem>()!;
        Effects = Hero.GetComponent<PlayerEffects>()!;
        Feed = Hero.GetComponent<AbilityInputFeed>()!;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public float GroundTop { get; }
    public GameObject? Wall { get; }
    public PlayerCamera CameraScript { get; }
    public GameObject Hero { get; }
    public ThirdPersonCharacter Motor { get; }
    public ThirdPersonUserControl User { get; }
    public Rigidbody Body { get; }
    public CapsuleCollider Capsule { get; }
    public Animator Animator { get; }
    public GlidingSystem Gliding { get; }
    public WallCrawlingSystem Crawling { get; }
    public PlayerEffects Effects { get; }
    public AbilityInputFeed Feed { get; }

    public Vector3 Position => Hero.transform.position;
    public bool InGlideState => Animator.GetCurrentAnimatorStateInfo(0).IsName("Glide");

    /// <summary>Holds the movement input at (horizontal, vertical): the keyboard axes and the abilities' requests.</summary>
    public void Stick(float horizontal, float vertical)
    {
        Host.SetAxis("Horizontal", horizontal);
        Host.SetAxis("Vertical", vertical);
        Feed.horizontal = horizontal;
        Feed.vertical = vertical;
    }

    /// <summary>Raises the controller's "grapple" as a pull would, with the rope's own writer off so it stays up.</summary>
    public void RaiseGrappleFlag()
    {
        if (Hero.GetComponent<GrappleSystem>() is { } rope) rope.enabled = false;
        Animator.SetBool("grapple", true);
    }

    /// <summary>A fresh press of "Jump" as the abilities see it, for one frame.</summary>
    public void Jump()
    {
        Host.Press("Jump");
        Feed.jump = true;
        Host.Step();
        Host.Release("Jump");
    }

    /// <summary>Waits until the hero stands on the ground in the "Grounded" state.</summary>
    public void Settle()
    {
        Assert.True(Host.Until(() => Motor.m_IsGrounded && Animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"), 120),
            "The hero never settled on the ground.");
        Host.Step(5);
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

    public void Dispose() => Host.Dispose();
}
