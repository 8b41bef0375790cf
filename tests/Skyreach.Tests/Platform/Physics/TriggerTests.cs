/*
 * Moves colliders in and out of trigger volumes and checks which enter, stay and exit messages
 * reach the ContactLog on either side, and in which step. A test opens a PhysicsFixture before it
 * makes any object, places volumes and balls, attaches logs and then calls Step, which is what
 * produces the messages. Folded is compared where the order of phases matters, and Texts where the
 * single messages or their number do. Clearing a log between phases leaves just the messages of
 * the next steps to compare.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>
    /// Makes a solid static box and then turns it into a trigger, so callers must not step in
    /// between. The size is a full edge length: the default box reaches 0.5 m from its centre.
    /// </summary>
    private static BoxCollider Volume(Vector3 center, float size = 1f)
    {
        var c = PhysicsFixture.StaticBox("Volume", center, new Vector3(size));
        c.isTrigger = true;
        return c;
    }

    /// <summary>
    /// Kinematic, so gravity leaves the ball where the test puts it and it moves just when told to.
    /// The 0.25 m radius is built into the distances the tests expect.
    /// </summary>
    private static Rigidbody KinematicBall(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        return rb;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_body_crossing_a_static_trigger_enters_stays_and_exits_once(bool byMovePosition)
    {
        using var f = new PhysicsFixture();
        var volume = Volume(Vector3.Zero);
        var volumeLog = volume.gameObject.AddComponent<ContactLog>();
        var ball = KinematicBall("Ball", new Vector3(-3f, 0f, 0f));
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        // Steps once with the ball still 2.25 m short of overlapping, so the crossing starts from
        // a world that already knows both colliders.
        f.Step();

        // 0.1 m per step from x = −3 to x = +3; the ball overlaps the unit box while |x| < 0.75.
        var insideSteps = new List<int>();
        for (var i = 1; i <= 60; i++)
        {
            var x = -3f + 0.1f * i;
            if (byMovePosition) ball.MovePosition(new Vector3(x, 0f, 0f));
            else ball.transform.position = new Vector3(x, 0f, 0f);
            f.Step();
            // The frame count has moved on by the time Step returns, so one less names the frame
            // just run. The positions that count are x = −0.7 to +0.7, steps 23 to 37, which makes
            // 15.
            if (MathF.Abs(x) < 0.75f - 1e-4f) insideSteps.Add(Time.frameCount - 1);
        }

        Assert.Equal(["OnTriggerEnter Ball", "OnTriggerStay Ball", "OnTriggerExit Ball"], volumeLog.Folded());
        Assert.Equal(["OnTriggerEnter Volume", "OnTriggerStay Volume", "OnTriggerExit Volume"], ballLog.Folded());
        // One enter and a stay for every later inside step must add up to the inside steps: 1 + 14
        // = 15.
        Assert.Equal(insideSteps.Count, volumeLog.Texts().Count(t => t != "OnTriggerExit Ball"));
        Assert.Equal(insideSteps[0], volumeLog.entries[0].frame);
        // The exit belongs to the first step outside, at x = 0.8, and not to the last one inside.
        Assert.Equal(insideSteps[^1] + 1, volumeLog.entries[^1].frame);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(300)]
    public void A_kinematic_trigger_crossing_static_triggers_meets_only_the_one_in_its_way(int volumes)
    {
        using var f = new PhysicsFixture();
        // A row of small static triggers 4 m apart along z; the ball crosses the first one along x.
        var logs = new List<ContactLog>();
        for (var i = 0; i < volumes; i++) logs.Add(Volume(new Vector3(0f, 0f, 4f * i)).gameObject.AddComponent<ContactLog>());
        var ball = KinematicBall("Ball", new Vector3(-3f, 0f, 0f));
        // Makes both sides triggers, so this also checks that two triggers report each other when
        // one has a kinematic body.
        ball.GetComponent<SphereCollider>()!.isTrigger = true;
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        f.Step();

        for (var i = 1; i <= 60; i++)
        {
            ball.MovePosition(new Vector3(-3f + 0.1f * i, 0f, 0f));
            f.Step();
        }

        Assert.Equal(["OnTriggerEnter Ball", "OnTriggerStay Ball", "OnTriggerExit Ball"], logs[0].Folded());
        Assert.Equal(["OnTriggerEnter Volume", "OnTriggerStay Volume", "OnTriggerExit Volume"], ballLog.Folded());
        // With one volume there is nothing left to check here; with 300 the nearest neighbour
        // stays 3.25 m clear of the ball.
        Assert.All(logs.Skip(1), l => Assert.Empty(l.entries));
    }

    [Fact]
    public void A_collider_switched_off_or_destroyed_inside_a_trigger_exits_it()
    {
        using var f = new PhysicsFixture();
        // Reaches 2 m from the centre, so both balls at x = ±1 lie well inside while staying 1.5 m
        // apart from each other.
        var volume = Volume(Vector3.Zero, 4f);
        var log = volume.gameObject.AddComponent<ContactLog>();
        var a = KinematicBall("A", new Vector3(-1f, 0f, 0f));
        var b = KinematicBall("B", new Vector3(1f, 0f, 0f));
        f.Step(2);
        // The first step gives both enters and the second both stays, with A ahead of B each time.
        Assert.Equal(["OnTriggerEnter A", "OnTriggerEnter B", "OnTriggerStay A", "OnTriggerStay B"], log.Texts());

        log.entries.Clear();
        a.GetComponent<SphereCollider>()!.enabled = false;
        Object.Destroy(b.gameObject);
        f.Step();
        // B is removed at the end of this frame, so it is still inside during this frame's step.
        Assert.Equal(["OnTriggerExit A", "OnTriggerStay B"], log.Texts());
        log.entries.Clear();
        f.Step();
        Assert.Equal(["OnTriggerExit B"], log.Texts());

        log.entries.Clear();
        // The ball has not moved since it was switched off, so being enabled is enough to count as
        // a fresh enter.
        a.GetComponent<SphereCollider>()!.enabled = true;
        f.Step();
        Assert.Equal(["OnTriggerEnter A"], log.Texts());
    }

    [Fact]
    public void Triggers_never_push_and_report_to_the_body_object_of_a_child_collider()
    {
        using var f = new PhysicsFixture();
        var slab = PhysicsFixture.StaticBox("Slab", new Vector3(0f, 5f, 0f), new Vector3(6f, 0.5f, 6f));
        slab.isTrigger = true;
        var body = new GameObject("Faller");
        body.transform.position = new Vector3(0f, 8f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<ContactLog>();
        // The collider sits on a child without a Rigidbody of its own, so its contacts belong to
        // the parent's body. Logs on both objects show that both are told.
        var part = new GameObject("Part", body.transform);
        part.AddComponent<BoxCollider>();
        var partLog = part.AddComponent<ContactLog>();
        f.Step(60);

        // 1.2 s of free fall from 8 m: nothing held it up on the way through the slab.
        Assert.True(rb.position.Y < 8f - 0.5f * 9.81f * 1.1f * 1.1f, $"held at {rb.position}");
        Assert.Equal(["OnTriggerEnter Slab", "OnTriggerStay Slab", "OnTriggerExit Slab"], bodyLog.Folded());
        Assert.Equal(bodyLog.Texts(), partLog.Texts());
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        using var f = new PhysicsFixture();
        var volume = Volume(Vector3.Zero, 4f);
        var log = volume.gameObject.AddComponent<ContactLog>();
        // Lies wholly inside the volume, so the overlap is certain and the silence can come just
        // from neither side having a body.
        PhysicsFixture.StaticBox("Rock", Vector3.Zero, Vector3.One);
        f.Step(5);
        Assert.Empty(log.entries);
    }

    /// <summary>
    /// The rule: switching a collider off inside a trigger ends the overlap, and both sides hear the exit at the next
    /// step, as if the collider had left; switching it on again inside enters afresh. A deactivated object hears
    /// nothing, but the side that stays does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_switched_off_inside_a_trigger_exits_it_and_enters_again_when_switched_on(bool deactivateObject)
    {
        using var f = new PhysicsFixture();
        var volume = Volume(Vector3.Zero, 2f);
        var volumeLog = volume.gameObject.AddComponent<ContactLog>();
        var ball = KinematicBall("Ball", Vector3.Zero);
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var sphere = ball.GetComponent<SphereCollider>()!;
        f.Step(3);

        if (deactivateObject) ball.gameObject.SetActive(false);
        else sphere.enabled = false;
        f.Step(3);
        // Both ways of switching off must look the same from the volume's side.
        Assert.Equal(["OnTriggerEnter Ball", "OnTriggerStay Ball", "OnTriggerExit Ball"], volumeLog.Folded());
        Assert.Equal(deactivateObject
            ? ["OnTriggerEnter Volume", "OnTriggerStay Volume"]
            : ["OnTriggerEnter Volume", "OnTriggerStay Volume", "OnTriggerExit Volume"], ballLog.Folded());

        if (deactivateObject) ball.gameObject.SetActive(true);
        else sphere.enabled = true;
        f.Step(2);
        // Reads the message right after the last exit, which the check above has shown to exist.
        // Of the two steps since, the first must enter and the second stay.
        Assert.Equal("OnTriggerEnter Ball", volumeLog.Texts()[volumeLog.Texts().LastIndexOf("OnTriggerExit Ball") + 1]);
        Assert.Equal("OnTriggerStay Ball", volumeLog.Texts()[^1]);
    }
}
