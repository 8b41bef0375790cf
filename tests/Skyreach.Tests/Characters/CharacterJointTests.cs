using System.Numerics;
using Skyreach.Characters;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Tests.Characters;

/// <summary>
/// Bent limbs keep their skin closed: every point of a small ball round a bent joint lies inside the body, so no
/// gap opens on the outside of the bend.
/// </summary>
public class CharacterJointTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 8, frameTime: 1f / 50f);

    public void Dispose() => host.Dispose();

    [Theory]
    // Angles as the poses bend them (a knee bends back, an elbow forward); the radius is under each joint's own.
    [InlineData(LeftLowerLeg, 115f, 0f, false, 0.038f)]
    [InlineData(RightLowerLeg, 100f, 0f, true, 0.038f)]
    [InlineData(LeftLowerArm, -120f, 0f, false, 0.026f)]
    [InlineData(RightLowerArm, -95f, 0f, true, 0.026f)]
    [InlineData(RightUpperArm, 0f, 85f, false, 0.024f)]
    [InlineData(LeftUpperArm, -60f, -40f, true, 0.024f)]
    [InlineData(LeftUpperArm, 0f, 40f, false, 0.024f)]
    [InlineData(LeftUpperLeg, -90f, 0f, true, 0.06f)]
    [InlineData(RightUpperLeg, 45f, 0f, false, 0.06f)]
    public void A_bent_joint_shows_no_gap(HumanBodyBones bone, float pitch, float roll, bool hero, float radius)
    {
        var go = new GameObject("Bent");
        var rig = go.AddComponent<HumanoidRig>();
        rig.Build(hero ? CharacterLooks.Hero : CharacterLooks.Plain);
        // A disabled animator leaves the bones where they are put.
        go.GetComponent<Animator>()!.enabled = false;
        var joint = rig.GetBone(bone)!;
        joint.localRotation = Rot.Euler(pitch, 0f, roll);

        var body = rig.Body!;
        var mesh = body.sharedMesh!;
        var positions = new Vector3[mesh.vertexCount];
        body.BakeMesh(positions, new Vector3[mesh.vertexCount]);

        foreach (var dir in Directions())
        {
            var point = joint.position + dir * radius;
            Assert.True(Winding(point, positions, mesh.triangles) >= 1,
                $"{(hero ? "the hero" : "the plain look")}: {radius} m from the bent {bone} along {dir} is outside the body");
        }
    }

    /// <summary>Directions spread evenly over the sphere.</summary>
    private static IEnumerable<Vector3> Directions()
    {
        const int count = 100;
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            var y = 1f - 2f * (i + 0.5f) / count;
            var r = MathF.Sqrt(1f - y * y);
            yield return new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
        }
    }

    /// <summary>
    /// How many closed pieces hold the point: along a ray, every piece it is inside of is left once more than it is
    /// entered, so the crossings counted by the side they are crossed from add up to that number.
    /// </summary>
    private static int Winding(Vector3 point, Vector3[] v, int[] t)
    {
        var dir = Vector3.Normalize(new Vector3(0.2113f, 0.7071f, 0.6746f));
        var winding = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-14f) continue;
            var inv = 1f / det;
            var s = point - a;
            var u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            var w = Vector3.Dot(dir, q) * inv;
            if (w < 0f || u + w > 1f || Vector3.Dot(e2, q) * inv <= 0f) continue;
            winding += Vector3.Dot(Vector3.Cross(e1, e2), dir) > 0f ? 1 : -1;
        }
        return winding;
    }
}
