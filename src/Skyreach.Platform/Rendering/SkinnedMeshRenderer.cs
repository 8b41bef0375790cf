using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Rendering;

/// <summary>
/// Draws one shared mesh bent by a set of bone transforms: each vertex follows one bone, or two by weight, so a whole
/// character is a single draw however many bones it has.
/// </summary>
/// <remarks>
/// The mesh's vertices are in the pose its <see cref="Mesh.bindposes"/> were taken in; element i of
/// <see cref="bones"/> is the bone that weight index i names. The object's own transform does not move the mesh:
/// only the bones do.
/// </remarks>
public sealed class SkinnedMeshRenderer : Behaviour
{
    internal int worldIndex = -1;
    private Material? ownMaterial;

    public Mesh? sharedMesh;
    public Material? sharedMaterial;

    /// <summary>A cheaper mesh on the same bones, drawn instead of <see cref="sharedMesh"/> from afar; none keeps the full one.</summary>
    public Mesh? farMesh;

    /// <summary>Metres from the viewer beyond which <see cref="farMesh"/> is drawn.</summary>
    public float farDistance = 20f;

    /// <summary>The transforms the mesh follows, indexed as its bone weights and bind poses are.</summary>
    public Transform?[] bones = [];

    /// <summary>Whether the host draws it into the sun's shadow map.</summary>
    public bool castShadows = true;

    /// <summary>This renderer's own copy of its material, made on first use so changes touch no other renderer.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterial is null) return null;
            if (ownMaterial is null || ownMaterial != sharedMaterial)
            {
                ownMaterial = new Material(sharedMaterial);
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The mesh to draw seen from a point: the far one beyond <see cref="farDistance"/> of this object.</summary>
    public Mesh? MeshSeenFrom(Vector3 eye) =>
        farMesh is not null && Vector3.DistanceSquared(transform.position, eye) > farDistance * farDistance ? farMesh : sharedMesh;

    /// <summary>The number of bones both the mesh and <see cref="bones"/> know.</summary>
    public int boneCount => sharedMesh is { } m ? Math.Min(m.bindposes.Length, bones.Length) : 0;

    /// <summary>World-space box round the mesh as the bones hold it now.</summary>
    public Bounds bounds
    {
        get
        {
            var m = sharedMesh;
            if (m is null) return new Bounds(transform.position, default);
            var boxes = m.BoneBounds();
            var n = Math.Min(boxes.Length, bones.Length);
            var any = false;
            var result = default(Bounds);
            for (var i = 0; i < n; i++)
            {
                var bone = bones[i];
                if (boxes[i].size == Vector3.Zero && boxes[i].center == Vector3.Zero || !bone.IsAlive()) continue;
                var box = boxes[i].Transformed(bone.localToWorldMatrix);
                if (any) result.Encapsulate(box);
                else { result = box; any = true; }
            }
            return any ? result : new Bounds(transform.position, default);
        }
    }

    /// <summary>World-space box round the vertices that follow one bone (empty at the bone when none do).</summary>
    public Bounds GetBoneBounds(int bone)
    {
        var m = sharedMesh;
        if (m is null || (uint)bone >= (uint)bones.Length || !bones[bone].IsAlive()) return new Bounds(transform.position, default);
        var boxes = m.BoneBounds();
        var t = bones[bone]!.localToWorldMatrix;
        return bone < boxes.Length ? boxes[bone].Transformed(t) : new Bounds(t.Translation, default);
    }

    /// <summary>
    /// Fills the skinning matrices (bind pose, then the bone's world matrix; row-vector convention) and returns how
    /// many it wrote. A missing bone keeps its vertices where they were made.
    /// </summary>
    public int GetSkinMatrices(Span<Matrix4x4> into)
    {
        var m = sharedMesh;
        if (m is null) return 0;
        var poses = m.bindposes;
        var n = Math.Min(Math.Min(poses.Length, bones.Length), into.Length);
        for (var i = 0; i < n; i++)
        {
            var bone = bones[i];
            into[i] = bone.IsAlive() ? poses[i] * bone.localToWorldMatrix : Matrix4x4.Identity;
        }
        return n;
    }

    /// <summary>
    /// The mesh's vertices and normals as the bones hold them now, in world space: the same blend the host's
    /// skinning does, worked on the CPU (for picking, checks and tests). The spans must hold the mesh's vertex count.
    /// </summary>
    public void BakeMesh(Span<Vector3> positions, Span<Vector3> normals)
    {
        var m = sharedMesh;
        if (m is null) return;
        Span<Matrix4x4> skin = stackalloc Matrix4x4[Math.Min(m.bindposes.Length, 256)];
        var count = GetSkinMatrices(skin);
        var v = m.vertices;
        var nrm = m.normals;
        var w = m.boneWeights;
        for (var i = 0; i < v.Length; i++)
        {
            var bw = i < w.Length ? w[i] : default;
            var a = (uint)bw.boneIndex0 < (uint)count ? skin[bw.boneIndex0] : Matrix4x4.Identity;
            var b = (uint)bw.boneIndex1 < (uint)count ? skin[bw.boneIndex1] : Matrix4x4.Identity;
            var w0 = i < w.Length ? bw.weight0 : 1f;
            if (i < positions.Length)
                positions[i] = Vector3.Transform(v[i], a) * w0 + Vector3.Transform(v[i], b) * (1f - w0);
            if (i < normals.Length && i < nrm.Length)
            {
                var n = Vector3.TransformNormal(nrm[i], a) * w0 + Vector3.TransformNormal(nrm[i], b) * (1f - w0);
                normals[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
    }

    public override void OnEnable() => engine.Rendering().Add(this);
    public override void OnDisable() => engine.Rendering().Remove(this);
}
