using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// The walkable mesh of the loaded scene and its queries, for the running engine. A scene's builder bakes it from
/// the content's input; it is dropped when another scene replaces the loaded ones.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The area index of ordinary walkable ground; its mask bit is 1.</summary>
    public const int WalkableArea = 0;

    /// <summary>How far from the mesh the ends of a path or ray may lie and still be taken onto it, metres.</summary>
    public const float EndpointSearchDistance = 2f;

    /// <summary>
    /// How far in plan an agent's destination may lie from the mesh, at any height: a target on a roof is reached at
    /// the nearest walkable point round the building.
    /// </summary>
    public const float DestinationSearchDistance = 25f;

    private static NavMeshSystem System => EngineLoop.Require().Service<NavMeshSystem>();

    /// <summary>The loaded mesh; null when the scene has none.</summary>
    public static NavMeshData? data => System.data;

    /// <summary>Bakes a mesh from the input and makes it the loaded scene's mesh.</summary>
    public static NavMeshData Bake(NavMeshBuildInput input)
    {
        var mesh = BakeData(input);
        System.SetData(mesh);
        return mesh;
    }

    /// <summary>Bakes a mesh without loading it (benchmarks, previews).</summary>
    public static NavMeshData BakeData(NavMeshBuildInput input) => NavMeshBaker.Bake(input);

    /// <summary>Loads a baked mesh (or none) for the scene; agents find their place on it again.</summary>
    public static void SetData(NavMeshData? mesh) => System.SetData(mesh);

    /// <summary>A* expansions per frame spent on agents' path requests.</summary>
    public static int pathfindingIterationsPerFrame
    {
        get => System.pathfindingIterationsPerFrame;
        set => System.pathfindingIterationsPerFrame = value;
    }

    /// <summary>
    /// The nearest point of the mesh (on an area in the mask) to sourcePosition, by straight-line distance, when
    /// it lies within maxDistance. A point 40 m above the pavement finds the pavement below only when maxDistance
    /// reaches that far; a point on a roof finds the nearest walkable point round the building.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>
    /// Plans now, outside the frame's budget, from the mesh point nearest source to the one nearest target (each
    /// within <see cref="EndpointSearchDistance"/>). False when either is off the mesh. An unreachable target gives
    /// a partial path to the nearest reachable point.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        System.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>
    /// Walks the line from source toward target over the mesh. True when an edge of the mesh stops it first: hit
    /// holds where, with that edge's normal. False when the target is reached (hit.position is the target on the
    /// mesh). A source off the mesh counts as stopped where it starts.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        System.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    /// <summary>The loaded mesh as triangles; its bounds span every walkable point.</summary>
    public static NavMeshTriangulation CalculateTriangulation() => System.data?.Triangulation ?? NavMeshTriangulation.Empty;

    /// <summary>What a metre across an area costs paths (1 unless changed; never below 1).</summary>
    public static void SetAreaCost(int areaIndex, float cost) => System.SetAreaCost(areaIndex, cost);

    public static float GetAreaCost(int areaIndex) => System.GetAreaCost(areaIndex);
}
