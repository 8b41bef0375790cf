/*
 * Freezes the shapes and settings of a bake, then checks them as a whole. The constructor copies
 * each list and calls Validate, which sends polygon outlines and cut-out footprints through the
 * same plan test and polygons through a further plane test. The two shape tests return a phrase or
 * null, and Validate puts the shape's name and index before it. Faults are gathered rather than
 * thrown one by one, so a single exception reports several.
 */
using System.Numerics;
using System.Text;

namespace Skyreach.Platform.Navigation;

/// <summary>
/// What a navigation mesh is baked from: walkable convex polygons with areas, footprints cut out of them, and the
/// settings. Checked when made: a degenerate, non-convex, non-planar or non-finite shape fails here with a message
/// that names it, never during play.
/// </summary>
public sealed class NavMeshBuildInput
{
    /// <summary>
    /// Square metres, measured in plan: 1e-4 is one square centimetre.
    /// </summary>
    private const float MinArea = 1e-4f;
    private const float MinEdge = 1e-3f;
    /// <summary>
    /// Metres a corner may lie off the plane, on either side. A 1 m square with one corner raised
    /// 0.06 passes, since the fitted plane shares the error out at about 0.015 a corner; raised 0.1
    /// it fails at about 0.025.
    /// </summary>
    private const float PlaneTolerance = 0.02f;
    // A walkable polygon may slope up to 60°: anything steeper is a wall.
    private const float MinUpFacing = 0.5f;

    public NavMeshBuildInput(IEnumerable<NavMeshBuildPolygon> polygons, IEnumerable<NavMeshBuildCutout> cutouts,
        NavMeshBuildSettings settings)
    {
        // Copied before the check, so a caller that later changes its own list cannot alter shapes
        // that have already passed.
        Polygons = polygons.Select(p => p with { Vertices = p.Vertices.ToArray().AsReadOnly() }).ToArray().AsReadOnly();
        Cutouts = cutouts.Select(c => c with { Footprint = c.Footprint.ToArray().AsReadOnly() }).ToArray().AsReadOnly();
        Settings = settings;
        Validate();
    }

    public IReadOnlyList<NavMeshBuildPolygon> Polygons { get; }
    public IReadOnlyList<NavMeshBuildCutout> Cutouts { get; }
    public NavMeshBuildSettings Settings { get; }

    private void Validate()
    {
        var problems = new List<string>();
        var s = Settings;
        // Zero is allowed for all four distances; negatives, NaN and infinities are not.
        if (!Finite(s.AgentRadius) || s.AgentRadius < 0f) problems.Add($"agent radius {s.AgentRadius} is not a distance");
        if (!Finite(s.StepHeight) || s.StepHeight < 0f) problems.Add($"step height {s.StepHeight} is not a distance");
        if (!Finite(s.EdgeTolerance) || s.EdgeTolerance < 0f) problems.Add($"edge tolerance {s.EdgeTolerance} is not a distance");
        if (!Finite(s.MinPortalWidth) || s.MinPortalWidth < 0f) problems.Add($"minimum portal width {s.MinPortalWidth} is not a distance");

        var plan = new List<Vector2>();
        for (var i = 0; i < Polygons.Count; i++)
        {
            var p = Polygons[i];
            var what = $"polygon '{p.Name}' (#{i})";
            // Queries test areas as bits of an int mask (1 << area). C# takes an int shift count
            // modulo 32, so area 32 would pass for area 0.
            if (p.Area is < 0 or > 31) problems.Add($"{what} has area {p.Area}, outside 0–31");
            var v = p.Vertices;
            var finite = true;
            foreach (var c in v)
                if (!Finite(c.X) || !Finite(c.Y) || !Finite(c.Z)) finite = false;
            // Must come before the shape tests: comparisons with NaN are false, so a NaN corner
            // would slip through them as valid.
            if (!finite) { problems.Add($"{what} has a corner that is not a finite number"); continue; }
            plan.Clear();
            foreach (var c in v) plan.Add(new Vector2(c.X, c.Z));
            // The outline is judged in plan, so a vertical wall collapses to a line and is refused
            // here. One shape fault is enough; the plane test is then skipped.
            if (ShapeProblem(plan) is { } shape) { problems.Add($"{what} {shape}"); continue; }
            if (PlaneProblem(v) is { } plane) problems.Add($"{what} {plane}");
        }

        for (var i = 0; i < Cutouts.Count; i++)
        {
            var c = Cutouts[i];
            var what = $"cut-out '{c.Name}' (#{i})";
            var finite = true;
            foreach (var p in c.Footprint)
                if (!Finite(p.X) || !Finite(p.Y)) finite = false;
            if (!finite) { problems.Add($"{what} has a corner that is not a finite number"); continue; }
            if (ShapeProblem(c.Footprint) is { } shape) problems.Add($"{what} {shape}");
        }

        if (problems.Count == 0) return;
        var text = new StringBuilder("The navigation mesh input is not valid: ");
        const int shown = 8;
        // With 11 problems the message lists 8 and ends "; and 3 more".
        text.AppendJoin("; ", problems.Take(shown));
        if (problems.Count > shown) text.Append($"; and {problems.Count - shown} more");
        text.Append('.');
        throw new ArgumentException(text.ToString());
    }

    /// <summary>Why a plan outline is not a proper convex polygon, or null when it is.</summary>
    private static string? ShapeProblem(IReadOnlyList<Vector2> v)
    {
        var n = v.Count;
        if (n < 3) return $"has {n} corners; it needs at least 3";
        for (var i = 0; i < n; i++)
            if (Vector2.Distance(v[i], v[(i + 1) % n]) < MinEdge) return $"repeats corner {i}";
        // The sign only tells the winding, and either is accepted. A bow-tie with equal lobes also
        // stops here, as its halves cancel.
        if (MathF.Abs(SignedArea(v)) < MinArea) return "has no area";

        // Every turn the same way, and once round in all: a star that turns one way twice is caught by the total.
        var sign = 0;
        var turning = 0.0;
        for (var i = 0; i < n; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % n];
            var c = v[(i + 2) % n];
            var e0 = b - a;
            var e1 = c - b;
            var cross = e0.X * e1.Y - e0.Y * e1.X;
            var scale = e0.Length() * e1.Length();
            // Cross over scale is the sine of the turn, so the limit does not depend on edge
            // length. Nearly straight corners set no sign and are allowed.
            if (MathF.Abs(cross) > 1e-5f * scale)
            {
                var s = MathF.Sign(cross);
                if (sign == 0) sign = s;
                else if (s != sign) return $"is not convex (it turns the other way at corner {(i + 1) % n})";
            }
            // A square adds four turns of 90° to make 360°; a five-pointed star adds five of 144°
            // to make 720° and is refused below.
            turning += Math.Atan2(cross, Vector2.Dot(e0, e1));
        }
        if (Math.Abs(Math.Abs(turning) - 2 * Math.PI) > 1e-3) return "crosses itself";
        return null;
    }

    private static string? PlaneProblem(IReadOnlyList<Vector3> v)
    {
        // Newell's normal: robust for any planar polygon, whatever its winding.
        var normal = Vector3.Zero;
        var centre = Vector3.Zero;
        for (var i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
            centre += a;
        }
        centre /= v.Count;
        var len = normal.Length();
        if (len < 1e-9f) return "has no area";
        normal /= len;
        // For a unit normal, Y is the cosine of the slope; the absolute value lets either winding
        // pass.
        if (MathF.Abs(normal.Y) < MinUpFacing) return "is too steep to walk on";
        foreach (var c in v)
            if (MathF.Abs(Vector3.Dot(c - centre, normal)) > PlaneTolerance) return "does not lie in one plane";
        return null;
    }

    /// <summary>
    /// Shoelace sum: (0,0), (2,0), (2,1), (0,1) gives 2, and the reverse order gives −2.
    /// </summary>
    internal static float SignedArea(IReadOnlyList<Vector2> v)
    {
        var a = 0f;
        for (var i = 0; i < v.Count; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % v.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a * 0.5f;
    }

    private static bool Finite(float f) => float.IsFinite(f);
}
