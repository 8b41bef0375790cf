/*
 * Checks sweeping a ball against a box in two ways. The first test calls BoxSweep directly with
 * random boxes and paths, and compares it with a slow search that steps along the path and then
 * halves the last step. The second goes through the public SphereCast with a turned box, where the
 * touch can be worked out by hand.
 */
using System.Numerics;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class BoxSweepTests
{
    /// <summary>
    /// Distance from a point to the box of half extents e centred on the origin: the point is
    /// clamped into the box and measured against itself, so it is 0 inside.
    /// </summary>
    private static float Distance(Vector3 e, Vector3 p) => Vector3.Distance(p, Vector3.Clamp(p, -e, e));

    [Fact]
    public void A_ball_swept_at_a_box_first_touches_it_where_stepping_along_the_path_finds_the_touch()
    {
        // The fixed seed gives the same cases on each run, so the case number in a failure message
        // can be found again.
        var random = new Random(7);
        float Next(float a, float b) => a + (float)random.NextDouble() * (b - a);
        int hits = 0, misses = 0;
        for (var n = 0; n < 400; n++)
        {
            var e = new Vector3(Next(0.2f, 3f), Next(0.2f, 3f), Next(0.2f, 3f));
            var r = Next(0.1f, 1f);
            var o = new Vector3(Next(-8f, 8f), Next(-8f, 8f), Next(-8f, 8f));
            // Starts that touch the box already, or nearly do, are left out: stepping would report
            // a touch at 0 there, not one met on the way.
            if (Distance(e, o) <= r + 0.01f) continue;
            // Aimed near the box half the time, anywhere the rest.
            var target = n % 2 == 0 ? new Vector3(Next(-e.X, e.X), Next(-e.Y, e.Y), Next(-e.Z, e.Z)) * 1.5f : o + new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
            // The direction has unit length, so t is a distance in metres and can be compared with
            // what the sweep returns.
            var d = Vector3.Normalize(target - o);
            const float maxT = 20f;

            // Small steps along the path, then halving between the last step clear of the box and the first touching it.
            float? expected = null;
            var closest = float.PositiveInfinity;
            for (var t = 0f; t <= maxT; t += 0.01f)
            {
                var dist = Distance(e, o + d * t);
                closest = MathF.Min(closest, dist);
                if (dist > r) continue;
                // The touch lies within the last 1 cm step. A touch at the very first step has no
                // step before it, so the low end is held at 0.
                float lo = MathF.Max(0f, t - 0.01f), hi = t;
                for (var k = 0; k < 30; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    // Throughout, hi is a place that touches, and lo is moved only to places that
                    // are clear. Thirty halvings shrink 1 cm to less than a float can tell apart
                    // here.
                    if (Distance(e, o + d * mid) > r) lo = mid;
                    else hi = mid;
                }
                expected = hi;
                break;
            }
            // A graze within a millimetre may fall either way.
            if (MathF.Abs(closest - r) < 1e-3f) continue;

            var found = BoxSweep.Sweep(e, o, d, r, maxT, out var at, out var point, out var normal);
            Assert.True(found == expected.HasValue, $"case {n}: swept {found}, stepping found {expected}");
            if (!found)
            {
                misses++;
                continue;
            }
            hits++;
            Assert.True(MathF.Abs(at - expected!.Value) < 2e-3f, $"case {n}: touched at {at}, stepping at {expected}");
            var centre = o + d * at;
            // At the moment of touch the ball's centre is one radius from the touched point, and
            // that point belongs to the box as well.
            Assert.True(MathF.Abs(Vector3.Distance(centre, point) - r) < 2e-3f, $"case {n}: the touched point is not on the ball");
            Assert.True(Distance(e, point) < 1e-4f, $"case {n}: the touched point {point} is off the box");
            // The normal has unit length and never points along the travel; it may be square to it
            // when the ball slides past an edge.
            Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f && Vector3.Dot(normal, d) <= 1e-4f, $"case {n}: normal {normal}");
        }
        // Both kinds were met often enough to mean something.
        Assert.True(hits > 50 && misses > 50, $"{hits} hits and {misses} misses");
    }

    [Fact]
    public void A_sphere_cast_at_a_turned_box_reports_the_face_it_meets_and_stops_short_by_the_radius()
    {
        using var f = new PhysicsFixture();
        var box = PhysicsFixture.StaticBox("Crate", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        f.Step();

        // The corner of the turned box faces the cast: it is met at the corner's distance less the radius.
        Assert.True(Skyreach.Platform.Physics.Physics.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitX, out var hit, 20f));
        // Turned by 45°, the 2 m box reaches √2 m from its centre towards the cast, so its edge is
        // at x ≈ 3.586 and the ball's centre stops at about 3.086.
        var corner = 5f - MathF.Sqrt(2f);
        Assert.True(MathF.Abs(hit.distance - (corner - 0.5f)) < 1e-3f, $"met at {hit.distance}");
        Assert.True(Vector3.Distance(hit.point, new Vector3(corner, 1f, 0f)) < 1e-3f, $"met at {hit.point}");
        Assert.True(Vector3.Distance(hit.normal, -Vector3.UnitX) < 1e-3f, $"normal {hit.normal}");
        Assert.Same(box, hit.collider);
    }
}
