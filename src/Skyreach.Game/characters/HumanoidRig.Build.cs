using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

public sealed partial class HumanoidRig
{
    /// <summary>Hip joint height when standing, metres above the feet.</summary>
    public const float HipsHeight = 0.95f;
    public const float UpperLegLength = 0.44f;
    public const float LowerLegLength = 0.42f;
    public const float AnkleHeight = 0.06f;

    /// <summary>Hip joint to sole, standing straight.</summary>
    public const float LegLength = UpperLegLength + LowerLegLength + AnkleHeight;

    private const int Skin = 0, Shirt = 1, Trousers = 2, Shoes = 3;

    /// <summary>One bone: its parent, the joint's place in the parent, and the shape hung from the joint.</summary>
    private readonly record struct BonePlan(HumanBodyBones bone, HumanBodyBones? parent, Vector3 joint,
        PrimitiveType shape, Vector3 shapeCentre, Vector3 shapeSize, int material);

    // Heights: hips 0.95, chest 1.25, neck 1.50, head joint 1.58 (crown 1.81), shoulders 1.46, knees 0.48.
    private static readonly BonePlan[] Plan =
    [
        new(Hips, null, new(0f, HipsHeight, 0f), PrimitiveType.Cube, new(0f, 0f, 0f), new(0.32f, 0.18f, 0.2f), Trousers),
        new(Spine, Hips, new(0f, 0.1f, 0f), PrimitiveType.Cube, new(0f, 0.1f, 0f), new(0.3f, 0.22f, 0.18f), Shirt),
        new(Chest, Spine, new(0f, 0.2f, 0f), PrimitiveType.Cube, new(0f, 0.12f, 0f), new(0.38f, 0.27f, 0.22f), Shirt),
        new(Neck, Chest, new(0f, 0.25f, 0f), PrimitiveType.Capsule, new(0f, 0.04f, 0f), new(0.1f, 0.05f, 0.1f), Skin),
        new(Head, Neck, new(0f, 0.08f, 0f), PrimitiveType.Sphere, new(0f, 0.11f, 0.01f), new(0.21f, 0.24f, 0.23f), Skin),
        new(LeftUpperArm, Chest, new(-0.19f, 0.21f, 0f), PrimitiveType.Capsule, new(0f, -0.14f, 0f), new(0.09f, 0.15f, 0.09f), Shirt),
        new(LeftLowerArm, LeftUpperArm, new(0f, -0.28f, 0f), PrimitiveType.Capsule, new(0f, -0.125f, 0f), new(0.075f, 0.135f, 0.075f), Skin),
        new(LeftHand, LeftLowerArm, new(0f, -0.25f, 0f), PrimitiveType.Cube, new(0f, -0.045f, 0f), new(0.05f, 0.09f, 0.08f), Skin),
        new(RightUpperArm, Chest, new(0.19f, 0.21f, 0f), PrimitiveType.Capsule, new(0f, -0.14f, 0f), new(0.09f, 0.15f, 0.09f), Shirt),
        new(RightLowerArm, RightUpperArm, new(0f, -0.28f, 0f), PrimitiveType.Capsule, new(0f, -0.125f, 0f), new(0.075f, 0.135f, 0.075f), Skin),
        new(RightHand, RightLowerArm, new(0f, -0.25f, 0f), PrimitiveType.Cube, new(0f, -0.045f, 0f), new(0.05f, 0.09f, 0.08f), Skin),
        new(LeftUpperLeg, Hips, new(-0.1f, -0.03f, 0f), PrimitiveType.Capsule, new(0f, -0.22f, 0f), new(0.14f, 0.23f, 0.14f), Trousers),
        new(LeftLowerLeg, LeftUpperLeg, new(0f, -UpperLegLength, 0f), PrimitiveType.Capsule, new(0f, -0.21f, 0f), new(0.11f, 0.22f, 0.11f), Trousers),
        new(LeftFoot, LeftLowerLeg, new(0f, -LowerLegLength, 0f), PrimitiveType.Cube, new(0f, -0.025f, 0.06f), new(0.1f, 0.07f, 0.24f), Shoes),
        new(RightUpperLeg, Hips, new(0.1f, -0.03f, 0f), PrimitiveType.Capsule, new(0f, -0.22f, 0f), new(0.14f, 0.23f, 0.14f), Trousers),
        new(RightLowerLeg, RightUpperLeg, new(0f, -UpperLegLength, 0f), PrimitiveType.Capsule, new(0f, -0.21f, 0f), new(0.11f, 0.22f, 0.11f), Trousers),
        new(RightFoot, RightLowerLeg, new(0f, -LowerLegLength, 0f), PrimitiveType.Cube, new(0f, -0.025f, 0.06f), new(0.1f, 0.07f, 0.24f), Shoes),
    ];

    /// <summary>The drawn shape hung from a bone: its primitive, and its centre and size in the bone's space.</summary>
    public static (PrimitiveType shape, Vector3 centre, Vector3 size) BoneShape(HumanBodyBones bone)
    {
        foreach (var s in Plan)
            if (s.bone == bone) return (s.shape, s.shapeCentre, s.shapeSize);
        throw new ArgumentOutOfRangeException(nameof(bone), bone, "The rig has no such bone.");
    }

    /// <summary>
    /// Makes the bone objects under this object (once; a built rig is left as it is). Templates call it so that
    /// colliders and weapons can be hung on the bones before copies are made.
    /// </summary>
    public void Build()
    {
        if (isBuilt) return;
        MakeMaterials();
        bones = new Transform?[RigPose.BoneCount];
        var renderers = new List<MeshRenderer>();
        var slots = new List<int>();
        foreach (var s in Plan)
        {
            var parent = s.parent is { } p ? bones[(int)p]! : transform;
            var bone = new GameObject(s.bone.ToString(), parent);
            bone.layer = gameObject.layer;
            bone.transform.localPosition = s.joint;
            bones[(int)s.bone] = bone.transform;

            // The shape is a child, so its scale never reaches the bones below.
            var shape = new GameObject(s.bone + "Mesh", bone.transform);
            shape.layer = gameObject.layer;
            shape.transform.localPosition = s.shapeCentre;
            shape.transform.localScale = s.shapeSize;
            shape.AddComponent<MeshFilter>().sharedMesh = Mesh.Primitive(s.shape);
            var r = shape.AddComponent<MeshRenderer>();
            r.sharedMaterial = materials[s.material];
            renderers.Add(r);
            slots.Add(s.material);
        }
        visuals = renderers.ToArray();
        visualMaterial = slots.ToArray();

        // A held gun's forward runs along the hand, away from the wrist.
        var holder = new GameObject("WeaponHolder", bones[(int)RightHand]);
        holder.layer = gameObject.layer;
        holder.transform.localPosition = new Vector3(0f, -0.07f, 0.01f);
        holder.transform.localRotation = Skyreach.Platform.Rot.Euler(90f, 0f, 0f);
        weaponHolder = holder.transform;
        RegisterBones();
    }

    private void MakeMaterials()
    {
        materials =
        [
            new Material("Character_Skin", skinColor),
            new Material("Character_Shirt", shirtColor),
            new Material("Character_Trousers", trousersColor),
            new Material("Character_Shoes", shoesColor),
        ];
        for (var i = 0; i < visuals.Length && i < visualMaterial.Length; i++)
        {
            var r = visuals[i];
            if (r.IsAlive()) r.sharedMaterial = materials[Math.Clamp(visualMaterial[i], 0, materials.Length - 1)];
        }
    }
}
