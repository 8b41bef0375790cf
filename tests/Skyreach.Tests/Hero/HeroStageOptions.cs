using System.Numerics;
using Skyreach.Hero;

namespace Skyreach.Tests.Hero;

/// <summary>What a <see cref="HeroStage"/> puts around the hero, and how its helpers feed him.</summary>
internal sealed record HeroStageOptions
{
    public float FrameTime { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 5;

    /// <summary>A 200 m static slab whose top is at <see cref="GroundTop"/>.</summary>
    public bool Ground { get; init; } = true;

    public float GroundTop { get; init; }

    /// <summary>A static box (centre, size, layer), or none.</summary>
    public (Vector3 Centre, Vector3 Size, int Layer)? Wall { get; init; }

    /// <summary>The camera tagged "MainCamera" and its pose, or none.</summary>
    public (Vector3 Position, Quaternion Rotation)? Camera { get; init; }

    /// <summary>
    /// When set, the camera carries its <see cref="PlayerCamera"/> switched off (so the view stays put) holding this
    /// framing offset; otherwise it is a plain camera.
    /// </summary>
    public Vector3? StillCameraOffset { get; init; }

    /// <summary>A GameControl in this mode, or none.</summary>
    public ControlMode? Control { get; init; }

    /// <summary>A HUD with the movement stick, for touch input.</summary>
    public bool Hud { get; init; }

    public Vector3 HeroAt { get; init; }
    public float HeroYaw { get; init; }

    /// <summary>Off, the glide and the crawl are switched off so the motor is tested on its own.</summary>
    public bool MovementAbilities { get; init; } = true;

    /// <summary>The template also carries an input feed handing the stick and jumps to the glide and crawl.</summary>
    public bool AbilityFeed { get; init; }

    /// <summary>The helpers' presses also hand the grapple its requests, as the inputs sampler would.</summary>
    public bool GrappleRequests { get; init; }

    /// <summary>When set, the crawl's wall layers and reach (for long hand-overs).</summary>
    public (int Layers, float Range)? Crawl { get; init; }

    /// <summary>Frames the hero stands still after landing in <see cref="HeroStage.Settle"/>.</summary>
    public int SettleFrames { get; init; } = 10;
}
