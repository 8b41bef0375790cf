using System.Numerics;

namespace Skyreach.Content.Templates;

/// <summary>The hero's wall crawl: speed in metres per second, reach in metres.</summary>
public sealed record CrawlDefinition
{
    public required float Speed { get; init; }
    public required float WallDetectionRange { get; init; }

    /// <summary>Climbable walls; the rope's hand-over targets ("Impact") must be among them.</summary>
    public required int ClimbableLayers { get; init; }

    /// <summary>On the wall the origin is the body's middle: the view drops to it and moves aside to show the wall.</summary>
    public required Vector3 CameraOffset { get; init; }

    /// <summary>Metres the camera stands back from the hero on the wall, so the wall and the street below show.</summary>
    public required float CameraDistance { get; init; }

    internal void Check(ContentCheck c)
    {
        c.Positive("Crawling.Speed", Speed).Positive("Crawling.WallDetectionRange", WallDetectionRange)
            .Mask("Crawling.ClimbableLayers", ClimbableLayers).Finite("Crawling.CameraOffset", CameraOffset)
            .Positive("Crawling.CameraDistance", CameraDistance);
    }
}
