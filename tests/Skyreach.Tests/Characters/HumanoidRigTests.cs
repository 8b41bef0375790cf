/*
 * Checks that the rig builds a skeleton with a skinned body and poses it from the animator's
 * parameters. Character makes an object with the player's controller and a rig; a test then sets
 * parameters, steps the host at 50 frames a second, and reads bone transforms or the vertices as
 * drawn. Extent bakes the skinned mesh for the height checks, with Top and Sole built on it.
 * Further tests cover copies of an inactive template, a disabled animator, and the memory
 * allocated while a crowd is posed. Each test has its own host, disposed afterwards.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Characters;

public class HumanoidRigTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 3, frameTime: 1f / 50f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The animator goes on before the rig, which takes the one it finds and adds its own where
    /// there is none. Bones and body exist as soon as this returns, before a host step.
    /// </summary>
    private static (GameObject go, Animator animator, HumanoidRig rig) Character(string name = "Hero")
    {
        var go = new GameObject(name);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Player;
        var rig = go.AddComponent<HumanoidRig>();
        return (go, animator, rig);
    }

    /// <summary>The lowest and highest point, as drawn now, of the body vertices that follow only this bone.</summary>
    private static (float bottom, float top) Extent(HumanoidRig rig, HumanBodyBones bone)
    {
        var body = rig.Body!;
        var mesh = body.sharedMesh!;
        var baked = new Vector3[mesh.vertexCount];
        body.BakeMesh(baked, new Vector3[mesh.vertexCount]);
        var (bottom, top) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < baked.Length; i++)
        {
            var w = mesh.boneWeights[i];
            // Vertices shared between two bones are left out, since they also move with the
            // neighbouring bone and would blur the measurement. If none qualify, the result stays
            // at its starting values, with bottom above top.
            if (w.boneIndex0 != (int)bone || w.weight0 < 1f) continue;
            bottom = MathF.Min(bottom, baked[i].Y);
            top = MathF.Max(top, baked[i].Y);
        }
        return (bottom, top);
    }

    private static float Top(HumanoidRig rig, HumanBodyBones bone) => Extent(rig, bone).top;

    /// <summary>
    /// Takes the lower foot, so a foot lifted in mid-stride does not count as leaving the ground.
    /// </summary>
    private static float Sole(HumanoidRig rig) =>
        MathF.Min(Extent(rig, HumanBodyBones.LeftFoot).bottom, Extent(rig, HumanBodyBones.RightFoot).bottom);

    [Fact]
    public void The_rig_builds_every_bone_with_part_of_the_body_on_it_and_hands_them_to_the_animator()
    {
        var (go, animator, rig) = Character();
        var body = rig.Body!;

        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            // The animator, the rig and the skinned body must hold the very same transform for a
            // bone. If one kept another, the body would follow bones that the animation does not
            // move.
            var t = animator.GetBoneTransform(bone);
            Assert.NotNull(t);
            Assert.Equal(bone.ToString(), t.gameObject.name);
            Assert.Same(rig.GetBone(bone), t);
            Assert.Same(t, body.bones[(int)bone]);
            Assert.True(body.sharedMesh!.BoneBounds()[(int)bone].size.Y > 0.02f, $"no body on {bone}");
        }
        Assert.Same(go, body.gameObject);
        Assert.Same(CharacterMesh.Material, body.sharedMaterial);
        // Pins the chain of parents from hips to head by object name, so renaming a bone or
        // putting one in between fails here.
        Assert.Same(go.transform.Find("Hips/Spine/Chest/Neck/Head"), animator.GetBoneTransform(HumanBodyBones.Head));
        Assert.Same(animator.GetBoneTransform(HumanBodyBones.RightHand), rig.WeaponHolder!.parent);
        Assert.Equal("WeaponHolder", rig.WeaponHolder.gameObject.name);
        Assert.True(animator.isHuman);
    }

    [Fact]
    public void Standing_the_character_is_one_point_eight_metres_tall_with_its_feet_on_its_origin()
    {
        var (go, _, rig) = Character();
        // Moves the origin away from zero to show that the heights below are in world space: 2 m
        // of ground plus 1.8 m of body is 3.8.
        go.transform.position = new Vector3(5f, 2f, -3f);

        host.Step(10);

        Assert.Equal(3.8f, Top(rig, HumanBodyBones.Head), 1);
        Assert.Equal(2f, Sole(rig), 1);
        // Tighter than the line above, which rounds to one decimal and so accepts anything from
        // about 1.95 to 2.05.
        Assert.InRange(Sole(rig), 1.97f, 2.03f);
    }

    [Fact]
    public void Walking_swings_the_feet_in_turn_and_keeps_one_on_the_ground()
    {
        var (_, animator, rig) = Character();
        animator.SetFloat("Forward", 0.5f);
        var leftAhead = 0;
        var rightAhead = 0;

        for (var i = 0; i < 100; i++)
        {
            host.Step();
            var l = rig.GetBone(HumanBodyBones.LeftFoot)!.position.Z;
            var r = rig.GetBone(HumanBodyBones.RightFoot)!.position.Z;
            // The 0.2 m margin leaves out the frames in which the feet pass each other, so a
            // shuffle would count for neither side.
            if (l > r + 0.2f) leftAhead++;
            if (r > l + 0.2f) rightAhead++;
            Assert.InRange(Sole(rig), -0.03f, 0.03f);
        }

        Assert.True(leftAhead > 10 && rightAhead > 10, $"left ahead {leftAhead} frames, right ahead {rightAhead}");
    }

    [Fact]
    public void Crouching_lowers_the_head_and_keeps_the_feet_down()
    {
        var (_, animator, rig) = Character();
        host.Step(5);
        var standing = Top(rig, HumanBodyBones.Head);

        animator.SetBool("Crouch", true);
        host.Step(30);

        // Compares with the height measured on this same body just before, so the test does not
        // depend on the character's exact size.
        Assert.True(Top(rig, HumanBodyBones.Head) < standing - 0.4f);
        Assert.InRange(Sole(rig), -0.03f, 0.05f);
    }

    [Fact]
    public void Gliding_lays_the_body_flat_with_the_arms_spread()
    {
        var (_, animator, rig) = Character();
        animator.SetBool("OnGround", false);
        animator.SetBool("isGliding", true);
        host.Step(40);

        var hips = rig.GetBone(HumanBodyBones.Hips)!.position;
        var neck = rig.GetBone(HumanBodyBones.Neck)!.position;
        var along = Vector3.Normalize(neck - hips);
        // A unit vector with Z above 0.9 lies within about 26 degrees of straight ahead.
        Assert.True(along.Z > 0.9f, $"trunk points {along}");
        // Right minus left keeps the sign, so crossed arms would give a negative span and fail as
        // well.
        var span = rig.GetBone(HumanBodyBones.RightHand)!.position.X - rig.GetBone(HumanBodyBones.LeftHand)!.position.X;
        Assert.True(span > 1.2f, $"hands {span} m apart");
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, -1f)]
    public void A_jump_flips_forward_or_backward_by_the_flip_drawn_at_take_off(int flip, float direction)
    {
        var (_, animator, rig) = Character();
        host.Step(3);
        animator.SetBool("OnGround", false);
        animator.SetFloat("Jump", 12f);
        animator.SetInteger("flip", flip);
        // This single step lets the rig take up the flip before the value is overwritten; without
        // it, the rig would see only the 3.
        host.Step();
        // The motor redraws the flip every step in the air; the rig keeps the one it started.
        animator.SetInteger("flip", 3);

        var lowest = 1f;
        var leanAtQuarter = 0f;
        for (var i = 0; i < 45; i++)
        {
            host.Step();
            var up = rig.GetBone(HumanBodyBones.Hips)!.up;
            Assert.True(MathF.Abs(up.X) < 0.2f, $"a {flip} flip rolls sideways: {up}");
            // Zero means "not taken yet". The first frame in which the hips tip past about 73
            // degrees stores their forward lean, positive when the top goes forward, and later
            // frames leave it alone. If the body never tips that far, the sign stays 0 and matches
            // neither direction.
            if (leanAtQuarter == 0f && up.Y < 0.3f) leanAtQuarter = up.Z;
            lowest = MathF.Min(lowest, up.Y);
        }

        // The body goes head over heels, its top first toward the way it turns, and lands upright.
        Assert.True(lowest < -0.9f, $"lowest hips up.y {lowest}");
        Assert.Equal(direction, MathF.Sign(leanAtQuarter));
        // OnGround is still false here, so the body must be upright because the flip has run its
        // course, within 46 frames or about 0.9 s.
        Assert.True(rig.GetBone(HumanBodyBones.Hips)!.up.Y > 0.99f);
    }

    [Fact]
    public void The_pistol_layer_raises_the_right_arm_ahead_by_its_weight()
    {
        var (_, animator, rig) = Character();
        host.Step(5);
        var hand = rig.GetBone(HumanBodyBones.RightHand)!;
        var shoulder = rig.GetBone(HumanBodyBones.RightUpperArm)!;
        Assert.True(hand.position.Y < shoulder.position.Y - 0.4f);

        animator.SetLayerWeight(1, 1f);
        // One frame is enough: the pose has to follow the layer weight directly, with no easing
        // in.
        host.Step();

        Assert.Equal(shoulder.position.Y, hand.position.Y, 1);
        Assert.True(hand.position.Z > shoulder.position.Z + 0.45f);
        // The left hand stays down, which shows that the layer moves the right arm and leaves the
        // other to the base pose.
        Assert.True(rig.GetBone(HumanBodyBones.LeftHand)!.position.Y < shoulder.position.Y - 0.4f);
    }

    [Fact]
    public void Sitting_in_a_car_puts_the_pelvis_at_seat_height()
    {
        var (_, animator, rig) = Character();
        animator.SetFloat("CarStatus", 4f);
        animator.SetBool("DriveCar", true);
        animator.Play("Drive Car");

        host.Step(3);

        Assert.Equal(HumanoidPoses.SeatHeight, rig.GetBone(HumanBodyBones.Hips)!.position.Y, 2);
    }

    [Fact]
    public void A_template_built_before_it_wakes_gives_copies_their_own_bones_and_looks()
    {
        // Templates are inactive: the rig is built by hand and its Awake never runs.
        var template = new GameObject("Template");
        template.SetActive(false);
        var templateAnimator = template.AddComponent<Animator>();
        var rig = template.AddComponent<HumanoidRig>();
        rig.Build();
        // The second call must change nothing; the child count below would otherwise show a second
        // skeleton.
        rig.Build();
        Assert.Equal(1, template.transform.childCount);
        Assert.NotNull(templateAnimator.GetBoneTransform(HumanBodyBones.Head));

        var copy = Object.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        copy.SetActive(true);
        var copyRig = copy.GetComponent<HumanoidRig>()!;
        // Must be read before ApplyLook: a copy shares the template's mesh until it is given a
        // look of its own.
        Assert.Same(rig.Body!.sharedMesh, copyRig.Body!.sharedMesh);
        var plain = CharacterLooks.Plain;
        copyRig.ApplyLook(plain with { Shirt = plain.Shirt with { Color = Color.red } });
        host.Step(2);

        // Waking the copy must reuse the skeleton it was cloned with and not build another beside
        // it.
        Assert.Equal(1, copy.transform.childCount);
        var head = copy.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Head)!;
        Assert.True(head.IsChildOf(copy.transform));
        Assert.Same(copyRig.GetBone(HumanBodyBones.Head), head);
        Assert.True(copyRig.WeaponHolder!.IsChildOf(copy.transform));
        foreach (var bone in copyRig.Body.bones) Assert.True(bone!.IsChildOf(copy.transform));
        Assert.Same(copy, copyRig.Body.gameObject);
        Assert.Contains(Color.red, copyRig.Body.sharedMesh!.colors);
        // The new look gives the copy a separate mesh. Painting the shared one would have
        // recoloured the template and its other copies.
        Assert.DoesNotContain(Color.red, rig.Body.sharedMesh!.colors);
        Assert.Same(rig.Body.sharedMaterial, copyRig.Body.sharedMaterial);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_bones_where_they_are()
    {
        var (_, animator, rig) = Character();
        animator.SetFloat("Forward", 1f);
        host.Step(10);
        animator.enabled = false;
        var thigh = rig.GetBone(HumanBodyBones.LeftUpperLeg)!.localRotation;

        host.Step(10);

        // Exact equality, without a tolerance. The walk set above would turn the thigh if the rig
        // still posed it.
        Assert.Equal(thigh, rig.GetBone(HumanBodyBones.LeftUpperLeg)!.localRotation);
    }

    [Fact]
    public void The_rig_adds_an_animator_when_its_object_has_none()
    {
        var go = new GameObject("Bare");
        go.AddComponent<HumanoidRig>();

        Assert.NotNull(go.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Head));
    }

    /// <summary>
    /// Takes the punch event and just counts it. Adding to a list could allocate as it grew and
    /// would spoil the measurement.
    /// </summary>
    private sealed class Fists : Behaviour
    {
        public int blows;

        public void ApplyDamageToTarget(float damage) => blows++;
    }

    [Fact]
    public void Posing_a_crowd_allocates_nothing_in_a_steady_frame()
    {
        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var (go, animator, _) = Character($"Person{i}");
            go.AddComponent<Fists>();
            // Spreads the crowd over speeds 0, 0.5 and 1 and alternates the raised layer between 1
            // and 2: person 4 gets speed 0.5 and layer 1.
            animator.SetFloat("Forward", i % 3 * 0.5f);
            animator.SetLayerWeight(1 + i % 2, 1f);
            animators.Add(animator);
        }
        Play(animators); // the first blows and jumps fill the engine's caches

        var allocated = Allocations.Quietest(() =>
        {
            // The counter covers the current thread alone, so the difference is what this call to
            // Play allocated here.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play(animators);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        // Guards against an empty success: without blows landing, zero bytes could just mean that
        // nothing happened.
        Assert.Contains(animators, a => a.GetComponent<Fists>()!.blows > 1);
    }

    /// <summary>
    /// Sixty frames of mixed motion. The crowd leaves the ground at frame 0, lands at 20 and leaves
    /// again at 40, while frames 0, 15, 30 and 45 send a punch to persons 0, 15, 10 and 5 of the
    /// twenty. Repeated calls follow the same script, so the warm-up covers the motions that are
    /// measured later.
    /// </summary>
    private void Play(List<Animator> animators)
    {
        for (var f = 0; f < 60; f++)
        {
            // Some jump, some land, some punch: blends and several poses per frame.
            if (f % 20 == 0) foreach (var a in animators) a.SetBool("OnGround", f % 40 != 0);
            if (f % 15 == 0) animators[f % animators.Count].SetTrigger("meleeAttack");
            host.Step();
        }
    }
}
