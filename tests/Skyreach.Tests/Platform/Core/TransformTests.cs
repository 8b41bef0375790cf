/*
 * Checks how world poses follow from local ones through a hierarchy, and how reparenting, rotation
 * and path look-ups behave. Most cases start from Rig, a turned and scaled parent with one child,
 * so that a mistake in the order of scale, rotation and translation shows in the numbers. Several
 * tests read a pose or a version before moving something, because world poses are cached and a
 * stale cache only shows after such a read.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A parent at (10, 0, 0), turned 90° to the right and scaled ×2, with a child one unit ahead of it.</summary>
    private static (Transform parent, Transform child) Rig()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = Rot.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", parent).transform;
        child.localPosition = new Vector3(0f, 0f, 1f);
        return (parent, child);
    }

    [Fact]
    public void A_child_is_placed_by_its_parents_position_rotation_and_scale()
    {
        var (parent, child) = Rig();

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by 10 along X,
        // giving (12, 0, 0).
        Near(new Vector3(12f, 0f, 0f), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(-Vector3.UnitZ, child.right);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        // Directions ignore scale: a unit vector stays one unit long under a parent scaled by 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(2f, 2f, 2f), child.lossyScale);
    }

    [Fact]
    public void Moving_a_parent_moves_the_cached_world_pose_of_everything_below()
    {
        var (parent, child) = Rig();
        var grandchild = new GameObject("grandchild", child).transform;
        grandchild.localPosition = new Vector3(0f, 1f, 0f);
        // This read fills the cache; without it the later asserts could pass on a pose worked out
        // for the first time.
        _ = grandchild.position;
        var version = grandchild.version;

        parent.position = new Vector3(0f, 5f, 0f);
        parent.rotation = Quaternion.Identity;

        Near(new Vector3(0f, 5f, 2f), child.position);
        Near(new Vector3(0f, 7f, 2f), grandchild.position);
        Assert.True(grandchild.version > version);
    }

    /// <summary>
    /// The four cases cross how the grandchild was looked at with which ancestor moves. A mark that
    /// only travels down when a pose was read, or only from the direct parent, would fail in one of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Every_move_after_a_look_shows_below_however_the_moves_before_went_unseen(bool lookAtPose, bool throughTheMiddle)
    {
        var (parent, child) = Rig();
        var grandchild = new GameObject("grandchild", child).transform;
        grandchild.localPosition = new Vector3(0f, 1f, 0f);
        for (var move = 1; move <= 3; move++)
        {
            // A look, by pose or by version, then two moves nobody sees in between.
            if (lookAtPose) _ = grandchild.position;
            // Reading the version counts as a look too, so it has to re-arm the change notice even
            // when no pose is read.
            var version = grandchild.version;
            var mover = throughTheMiddle ? child : parent;
            // Position and rotation are set with no read between them, so the second change lands
            // on an object already marked as moved.
            mover.position = new Vector3(move, 0f, 0f);
            mover.rotation = Quaternion.Identity;
            Assert.NotEqual(version, grandchild.version);
            // Under the parent's scale of 2: the child two units ahead of it, the grandchild two above the child.
            Near(new Vector3(move, 2f, throughTheMiddle ? 0f : 2f), grandchild.position);
        }
    }

    [Fact]
    public void A_child_taken_under_a_parent_moved_unseen_follows_the_parents_next_move()
    {
        var parent = new GameObject("parent").transform;
        var child = new GameObject("child").transform;
        parent.position = new Vector3(1f, 0f, 0f);
        // The child is looked at while the parent's own move is still unseen. Joining the two must
        // not leave the child out when the parent moves next.
        _ = child.version;
        child.SetParent(parent, false);
        var version = child.version;
        parent.position = new Vector3(5f, 0f, 0f);
        Assert.NotEqual(version, child.version);
        Near(new Vector3(5f, 0f, 0f), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var (parent, _) = Rig();
        var free = new GameObject("free").transform;
        free.position = new Vector3(10f, 0f, 4f);
        free.rotation = Rot.Euler(0f, 90f, 0f);

        free.SetParent(parent, worldPositionStays);

        Assert.Same(parent, free.parent);
        if (worldPositionStays)
        {
            // The free object lies 4 along world Z from the parent, which is the parent's left.
            // That is -4 on its local X, halved by the scale of 2 to -2; the local scale becomes
            // 0.5 for the same reason.
            Near(new Vector3(10f, 0f, 4f), free.position);
            Near(Vector3.UnitX, free.forward);
            Near(new Vector3(-2f, 0f, 0f), free.localPosition);
            Near(new Vector3(0.5f, 0.5f, 0.5f), free.localScale);
        }
        else
        {
            // The local numbers stay, so the world pose jumps: (10, 0, 4) doubles to (20, 0, 8),
            // turns to (8, 0, -20) and lands at (18, 0, -20).
            Near(new Vector3(10f, 0f, 4f), free.localPosition);
            Near(new Vector3(10f, 0f, 0f) + Vector3.Transform(new Vector3(20f, 0f, 8f), parent.rotation), free.position);
        }
    }

    [Fact]
    public void Unparenting_makes_a_root_of_the_active_scene()
    {
        var (parent, child) = Rig();

        // With no second argument the world pose is kept, so the child stays at (12, 0, 0)
        // although its parent's scale and turn no longer apply.
        child.SetParent(null);

        Assert.Null(child.parent);
        Assert.Same(child, child.root);
        Near(new Vector3(12f, 0f, 0f), child.position);
        Assert.Contains(child.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_its_own_descendant()
    {
        var (parent, child) = Rig();

        // Allowing this would close a loop in the hierarchy. The call throws and the existing link
        // stays as it was.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.parent);
    }

    [Fact]
    public void Rotate_turns_about_local_or_world_axes()
    {
        var t = new GameObject("t").transform;
        t.rotation = Rot.Euler(0f, 0f, 90f);   // rolled: local up points along −X

        t.Rotate(new Vector3(0f, 90f, 0f), Space.Self);
        var self = t.forward;
        // The first Rotate changed the rotation, so it is set back to give both spaces the same
        // start.
        t.rotation = Rot.Euler(0f, 0f, 90f);
        t.Rotate(new Vector3(0f, 90f, 0f), Space.World);

        // About its own up (world −X) forward swings to world up; about world up it turns right.
        Near(Vector3.UnitY, self);
        Near(Vector3.UnitX, t.forward);
    }

    [Fact]
    public void LookAt_and_eulerAngles_agree_with_the_world_conventions()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1f, 1f, 1f);

        // The target is one unit below and one ahead, hence a pitch of 45 degrees and no yaw.
        t.LookAt(new Vector3(1f, 0f, 2f));
        Assert.Equal(45f, t.eulerAngles.X, 3);   // looking down is a positive pitch
        Assert.Equal(0f, t.eulerAngles.Y, 3);

        t.LookAt(new Vector3(0f, 1f, 1f));
        Assert.Equal(270f, t.eulerAngles.Y, 3);  // to the left, read back in 0..360

        // Negative angles are accepted on the way in, though reading gives 270 for the same
        // heading.
        t.eulerAngles = new Vector3(0f, -90f, 0f);
        Near(-Vector3.UnitX, t.forward);
    }

    [Fact]
    public void Find_follows_a_path_of_child_names()
    {
        var (parent, child) = Rig();
        var tip = new GameObject("tip", child).transform;

        // The path starts below the transform it is called on, while GetPath starts with the
        // root's own name.
        Assert.Same(child, parent.Find("child"));
        Assert.Same(tip, parent.Find("child/tip"));
        Assert.Null(parent.Find("child/none"));
        Assert.Equal("parent/child/tip", tip.gameObject.GetPath());
    }
}
