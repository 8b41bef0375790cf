using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Grapple;

/// <summary>
/// The grapple's stage: ground with its top at y = 0, a 20 m wide wall whose face is at z = <see cref="WallFaceZ"/>, a
/// still camera at eye height behind the hero looking along +Z, and the hero at the origin facing +Z, started. One
/// physics step per frame, so a frame is a pull step.
/// </summary>
internal sealed class GrappleFixture(float cameraPitch = 0f, float cameraYaw = 0f, int wallLayer = Layers.Impact)
    : HeroStage(new HeroStageOptions
    {
        FrameTime = 0.02f,
        Seed = 7,
        Wall = (new Vector3(0f, 10f, GrappleFixture.WallFaceZ + 0.5f), new Vector3(20f, 20f, 1f), wallLayer),
        Camera = (new Vector3(0f, 1.6f, -2f), Rot.Euler(cameraPitch, cameraYaw, 0f)),
        StillCameraOffset = GrappleFixture.OriginalOffset,
        Control = null,
        GrappleRequests = true,
        // Long enough that the wall-follow ray still finds the wall after a let-go far out, so a hand-over stays a crawl.
        Crawl = (LayerMask.GetMask("Impact"), 20f),
    })
{
    public const float WallFaceZ = 29.5f;
    public static readonly Vector3 OriginalOffset = new(0.1f, 0.2f, 0f);
}
