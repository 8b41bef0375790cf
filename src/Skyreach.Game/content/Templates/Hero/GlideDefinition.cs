using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>The hero's glide: speeds in metres per second, the clearance in metres.</summary>
public sealed record GlideDefinition
{
    public required float ForwardSpeed { get; init; }

    /// <summary>The constant sink, used as a downward velocity.</summary>
    public required float DownwardForce { get; init; }

    /// <summary>Below this clearance the hero lands upright; roughly the height a jump reaches.</summary>
    public required float GroundDetectionRange { get; init; }

    /// <summary>What the glide clearance counts as ground.</summary>
    public required int GroundLayers { get; init; }

    /// <summary>The camera's framing in the glide: above the body and further back, looking along the flight.</summary>
    public required Vector3 CameraOffset { get; init; }

    public required float CameraDistance { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Gliding.ForwardSpeed", ForwardSpeed).Positive("Gliding.DownwardForce", DownwardForce)
            .Positive("Gliding.GroundDetectionRange", GroundDetectionRange).Mask("Gliding.GroundLayers", GroundLayers)
            .Finite("Gliding.CameraOffset", CameraOffset).Positive("Gliding.CameraDistance", CameraDistance);
    }
}
