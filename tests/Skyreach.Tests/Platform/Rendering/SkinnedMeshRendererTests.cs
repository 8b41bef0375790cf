/*
 * Poses a two-bone arm and checks what SkinnedMeshRenderer makes of it: baked positions and
 * normals, bounds, cloned bones, listing in the render world and allocation. Arm builds the bone
 * hierarchy and attaches the mesh from ArmMesh; a test then moves the transforms and reads the
 * result through Bake or directly from the renderer. Expected positions are worked out by hand
 * from the three vertex constants, so changing those or the bind poses changes the expected
 * numbers too. The headless host is created for each test and disposed after it.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Rendering;

public class SkinnedMeshRendererTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees objects left in
    /// another one's engine.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 5, frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    // An upper bone at the root and a lower one a metre below it; one vertex on each and one shared at the joint.
    private static readonly Vector3 OnUpper = new(0.1f, -0.5f, 0f);
    private static readonly Vector3 OnLower = new(0.1f, -1.5f, 0.2f);
    private static readonly Vector3 AtJoint = new(0.1f, -1f, 0f);

    /// <summary>
    /// The second bind pose undoes the lower bone's rest position of (0, -1, 0): OnLower at (0.1,
    /// -1.5, 0.2) becomes (0.1, -0.5, 0.2) relative to that bone. With the bones at rest the two
    /// cancel out and the vertices bake where they were modelled.
    /// </summary>
    private static Mesh ArmMesh()
    {
        var mesh = new Mesh
        {
            normals = [Vector3.UnitX, Vector3.UnitZ, Vector3.UnitX],
            colors = [Color.white, Color.white, Color.white],
            triangles = [0, 1, 2],
            boneWeights = [BoneWeight.Rigid(0), BoneWeight.Rigid(1), new BoneWeight(0, 1, 0.5f)],
            bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, 1f, 0f)],
        };
        mesh.vertices = [OnUpper, OnLower, AtJoint];
        return mesh;
    }

    /// <summary>
    /// The bone order must match the indices in ArmMesh: upper is 0 and lower is 1. Lower is a
    /// child of upper, so turning upper carries both. Passing a root lets a test build the arm on a
    /// template instead of a new object.
    /// </summary>
    private static (GameObject root, SkinnedMeshRenderer skin, Transform upper, Transform lower) Arm(GameObject? root = null)
    {
        root ??= new GameObject("Arm");
        var upper = new GameObject("Upper", root.transform).transform;
        var lower = new GameObject("Lower", upper).transform;
        lower.localPosition = new Vector3(0f, -1f, 0f);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = ArmMesh();
        skin.sharedMaterial = new Material("Skin", Color.white);
        skin.bones = [upper, lower];
        return (root, skin, upper, lower);
    }

    /// <summary>
    /// Sizes both buffers from the mesh and returns the positions alone; a test that needs normals
    /// calls BakeMesh itself. The mesh must be set beforehand.
    /// </summary>
    private static Vector3[] Bake(SkinnedMeshRenderer skin)
    {
        var p = new Vector3[skin.sharedMesh!.vertexCount];
        var n = new Vector3[p.Length];
        skin.BakeMesh(p, n);
        return p;
    }

    /// <summary>
    /// Compares by distance rather than equality, since rotations leave small float errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(-130f)]
    public void A_bent_joint_carries_its_vertices_round_it_and_a_shared_vertex_goes_half_way(float bend)
    {
        var (root, skin, _, lower) = Arm();
        root.transform.position = new Vector3(3f, 2f, -1f);
        lower.localRotation = Rot.Euler(bend, 0f, 0f);

        var baked = Bake(skin);

        // The root is moved but not turned, so the joint is a metre straight below it: (3, 1, -1)
        // here.
        var joint = root.transform.position + new Vector3(0f, -1f, 0f);
        var carried = joint + Vector3.Transform(OnLower - new Vector3(0f, -1f, 0f), lower.rotation);
        Near(root.transform.position + OnUpper, baked[0]);
        Near(carried, baked[1]);
        var unbent = root.transform.position + AtJoint;
        // AtJoint lies 0.1 to the side of the pivot, so it has an offset to rotate. Its weights
        // are half and half, so the expected point is the midpoint between where the upper bone
        // leaves it and where the lower bone takes it.
        var bentJoint = joint + Vector3.Transform(AtJoint - new Vector3(0f, -1f, 0f), lower.rotation);
        Near((unbent + bentJoint) * 0.5f, baked[2]);
    }

    [Fact]
    public void The_normals_turn_with_their_bone()
    {
        var (_, skin, _, lower) = Arm();
        lower.localRotation = Rot.Euler(0f, 90f, 0f);
        var p = new Vector3[3];
        var n = new Vector3[3];

        skin.BakeMesh(p, n);

        // A yaw of 90° turns +Z to +X.
        Near(Vector3.UnitX, n[1]);
        // Vertex 0 belongs wholly to the upper bone, which has not turned, so its normal must stay
        // +X.
        Near(Vector3.UnitX, n[0]);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(30f, 60f, -20f)]
    [InlineData(-120f, 10f, 45f)]
    public void The_bounds_hold_every_vertex_in_any_pose(float pitch, float yaw, float roll)
    {
        var (root, skin, upper, lower) = Arm();
        root.transform.position = new Vector3(-4f, 1f, 7f);
        // The angles go in a different order for the two bones, so a row with unequal angles bends
        // the joint as well as turning the whole arm.
        upper.localRotation = Rot.Euler(roll, yaw, pitch);
        lower.localRotation = Rot.Euler(pitch, yaw, roll);

        // The bounds are read before anything is baked, so they must follow the new pose without
        // help from BakeMesh.
        var box = skin.bounds;
        var baked = Bake(skin);

        // Growing the size by 1e-4 allows for rounding when a vertex lies exactly on a face of the
        // box.
        foreach (var v in baked)
            Assert.True(new Bounds(box.center, box.size + new Vector3(1e-4f)).Contains(v), $"{v} outside {box}");
        // Tight enough to cull by: the arm is 1.5 m long and its vertices lie within 0.25 m of its bones.
        Assert.True(box.size.Length() < 2.2f, $"bounds {box.size} for a 1.5 m arm");
    }

    [Fact]
    public void A_bone_box_is_where_that_bone_is()
    {
        var (root, skin, _, lower) = Arm();
        root.transform.position = new Vector3(0f, 10f, 0f);
        lower.localRotation = Rot.Euler(180f, 0f, 0f);

        // The joint is at y = 9. Relative to the bone its vertices are (0.1, -0.5, 0.2) and (0.1,
        // 0, 0); half a turn about X makes the first (0.1, 0.5, -0.2), which puts the pair at y
        // 9.5 and 9.
        var box = skin.GetBoneBounds(1);

        // Folded right back up, its own vertex sits half a metre above the joint and 0.2 m behind; the shared
        // vertex counts for it too, at the joint.
        Near(new Vector3(0.1f, 9f, -0.2f), box.min);
        Near(new Vector3(0.1f, 9.5f, 0f), box.max);
    }

    [Fact]
    public void A_copy_follows_its_own_bones_and_shares_the_mesh()
    {
        var template = host.Engine.CreateTemplate("ArmTemplate");
        var (_, skin, _, _) = Arm(template);

        var copy = Object.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copySkin = copy.GetComponent<SkinnedMeshRenderer>()!;
        // Bending the copy's bone is what tells the two arms apart: if the copy still pointed at
        // the template's bones, the template's own bake below would move.
        copySkin.bones[1]!.localRotation = Rot.Euler(90f, 0f, 0f);

        Assert.Same(skin.sharedMesh, copySkin.sharedMesh);
        Assert.Equal(2, copySkin.boneCount);
        foreach (var bone in copySkin.bones) Assert.True(bone!.IsChildOf(copy.transform));
        // Being somewhere under the copy is not enough; index 1 must still be the lower bone, or
        // the mesh weights would pull on the wrong one.
        Assert.Same(copy.transform.Find("Upper/Lower"), copySkin.bones[1]);
        Near(new Vector3(5f, 0f, 0f) + OnUpper, Bake(copySkin)[0]);
        Near(OnLower, Bake(skin)[1]);
        Assert.NotEqual(OnLower + new Vector3(5f, 0f, 0f), Bake(copySkin)[1]);
    }

    [Fact]
    public void The_render_world_lists_the_enabled_renderers_only()
    {
        var (a, skinA, _, _) = Arm();
        var (b, skinB, _, _) = Arm();
        var world = host.Engine.Rendering();
        // False sorts before true, so skinA comes first whatever order the world lists them in.
        Assert.Equal([skinA, skinB], world.SkinnedRenderers.OrderBy(r => r == skinB));

        skinA.enabled = false;
        Assert.Equal([skinB], world.SkinnedRenderers);
        skinA.enabled = true;
        // The engine is stepped before the list is checked, so the test asks for the destroyed
        // renderer to be gone after a frame, not at once. Disabling and deactivating are checked
        // without a step.
        Object.Destroy(b);
        host.Step();
        Assert.Equal([skinA], world.SkinnedRenderers);
        a.SetActive(false);
        Assert.Empty(world.SkinnedRenderers);
    }

    [Fact]
    public void Bounds_and_skin_matrices_allocate_nothing_once_the_boxes_are_known()
    {
        var (_, skin, upper, _) = Arm();
        Span<Matrix4x4> matrices = stackalloc Matrix4x4[8];
        // The first read works out the per-bone boxes, which may allocate, so it has to happen
        // before the counter is read.
        _ = skin.bounds;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = 0f;
        for (var i = 0; i < 100; i++)
        {
            // A new angle each time round changes the pose, so an answer kept from the previous
            // pass would be out of date.
            upper.localRotation = Rot.Euler(i, 0f, 0f);
            total += skin.bounds.size.Y + skin.GetSkinMatrices(matrices);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Summing the results uses what both calls return, and a total above zero shows they did
        // produce something.
        Assert.True(total > 0f);
    }
}
