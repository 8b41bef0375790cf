using System.Numerics;

namespace Skyreach.Platform.Navigation;

/// <summary>The result of a mesh query: where it found or stopped at the mesh, and the polygon's area there.</summary>
public struct NavMeshHit
{
    public Vector3 position;

    /// <summary>Raycasts: the normal of the edge that stopped the ray, pointing back onto the mesh (horizontal); else zero.</summary>
    public Vector3 normal;

    /// <summary>Metres from the query point: straight-line for samples, along the ray in plan for raycasts.</summary>
    public float distance;

    /// <summary>The area bit (1 &lt;&lt; area index) of the polygon the position lies on.</summary>
    public int mask;

    /// <summary>Samples: a point was found. Raycasts: the ray stopped at an edge before its end.</summary>
    public bool hit;
}
