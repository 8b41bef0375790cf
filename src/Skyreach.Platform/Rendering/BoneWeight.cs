namespace Skyreach.Platform.Rendering;

/// <summary>
/// The bones a skinned vertex follows: two indices into the renderer's bones and the first one's share; the second
/// takes the rest. A vertex bound to one bone has both indices the same.
/// </summary>
public readonly record struct BoneWeight(int boneIndex0, int boneIndex1, float weight0)
{
    public float weight1 => 1f - weight0;

    /// <summary>Follows one bone only.</summary>
    public static BoneWeight Rigid(int bone) => new(bone, bone, 1f);

    /// <summary>Between two bones; t is the second bone's share, 0 … 1.</summary>
    public static BoneWeight Blend(int from, int to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t <= 0f ? Rigid(from) : t >= 1f ? Rigid(to) : new BoneWeight(from, to, 1f - t);
    }
}
