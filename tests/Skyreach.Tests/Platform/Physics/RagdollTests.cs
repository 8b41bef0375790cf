/*
 * Checks that a ragdoll holds its pose while off and, once switched on, falls as jointed bodies
 * from wherever its rig stands. Both tests call Build for a five-bone person under one root, step
 * a PhysicsFixture world with the ragdoll off, then call SetActive(true) and step on. The anchors
 * or bone positions they compare against are read before that call, because the fall changes them.
 * The first test follows the joints through WorstJointGap; the second moves the root before
 * switching on.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class RagdollTests
{
    private sealed class Bone
    {
        public required Rigidbody body;
        /// <summary>
        /// Null for the hips, the bone the others hang from, so checks on joints have to let that
        /// case pass.
        /// </summary>
        public CharacterJoint? joint;
    }

    /// <summary>Hips, spine and head stacked, two legs below the hips: each a box body joined to its parent bone.</summary>
    private static (Ragdoll ragdoll, List<Bone> bones) Build(Vector3 at)
    {
        var root = new GameObject("Person");
        root.transform.position = at;
        var bones = new List<Bone>();

        // The position is local to the parent, the anchor local to the new bone. Call order fixes
        // the indices the tests use: 0 hips, 1 spine, 2 head, then the legs.
        Bone Add(string name, Transform parent, Vector3 local, Vector3 size, Bone? joinedTo, Vector3 anchor)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = local;
            go.AddComponent<BoxCollider>().size = size;
            var bone = new Bone { body = go.AddComponent<Rigidbody>() };
            if (joinedTo is not null)
            {
                var j = go.AddComponent<CharacterJoint>();
                j.connectedBody = joinedTo.body;
                j.anchor = anchor;
                j.axis = Vector3.UnitY;
                j.swingLimit = 30f;
                j.lowTwistLimit = -10f;
                j.highTwistLimit = 10f;
                bone.joint = j;
            }
            bones.Add(bone);
            return bone;
        }

        var hips = Add("Hips", root.transform, new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.3f, 0.25f), null, default);
        // Anchors lie where neighbouring boxes meet: the hips' top face is 0.15 above their
        // centre, and the spine's lower face is at 0.35 - 0.2 = 0.15 too.
        var spine = Add("Spine", hips.body.transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.4f, 0.4f, 0.25f), hips, new Vector3(0f, -0.2f, 0f));
        Add("Head", spine.body.transform, new Vector3(0f, 0.35f, 0f), new Vector3(0.25f, 0.25f, 0.25f), spine, new Vector3(0f, -0.15f, 0f));
        Add("LegL", hips.body.transform, new Vector3(-0.12f, -0.5f, 0f), new Vector3(0.15f, 0.7f, 0.15f), hips, new Vector3(0f, 0.35f, 0f));
        Add("LegR", hips.body.transform, new Vector3(0.12f, -0.5f, 0f), new Vector3(0.15f, 0.7f, 0.15f), hips, new Vector3(0f, 0.35f, 0f));
        var ragdoll = root.AddComponent<Ragdoll>();
        return (ragdoll, bones);
    }

    /// <summary>How far apart the two ends of each joint have drifted (the anchor seen from each body).</summary>
    private static float WorstJointGap(List<Bone> bones, Dictionary<CharacterJoint, Vector3> anchorInParent)
    {
        var worst = 0f;
        foreach (var b in bones)
        {
            if (b.joint is not { } j) continue;
            // Both points are in world space and coincide while the joint holds, so their distance
            // is the drift, whatever way the bones have turned.
            var fromChild = j.transform.TransformPoint(j.anchor);
            var fromParent = j.connectedBody!.transform.TransformPoint(anchorInParent[j]);
            worst = MathF.Max(worst, Vector3.Distance(fromChild, fromParent));
        }
        return worst;
    }

    [Fact]
    public void A_ragdoll_stays_posed_while_off_and_falls_as_one_body_when_switched_on()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var (ragdoll, bones) = Build(new Vector3(0f, 1f, 0f));
        var heights = bones.Select(b => b.body.transform.position.Y).ToList();
        f.Step(20);

        // Off: kinematic bones and switched-off colliders, held where the rig put them.
        Assert.False(ragdoll.isActive);
        Assert.All(bones, b => Assert.True(b.body.isKinematic));
        Assert.All(bones, b => Assert.False(b.body.GetComponent<BoxCollider>()!.enabled));
        Assert.Equal(heights, bones.Select(b => b.body.transform.position.Y));
        Assert.All(bones, b => Assert.False(b.joint?.isActive ?? false));

        // Each anchor is stored in the parent bone's space while the pose is still intact. Taken
        // after the switch, it would include drift and hide part of the gap.
        var anchorInParent = bones.Where(b => b.joint is not null).ToDictionary(
            b => b.joint!,
            b => b.joint!.connectedBody!.transform.InverseTransformPoint(b.joint.transform.TransformPoint(b.joint.anchor)));
        // A shove so it falls over rather than standing on its legs.
        ragdoll.SetActive(true);
        bones[1].body.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        var worstGap = 0f;
        for (var i = 0; i < 150; i++)
        {
            f.Step();
            // The maximum over all 150 steps is kept, so a joint that opens on landing and closes
            // again still fails.
            worstGap = MathF.Max(worstGap, WorstJointGap(bones, anchorInParent));
        }

        Assert.All(bones, b => Assert.True(b.joint?.isActive ?? true));
        Assert.True(worstGap < 0.05f, $"a joint opened by {worstGap} m");
        // The head starts at y = 1 + 1 + 0.35 + 0.35 = 2.7, so below 1 it has really come down.
        Assert.True(bones[2].body.position.Y < 1f, $"the head is still at {bones[2].body.position.Y}");
        Assert.All(bones, b => Assert.InRange(b.body.position.Y, 0f, 1.2f));
        Assert.All(bones, b => Assert.True(b.body.velocity.Length() < 0.5f, $"{b.body.name} still moving"));
    }

    [Fact]
    public void A_ragdoll_switched_on_after_its_person_walked_off_falls_from_where_the_person_now_stands()
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var (ragdoll, bones) = Build(new Vector3(0f, 1f, 0f));
        f.Step(20);

        // The person walks 10 m while the bones rest, unread by the step; switched on, they start from the rig.
        ragdoll.transform.position = new Vector3(10f, 1f, 0f);
        f.Step(20);
        var posed = bones.Select(b => b.body.transform.position).ToList();
        ragdoll.SetActive(true);
        // One step of falling moves a bone by millimetres, while a bone left at the old place
        // would be about 10 m off, so 0.1 m separates the two cases.
        f.Step();

        for (var i = 0; i < bones.Count; i++)
            Assert.True(Vector3.Distance(posed[i], bones[i].body.position) < 0.1f,
                $"{bones[i].body.name} started at {bones[i].body.position}, the rig held it at {posed[i]}");
        f.Step(150);
        Assert.All(bones, b => Assert.InRange(b.body.position.X, 8.5f, 11.5f));
        Assert.All(bones, b => Assert.True(b.joint?.isActive ?? true));
    }
}
