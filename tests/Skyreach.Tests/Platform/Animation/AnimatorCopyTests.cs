/*
 * Checks the animator's table of bones and what Object.Instantiate carries over to a copied
 * animator. Both tests run on an AnimatorStage with a one-state controller and register a child
 * object as the head bone. The copy shares the controller and the root motion setting, but starts
 * with default parameters, time zero and bones from its own hierarchy.
 */
using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Animation;

public class AnimatorCopyTests
{
    private static AnimatorController Controller()
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddFloat("Forward");
        b.AddLayer("Base Layer").AddState("Grounded", 1f, loop: true);
        return b.Build();
    }

    [Fact]
    public void Bones_are_handed_out_while_they_live()
    {
        using var s = new AnimatorStage(Controller());
        var head = new GameObject("Head", s.Object.transform);
        s.Animator.SetBoneTransform(HumanBodyBones.Head, head.transform);

        Assert.Same(head.transform, s.Animator.GetBoneTransform(HumanBodyBones.Head));
        Assert.Null(s.Animator.GetBoneTransform(HumanBodyBones.LeftFoot));

        // DestroyImmediate takes effect at once, so the next lookup must give null although nobody
        // cleared the table entry.
        Object.DestroyImmediate(head);
        Assert.Null(s.Animator.GetBoneTransform(HumanBodyBones.Head));
        Assert.False(s.Animator.isHuman);
    }

    [Fact]
    public void A_copy_plays_the_same_controller_from_the_start_with_its_own_bones()
    {
        using var s = new AnimatorStage(Controller());
        var head = new GameObject("Head", s.Object.transform);
        s.Animator.SetBoneTransform(HumanBodyBones.Head, head.transform);
        s.Animator.applyRootMotion = true;
        s.Animator.SetFloat("Forward", 1f);
        // Moves the original to 0.375, so that a copy which inherited the time would be noticed.
        s.Step(3);

        var copy = Object.Instantiate(s.Object, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;

        Assert.Same(s.Animator.runtimeAnimatorController, copy.runtimeAnimatorController);
        Assert.True(copy.applyRootMotion);
        Assert.Equal(0f, copy.GetFloat("Forward"));
        Assert.Equal(0f, copy.GetCurrentAnimatorStateInfo(0).normalizedTime);
        var copiedHead = copy.GetBoneTransform(HumanBodyBones.Head)!;
        Assert.NotSame(head.transform, copiedHead);
        Assert.True(copiedHead.IsChildOf(copy.transform));

        // One host advances both animators by 0.25: the copy goes from 0 to 0.25 and the original
        // from 0.375 to 0.625.
        s.Step(2);
        Assert.Equal(0.25f, copy.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0.625f, s.Time());
    }
}
