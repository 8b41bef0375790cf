using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Hero.Abilities;

/// <summary>
/// The movement abilities' stage: ground with its top at <see cref="HeroStage.GroundTop"/>, a 40 m wide, 12 m tall,
/// 4 m deep "Impact" building whose face is at z = <see cref="WallFaceZ"/>, a still camera behind the origin looking
/// along +Z, and the hero with an input feed at z = <see cref="HeroStartZ"/> facing +Z, started. One physics step
/// per frame.
/// </summary>
internal sealed class AbilityFixture(Vector3? heroAt = null, float heroYaw = 0f, float groundTop = 0f, bool wall = true,
    float wallFaceZ = AbilityFixture.WallFaceZ)
    : HeroStage(new HeroStageOptions
    {
        FrameTime = 0.02f,
        Seed = 11,
        GroundTop = groundTop,
        Wall = wall
            ? (new Vector3(0f, groundTop + WallTop * 0.5f, wallFaceZ + WallDepth * 0.5f), new Vector3(40f, WallTop, WallDepth), Layers.Impact)
            : null,
        Camera = (new Vector3(0f, 3f, -6f), Rot.Euler(10f, 0f, 0f)),
        StillCameraOffset = OriginalOffset,
        Control = null,
        HeroAt = heroAt ?? new Vector3(0f, groundTop, HeroStartZ),
        HeroYaw = heroYaw,
        AbilityFeed = true,
        SettleFrames = 5,
    })
{
    public const float WallFaceZ = 3f;
    public const float WallTop = 12f;
    public const float WallDepth = 4f;

    /// <summary>Where the hero stands unless told: 0.5 m from the wall face, within reach.</summary>
    public const float HeroStartZ = 2.5f;

    public static readonly Vector3 OriginalOffset = new(0.1f, 0.2f, 0f);
}
