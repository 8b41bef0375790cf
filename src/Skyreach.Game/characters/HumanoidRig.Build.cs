using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

public sealed partial class HumanoidRig
{
    /// <summary>Sole to crown of the rig as built; a look of another height scales the character to it.</summary>
    public const float StandardHeight = 1.8f;

    /// <summary>Hip joint height when standing, metres above the feet.</summary>
    public const float HipsHeight = 0.95f;
    public const float UpperLegLength = 0.44f;
    public const float LowerLegLength = 0.42f;
    public const float AnkleHeight = 0.06f;

    /// <summary>Hip joint to sole, standing straight.</summary>
    public const float LegLength = UpperLegLength + LowerLegLength + AnkleHeight;

    /// <summary>One bone: its parent, the joint's place in the parent, and the shape that stands for it in the ragdoll.</summary>
    private readonly record struct BonePlan(HumanBodyBones bone, HumanBodyBones? parent, Vector3 joint,
        PrimitiveType shape, Vector3 shapeCentre, Vector3 shapeSize);

    // Heights: hips 0.95, chest 1.25, neck 1.50, head joint 1.58 (crown 1.81), shoulders 1.46, knees 0.48.
    private static readonly BonePlan[] Plan =
    [
        new(Hips, null, new(0f, HipsHeight, 0f), PrimitiveType.Cube, new(0f, 0f, 0f), new(0.32f, 0.18f, 0.2f)),
        new(Spine, Hips, new(0f, 0.1f, 0f), PrimitiveType.Cube, new(0f, 0.1f, 0f), new(0.3f, 0.22f, 0.18f)),
        new(Chest, Spine, new(0f, 0.2f, 0f), PrimitiveType.Cube, new(0f, 0.12f, 0f), new(0.38f, 0.27f, 0.22f)),
        new(Neck, Chest, new(0f, 0.25f, 0f), PrimitiveType.Capsule, new(0f, 0.04f, 0f), new(0.1f, 0.05f, 0.1f)),
        new(Head, Neck, new(0f, 0.08f, 0f), PrimitiveType.Sphere, new(0f, 0.11f, 0.01f), new(0.21f, 0.24f, 0.23f)),
        new(LeftUpperArm, Chest, new(-0.19f, 0.21f, 0f), PrimitiveType.Capsule, new(0f, -0.14f, 0f), new(0.09f, 0.15f, 0.09f)),
        new(LeftLowerArm, LeftUpperArm, new(0f, -0.28f, 0f), PrimitiveType.Capsule, new(0f, -0.125f, 0f), new(0.075f, 0.135f, 0.075f)),
        new(LeftHand, LeftLowerArm, new(0f, -0.25f, 0f), PrimitiveType.Cube, new(0f, -0.045f, 0f), new(0.05f, 0.09f, 0.08f)),
        new(RightUpperArm, Chest, new(0.19f, 0.21f, 0f), PrimitiveType.Capsule, new(0f, -0.14f, 0f), new(0.09f, 0.15f, 0.09f)),
        new(RightLowerArm, RightUpperArm, new(0f, -0.28f, 0f), PrimitiveType.Capsule, new(0f, -0.125f, 0f), new(0.075f, 0.135f, 0.075f)),
        new(RightHand, RightLowerArm, new(0f, -0.25f, 0f), PrimitiveType.Cube, new(0f, -0.045f, 0f), new(0.05f, 0.09f, 0.08f)),
        new(LeftUpperLeg, Hips, new(-0.1f, -0.03f, 0f), PrimitiveType.Capsule, new(0f, -0.22f, 0f), new(0.14f, 0.23f, 0.14f)),
        new(LeftLowerLeg, LeftUpperLeg, new(0f, -UpperLegLength, 0f), PrimitiveType.Capsule, new(0f, -0.21f, 0f), new(0.11f, 0.22f, 0.11f)),
        new(LeftFoot, LeftLowerLeg, new(0f, -LowerLegLength, 0f), PrimitiveType.Cube, new(0f, -0.025f, 0.06f), new(0.1f, 0.07f, 0.24f)),
        new(RightUpperLeg, Hips, new(0.1f, -0.03f, 0f), PrimitiveType.Capsule, new(0f, -0.22f, 0f), new(0.14f, 0.23f, 0.14f)),
        new(RightLowerLeg, RightUpperLeg, new(0f, -UpperLegLength, 0f), PrimitiveType.Capsule, new(0f, -0.21f, 0f), new(0.11f, 0.22f, 0.11f)),
        new(RightFoot, RightLowerLeg, new(0f, -LowerLegLength, 0f), PrimitiveType.Cube, new(0f, -0.025f, 0.06f), new(0.1f, 0.07f, 0.24f)),
    ];

    /// <summary>The bone joints standing at rest, in the character's space (every bone's rest rotation is none).</summary>
    private static readonly Vector3[] Rest = RestPositions();

    private static Vector3[] RestPositions()
    {
        var rest = new Vector3[RigPose.BoneCount];
        foreach (var s in Plan) rest[(int)s.bone] = (s.parent is { } p ? rest[(int)p] : Vector3.Zero) + s.joint;
        return rest;
    }

    /// <summary>Where a bone's joint is, standing at rest, in the character's space (feet at the origin, facing +Z).</summary>
    public static Vector3 RestPosition(HumanBodyBones bone) => Rest[(int)bone];

    /// <summary>The bind poses of a character mesh made at rest: per bone, the inverse of its rest matrix.</summary>
    public static Matrix4x4[] BindPoses()
    {
        var poses = new Matrix4x4[RigPose.BoneCount];
        for (var i = 0; i < poses.Length; i++) poses[i] = Matrix4x4.CreateTranslation(-Rest[i]);
        return poses;
    }

    /// <summary>The simple shape that stands for a bone (the ragdoll's collider): its primitive, and its centre and size in the bone's space.</summary>
    public static (PrimitiveType shape, Vector3 centre, Vector3 size) BoneShape(HumanBodyBones bone)
    {
        foreach (var s in Plan)
            if (s.bone == bone) return (s.shape, s.shapeCentre, s.shapeSize);
        throw new ArgumentOutOfRangeException(nameof(bone), bone, "The rig has no such bone.");
    }

    /// <summary>
    /// Makes the bone objects under this object and the skinned body that follows them (once; a built rig is left as
    /// it is). Templates call it so that colliders and weapons can be hung on the bones before copies are made.
    /// </summary>
    /// <param name="dressIn">A look to wear instead of <see cref="look"/>'s current one.</param>
    public void Build(CharacterLook? dressIn = null)
    {
        if (isBuilt) return;
        if (dressIn is { } given) look = given;
        bones = new Transform?[RigPose.BoneCount];
        foreach (var s in Plan)
        {
            var parent = s.parent is { } p ? bones[(int)p]! : transform;
            var bone = new GameObject(s.bone.ToString(), parent);
            bone.layer = gameObject.layer;
            bone.transform.localPosition = s.joint;
            bones[(int)s.bone] = bone.transform;
        }

        // A held gun's forward runs along the hand, away from the wrist.
        var holder = new GameObject("WeaponHolder", bones[(int)RightHand]);
        holder.layer = gameObject.layer;
        holder.transform.localPosition = new Vector3(0f, -0.07f, 0.01f);
        holder.transform.localRotation = Skyreach.Platform.Rot.Euler(90f, 0f, 0f);
        weaponHolder = holder.transform;

        body = gameObject.GetComponent<SkinnedMeshRenderer>() ?? gameObject.AddComponent<SkinnedMeshRenderer>();
        body.bones = [.. bones];
        body.sharedMaterial = CharacterMesh.Material;
        Dress();
        RegisterBones();
    }

    /// <summary>Puts the look on the body: its mesh, and the character's scale for its height.</summary>
    private void Dress()
    {
        if (!body.IsAlive()) return;
        look.Validate();
        // A look worn before (a pooled person's other clothes) has its meshes already.
        var kept = -1;
        for (var i = 0; i < wardrobe.Length; i++)
            if (wardrobe[i].look == look) kept = i;
        if (kept >= 0)
        {
            body.sharedMesh = wardrobe[kept].near;
            body.farMesh = wardrobe[kept].far;
        }
        else
        {
            body.sharedMesh = CharacterMesh.Build(look);
            body.farMesh = CharacterMesh.Build(look, coarse: true);
            wardrobe[wardrobeNext] = (look, body.sharedMesh, body.farMesh);
            wardrobeNext = (wardrobeNext + 1) % wardrobe.Length;
        }
        body.farDistance = CharacterMesh.FarDistance;
        transform.localScale = Vector3.One * (look.Body.Height / StandardHeight);
    }
}
