/*
 * Checks that bad navigation input is refused with a message that helps to find it. The builder
 * accepts whatever is added, and Build does the checking, so the tests add their shapes freely and
 * expect the ArgumentException from Build alone. The messages are matched by fragments: the
 * shape's name, its index and the reason.
 */
using System.Numerics;
using Skyreach.Platform.Navigation;

namespace Skyreach.Tests.Platform.Navigation;

public class NavMeshBuildInputTests
{
    /// <summary>
    /// Each row holds a name, the corners, the area number and the fragment expected in the
    /// message, and breaks a different rule. The repeated corner is reported by the index of the
    /// first of the pair, 1. The arrow is dented at (1, 0, 2), the wall climbs 3 m over 1 cm, the
    /// warped quad has one corner lifted 1 m off the plane of the other three, and 32 is the first
    /// area number past the range.
    /// </summary>
    public static TheoryData<string, Vector3[], int, string> BadPolygons => new()
    {
        { "two corners", [new(0, 0, 0), new(1, 0, 0)], 0, "has 2 corners" },
        { "repeated corner", [new(0, 0, 0), new(4, 0, 0), new(4, 0, 0), new(0, 0, 4)], 0, "repeats corner 1" },
        { "a line", [new(0, 0, 0), new(2, 0, 0), new(4, 0, 0)], 0, "has no area" },
        { "an arrow", [new(0, 0, 0), new(4, 0, 2), new(0, 0, 4), new(1, 0, 2)], 0, "is not convex" },
        { "a star", Star(), 0, "crosses itself" },
        { "not a number", [new(0, 0, 0), new(4, float.NaN, 0), new(4, 0, 4)], 0, "not a finite number" },
        { "a wall", [new(0, 0, 0), new(4, 0, 0), new(4, 3, 0.01f), new(0, 3, 0.01f)], 0, "too steep" },
        { "a warped quad", [new(0, 0, 0), new(4, 0, 0), new(4, 1, 4), new(0, 0, 4)], 0, "does not lie in one plane" },
        { "area 32", [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)], 32, "outside 0–31" },
    };

    private static Vector3[] Star()
    {
        var v = new Vector3[5];
        for (var i = 0; i < 5; i++)
        {
            // Each corner is 144° on from the last, giving 0°, 144°, 288°, 72° and 216°, so the
            // edges cross. All the turns go the same way, so checking turn directions alone would
            // take this star for convex.
            var a = i * 4 * MathF.PI / 5;
            v[i] = new Vector3(MathF.Cos(a) * 5, 0, MathF.Sin(a) * 5);
        }
        return v;
    }

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void A_bad_walkable_polygon_is_refused_with_its_name_and_the_reason(string name, Vector3[] corners, int area, string reason)
    {
        // The valid rectangle goes first so that the bad polygon has index 1, which shows that the
        // number in the message is its zero-based position.
        var b = new NavMeshBuildInputBuilder()
            .AddRectangle("Good", 10, 10, 20, 20, 0)
            .AddPolygon(name, corners, area);
        var e = Assert.Throws<ArgumentException>(() => b.Build());
        Assert.Contains($"'{name}' (#1)", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain("'Good'", e.Message);
    }

    [Theory]
    [InlineData(float.NaN, "not a finite number")]
    [InlineData(float.PositiveInfinity, "not a finite number")]
    public void A_cutout_with_a_corner_that_is_not_a_number_is_refused(float x, string reason)
    {
        var b = new NavMeshBuildInputBuilder()
            .AddRectangle("Plaza", 0, 0, 20, 20, 0)
            .AddCutout("Kiosk", [new(1, 1), new(x, 1), new(3, 3)]);
        var e = Assert.Throws<ArgumentException>(() => b.Build());
        // The index is 0 although the plaza was added before it: cut-outs are numbered separately
        // from polygons.
        Assert.Contains("cut-out 'Kiosk' (#0)", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_negative_agent_radius_is_refused()
    {
        var b = new NavMeshBuildInputBuilder { Settings = new NavMeshBuildSettings { AgentRadius = -1f } }
            .AddRectangle("Plaza", 0, 0, 20, 20, 0);
        Assert.Contains("agent radius", Assert.Throws<ArgumentException>(() => b.Build()).Message);
    }

    [Fact]
    public void Every_problem_is_listed_at_once()
    {
        var b = new NavMeshBuildInputBuilder()
            .AddPolygon("A", [new(0, 0, 0), new(1, 0, 0)])
            .AddPolygon("B", [new(0, 0, 0), new(2, 0, 0), new(4, 0, 0)]);
        // Two polygons fail for different reasons, so Build has to go on checking after the first
        // problem and throw once at the end.
        var e = Assert.Throws<ArgumentException>(() => b.Build());
        Assert.Contains("'A'", e.Message);
        Assert.Contains("'B'", e.Message);
    }

    [Fact]
    public void The_input_keeps_its_own_copy_of_the_corners()
    {
        var corners = new List<Vector3> { new(0, 0, 0), new(4, 0, 0), new(4, 0, 4) };
        var input = new NavMeshBuildInputBuilder().AddPolygon("Tri", corners).Build();
        // The list is changed only after Build; a NaN put in earlier would make Build throw.
        corners[1] = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), input.Polygons[0].Vertices[1]);
    }
}
