using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// One walkable convex polygon of the bake input: its corners in world metres (either winding, in one plane that
/// is not vertical) and its area index (0–31).
/// </summary>
public sealed record NavMeshBuildPolygon(string Name, IReadOnlyList<Vector3> Vertices, int Area);
