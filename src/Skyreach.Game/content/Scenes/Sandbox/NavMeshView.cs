using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Scenes.Sandbox;

/// <summary>
/// Draws a baked navigation mesh as the agents see it: each polygon a translucent fill tinted by its area, lifted
/// just off the ground, with its outline; edges that lead into a neighbour are drawn paler than the mesh's border.
/// </summary>
public static class NavMeshView
{
    private const float Lift = 0.03f;
    private const float EdgeWidth = 0.04f;

    private static readonly Color[] AreaTints =
    [
        new(0.2f, 0.7f, 1f, 0.45f),
        new(1f, 0.62f, 0.2f, 0.45f),
        new(0.65f, 0.35f, 1f, 0.45f),
    ];

    public static readonly Color BorderColor = new(0.1f, 0.2f, 0.35f);
    public static readonly Color LinkColor = new(0.85f, 0.95f, 1f);

    public static GameObject Create(NavMeshData mesh, Transform? parent = null)
    {
        var root = new GameObject("NavMeshView", parent);
        var mb = new MeshBuilder();
        var corners = new List<Vector3>();
        var edges = new GameObject("Edges", root.transform);
        for (var p = 0; p < mesh.polygonCount; p++)
        {
            mesh.GetPolygonVertices(p, corners);
            var tint = AreaTints[mesh.GetPolygonArea(p) % AreaTints.Length];
            var first = mb.VertexCount;
            foreach (var c in corners) mb.AddVertex(c + new Vector3(0f, Lift, 0f), Vector3.UnitY, Vector2.Zero, tint);
            // The corners run anticlockwise seen from above; an upward face runs the other way round.
            for (var i = 1; i + 1 < corners.Count; i++) mb.AddTriangle(first, first + i + 1, first + i);

            for (var e = 0; e < corners.Count; e++)
            {
                var line = new GameObject($"Edge_{p}_{e}", edges.transform).AddComponent<LineRenderer>();
                line.startWidth = line.endWidth = EdgeWidth;
                line.startColor = line.endColor = mesh.IsEdgeLinked(p, e) ? LinkColor : BorderColor;
                line.positionCount = 2;
                line.SetPosition(0, corners[e] + new Vector3(0f, Lift * 1.5f, 0f));
                line.SetPosition(1, corners[(e + 1) % corners.Count] + new Vector3(0f, Lift * 1.5f, 0f));
            }
        }
        var fill = new GameObject("Fill", root.transform);
        fill.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh("NavMeshView");
        fill.AddComponent<MeshRenderer>().sharedMaterial = new Material("NavMeshView", Color.white)
        {
            transparent = true, unlit = true, doubleSided = true, fog = false,
        };
        return root;
    }
}
