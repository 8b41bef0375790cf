using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>The hero's grapple pull.</summary>
public sealed record GrappleDefinition
{
    /// <summary>Metres per physics step; below the 10 m a step that could skip the 5 m arrival zone.</summary>
    public required float MoveSpeed { get; init; }

    /// <summary>Metres.</summary>
    public required float Range { get; init; }

    /// <summary>Solid world the rope can catch on.</summary>
    public required int Layers { get; init; }

    /// <summary>During the pull the camera looks from over the shoulder and a little higher, so the target stays clear.</summary>
    public required Vector3 CameraOffset { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Grapple.MoveSpeed", MoveSpeed).Below("Grapple.MoveSpeed", MoveSpeed, 10f).Positive("Grapple.Range", Range)
            .Mask("Grapple.Layers", Layers).Finite("Grapple.CameraOffset", CameraOffset);
    }
}
