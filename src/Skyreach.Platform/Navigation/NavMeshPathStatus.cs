namespace Skyreach.Platform.Navigation;

/// <summary>Whether a path reaches its target.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path ends at the target.</summary>
    PathComplete,

    /// <summary>The target cannot be reached; the path ends at the reachable point nearest it.</summary>
    PathPartial,

    /// <summary>No path: an end is off the mesh, or nothing was computed.</summary>
    PathInvalid,
}
