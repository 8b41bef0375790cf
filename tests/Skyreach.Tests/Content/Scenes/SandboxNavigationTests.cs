/*
 * Checks that the sandbox's drawing of the navigation mesh matches the mesh itself, and that an
 * agent can cross it. The first half compares the fill and the edge lines with counts worked out
 * from NavMesh data; the second steps the host and follows the walker until it arrives or time
 * runs out.
 */
using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes.Sandbox;
using Skyreach.Platform.Core;
using Skyreach.Platform.Effects;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Content.Scenes;

public class SandboxNavigationTests
{
    [Fact]
    public void The_sandbox_draws_its_walkable_patch_as_the_mesh_has_it_and_the_walker_crosses_it_round_the_kiosk()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 4, frameTime: 1f / 60f);
        host.LoadScene("Sandbox");
        var mesh = NavMesh.data!;
        var view = GameObject.Find("NavMeshView")!;
        var fill = view.transform.Find("Fill")!.GetComponent<MeshFilter>()!.sharedMesh!;
        var triangulation = NavMesh.CalculateTriangulation();
        // Both sides count indices, three to a triangle, so equal lengths mean equal numbers of
        // triangles.
        Assert.Equal(triangulation.indices.Count, fill.triangles.Length);
        Assert.True(view.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.transparent);

        // One line per polygon edge; the crossing's two ends lead onto the pavements, so some edges are links.
        var lines = view.GetComponentsInChildren<LineRenderer>();
        var edges = 0;
        var corners = new List<Vector3>();
        for (var p = 0; p < mesh.polygonCount; p++)
        {
            mesh.GetPolygonVertices(p, corners);
            // A polygon has as many edges as corners. An edge shared by two polygons counts twice,
            // so two triangles side by side give 6 lines and not 5. The list is reused, and the
            // sum holds because each call refills it.
            edges += corners.Count;
        }
        Assert.Equal(edges, lines.Length);
        Assert.Contains(lines, l => l.startColor == NavMeshView.LinkColor);
        Assert.Contains(lines, l => l.startColor == NavMeshView.BorderColor);

        // The walker goes from the west pavement over the crossing to the east one, never into the kiosk.
        var walker = GameObject.Find("NavWalker")!;
        var kiosk = GameObject.Find("Kiosk")!.transform;
        var reached = false;
        // Up to 720 steps, 12 s at 60 a second, ending early on arrival.
        for (var f = 0; f < 60 * 12 && !reached; f++)
        {
            host.Step();
            // In the kiosk's own space its box runs from -0.5 to 0.5 on each axis, so one test
            // covers its size and turn. Height is ignored.
            var local = kiosk.InverseTransformPoint(walker.transform.position);
            Assert.False(MathF.Abs(local.X) < 0.5f && MathF.Abs(local.Z) < 0.5f, $"the walker stands in the kiosk at {walker.transform.position}");
            // Arrival means within 10 cm of the goal on the ground plane.
            reached = Vector2.Distance(new Vector2(walker.transform.position.X, walker.transform.position.Z), new Vector2(6.3f, -4.3f)) < 0.1f;
        }
        Assert.True(reached, "the walker got to the east pavement");
    }
}
