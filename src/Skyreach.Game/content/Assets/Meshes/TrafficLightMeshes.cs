using System.Numerics;
using Skyreach.Content.Scenes.City;
using Skyreach.Platform;
using Skyreach.Platform.Rendering;
using static Skyreach.Content.Scenes.City.RoadTuning;

namespace Skyreach.Content.Assets;

/// <summary>The traffic-light housings: a pole, a head and three dark lenses facing the traffic, tinted by vertex colour.</summary>
internal static class TrafficLightMeshes
{
    /// <summary>Height of lamp i's centre (0, red, at the top) above the prop's foot.</summary>
    public static float LampHeight(int i) => PoleHeight + HeadSize.Y * 0.5f + (1 - i) * LampSpacing;

    /// <summary>How far in front of the pole a lamp's centre sits: on its lens, on the head's face.</summary>
    public static float LampForward => HeadSize.Z * 0.5f + LensDepth;

    /// <summary>
    /// Every light of the network in one mesh, in world space: the housings never change, so the city draws them all
    /// with its road paint.
    /// </summary>
    public static Mesh Housings(CityRoadNetwork network)
    {
        var mb = new MeshBuilder();
        foreach (var l in network.Lights) AddHousing(mb, l.Position, l.Yaw);
        return mb.ToMesh("TrafficLights");
    }

    public static void AddHousing(MeshBuilder mb, Vector3 foot, float yaw)
    {
        var turn = Rot.Euler(0f, yaw, 0f);
        var h = HeadSize * 0.5f;
        Box(new Vector3(-PoleHalfWidth, 0f, -PoleHalfWidth), new Vector3(PoleHalfWidth, PoleHeight, PoleHalfWidth), Housing);
        Box(new Vector3(-h.X, PoleHeight, -h.Z), new Vector3(h.X, PoleHeight + HeadSize.Y, h.Z), Housing);
        for (var i = 0; i < 3; i++)
        {
            var y = LampHeight(i);
            Box(new Vector3(-LensHalfSize, y - LensHalfSize, h.Z), new Vector3(LensHalfSize, y + LensHalfSize, h.Z + LensDepth), Lens);
        }

        // A box given in the prop's frame, its six faces turned with the prop.
        void Box(Vector3 min, Vector3 max, Color color)
        {
            var first = mb.VertexCount;
            var local = new MeshBuilder();
            local.AddBox(min, max, color);
            var mesh = local.ToMesh("");
            var v = mesh.vertices;
            var n = mesh.normals;
            for (var k = 0; k < v.Length; k++)
                mb.AddVertex(foot + Vector3.Transform(v[k], turn), Vector3.Transform(n[k], turn), Vector2.Zero, color);
            var t = mesh.triangles;
            for (var k = 0; k < t.Length; k += 3) mb.AddTriangle(first + t[k], first + t[k + 1], first + t[k + 2]);
        }
    }
}
