namespace Skyreach.Platform.Navigation;

/// <summary>How a bake joins and trims its input. Distances in metres.</summary>
public readonly record struct NavMeshBuildSettings
{
    public NavMeshBuildSettings() { }

    /// <summary>Cut-outs grow by this much on every side, so paths keep a body's width from walls.</summary>
    public float AgentRadius { get; init; } = 0.3f;

    /// <summary>The largest height difference across a shared edge that still links two polygons (a kerb).</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>How far apart in plan two edges may lie and still count as one shared edge.</summary>
    public float EdgeTolerance { get; init; } = 0.05f;

    /// <summary>Shared stretches shorter than this are not linked.</summary>
    public float MinPortalWidth { get; init; } = 0.1f;
}
