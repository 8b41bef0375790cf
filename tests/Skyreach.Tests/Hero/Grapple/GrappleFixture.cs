using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hero;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Hero.Grapple;

/// <summary>
/// Ground with its top at y = 0, a 20 m wide "Impact" wall whose face is at z = 29.5, a camera tagged "MainCamera"
/// at eye height behind the hero looking along +Z (its <see cref="PlayerCamera"/> present but off, so the view stays
/// put), and the hero from the template with the grapple at the origin facing +Z, started.
/// </summary>
internal sealed class GrappleFixture : IDisposable
{
    public const float WallFaceZ = 29.5f;
    public static readonly Vector3 OriginalOffset = new(0.1f, 0.2f, 0f);

    public GrappleFixture(float cameraPitch = 0f, float cameraYaw = 0f, int wallLayer = Layers.Impact)
    {
        // One physics step per frame, so a frame is a pull step.
        Host = new HeadlessHost(seed: 7, frameTime: 0.02f);
        Scenery.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), Layers.Default);
        Wall = Scenery.Box("Wall", new Vector3(0f, 10f, WallFaceZ + 0.5f), new Vector3(20f, 20f, 1f), wallLayer);

        CameraScript = Scenery.StillCamera(new Vector3(0f, 1.6f, -2f), Rot.Euler(cameraPitch, cameraYaw, 0f), OriginalOffset);
        Camera = CameraScript.transform;

        var template = HeroTemplate.Build();
        if (template.GetComponent<GrappleSystem>() is null) template.AddGrapple(HeroDefinition.Standard);
        Hero = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Grapple = Hero.GetComponent<GrappleSystem>()!;
        Rope = Hero.GetComponent<GrapplingRope>()!;
        Line = Hero.GetComponent<LineRenderer>()!;
        Body = Hero.GetComponent<Rigidbody>()!;
        Capsule = Hero.GetComponent<CapsuleCollider>()!;
        User = Hero.GetComponent<ThirdPersonUserControl>()!;
        Animator = Hero.GetComponent<Animator>()!;
        Crawling = Hero.GetComponent<WallCrawlingSystem>() ?? Hero.AddComponent<WallCrawlingSystem>();
        // Long enough that the wall-follow ray still finds the wall after a let-go far out, so a hand-over stays a crawl.
        Crawling.wallLayer = LayerMask.GetMask("Impact");
        Crawling.wallDetectionRange = 20f;
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameObject Wall { get; }
    public Transform Camera { get; }
    public PlayerCamera CameraScript { get; }
    public GameObject Hero { get; }
    public GrappleSystem Grapple { get; }
    public GrapplingRope Rope { get; }
    public LineRenderer Line { get; }
    public Rigidbody Body { get; }
    public CapsuleCollider Capsule { get; }
    public ThirdPersonUserControl User { get; }
    public Animator Animator { get; }
    public WallCrawlingSystem Crawling { get; }

    public Vector3 Position => Hero.transform.position;
    public float DistanceToPoint => Vector3.Distance(Position, Grapple.GetGrapplePoint());
    public Vector3 Hand => Grapple.ropeStartPoint!.position;

    /// <summary>A fresh press of "Fire1" for one frame.</summary>
    public void Fire() => PressFor("Fire1", grapple: true, cancle: false);

    /// <summary>A fresh press of "Jump" for one frame.</summary>
    public void Jump() => PressFor("Jump", grapple: false, cancle: true);

    // Both the button and the request: the inputs sampler forwards the button once it is wired, the request works either way.
    private void PressFor(string button, bool grapple, bool cancle)
    {
        Host.Press(button);
        Grapple.SetGrappleInput(grapple, cancle);
        Host.Step();
        Host.Release(button);
        Grapple.SetGrappleInput(false, false);
    }

    /// <summary>Steps until the pull has ended, then one more frame for the wind-up.</summary>
    public void FinishPull(int maxFrames = 200)
    {
        Assert.True(Host.Until(() => !Grapple.isGrappling, maxFrames), "The pull never ended.");
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
