using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// A convex footprint cut out of every walkable polygon beneath or above it (a building, a kiosk). Corners are
/// plan positions: X across, Y holding the world Z.
/// </summary>
public sealed record NavMeshBuildCutout(string Name, IReadOnlyList<Vector2> Footprint);
