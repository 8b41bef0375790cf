using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using static Skyreach.Platform.Animation.HumanBodyBones;

namespace Skyreach.Characters;

/// <summary>
/// Hangs a ragdoll on a built humanoid rig: a body and a collider on the main bones, joined to their parent bone, all
/// kinematic and switched off until <see cref="Ragdoll.SetActive"/> turns them on.
/// </summary>
public static class RagdollBuilder
{
    /// <summary>One simulated bone: the body it hangs from, its share of the mass, and its joint's freedom.</summary>
    private readonly record struct Part(HumanBodyBones bone, HumanBodyBones? parent, float massShare,
        float lowTwist, float highTwist, float swing);

    // Hands, feet and the neck ride on their parent bone's body.
    private static readonly Part[] Parts =
    [
        new(Hips, null, 0.16f, 0f, 0f, 0f),
        new(Spine, Hips, 0.10f, -15f, 15f, 20f),
        new(Chest, Spine, 0.16f, -15f, 15f, 20f),
        new(Head, Chest, 0.07f, -40f, 40f, 35f),
        new(LeftUpperArm, Chest, 0.03f, -70f, 10f, 60f),
        new(LeftLowerArm, LeftUpperArm, 0.025f, -90f, 0f, 10f),
        new(RightUpperArm, Chest, 0.03f, -70f, 10f, 60f),
        new(RightLowerArm, RightUpperArm, 0.025f, -90f, 0f, 10f),
        new(LeftUpperLeg, Hips, 0.10f, -20f, 70f, 30f),
        new(LeftLowerLeg, LeftUpperLeg, 0.05f, -80f, 0f, 5f),
        new(RightUpperLeg, Hips, 0.10f, -20f, 70f, 30f),
        new(RightLowerLeg, RightUpperLeg, 0.05f, -80f, 0f, 5f),
    ];

    /// <summary>Adds the ragdoll to the rig's object (built first if needed) and returns its switch, off.</summary>
    public static Ragdoll Add(HumanoidRig rig, float totalMass = 70f)
    {
        rig.Build();
        var bodies = new Dictionary<HumanBodyBones, Rigidbody>();
        foreach (var part in Parts)
        {
            var bone = rig.GetBone(part.bone) ?? throw new InvalidOperationException($"The rig has no {part.bone} bone.");
            bone.gameObject.layer = Layers.Ragdoll;
            var body = bone.gameObject.AddComponent<Rigidbody>();
            body.mass = totalMass * part.massShare;
            body.isKinematic = true;
            body.angularDrag = 0.3f;
            AddCollider(bone.gameObject, part.bone);
            bodies[part.bone] = body;
            if (part.parent is { } parent)
            {
                var joint = bone.gameObject.AddComponent<CharacterJoint>();
                joint.connectedBody = bodies[parent];
                joint.anchor = Vector3.Zero;
                joint.axis = Vector3.UnitX;
                joint.lowTwistLimit = part.lowTwist;
                joint.highTwistLimit = part.highTwist;
                joint.swingLimit = part.swing;
            }
        }
        var ragdoll = rig.gameObject.AddComponent<Ragdoll>();
        ragdoll.root = rig.GetBone(Hips);
        ragdoll.startActive = false;
        return ragdoll;
    }

    private static void AddCollider(GameObject bone, HumanBodyBones which)
    {
        var (shape, centre, size) = HumanoidRig.BoneShape(which);
        switch (shape)
        {
            case PrimitiveType.Capsule:
                var capsule = bone.AddComponent<CapsuleCollider>();
                capsule.center = centre;
                capsule.radius = size.X * 0.5f;
                // The unit capsule is two units tall.
                capsule.height = MathF.Max(size.Y * 2f, size.X);
                capsule.direction = 1;
                capsule.enabled = false;
                break;
            case PrimitiveType.Sphere:
                var sphere = bone.AddComponent<SphereCollider>();
                sphere.center = centre;
                sphere.radius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
                sphere.enabled = false;
                break;
            default:
                var box = bone.AddComponent<BoxCollider>();
                box.center = centre;
                box.size = size;
                box.enabled = false;
                break;
        }
    }
}
