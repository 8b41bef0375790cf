/*
 * Feeds a rigid body NaN and infinite values in five ways and checks that the physics step puts it
 * back to its last good state. Break does the damage for a named way, and the test runs once for
 * each name in Breaks. A second body in the same world shows that the rest keeps moving and is not
 * blamed in the log.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Physics;

public class BrokenBodyTests
{
    /// <summary>
    /// The names must match the cases in Break. One without a case would damage nothing, and the
    /// test would then fail for want of a warning.
    /// </summary>
    public static TheoryData<string> Breaks => new() { "position", "rotation", "velocity", "spin", "kinematic move" };

    private static void Break(Rigidbody body, string how)
    {
        switch (how)
        {
            case "position": body.transform.position = new Vector3(float.NaN, 1f, 0f); break;
            case "rotation": body.transform.rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "velocity": body.velocity = new Vector3(0f, float.PositiveInfinity, 0f); break;
            case "spin": body.angularVelocity = new Vector3(float.NaN, 0f, 0f); break;
            case "kinematic move":
                // The body is made kinematic first, so that the bad value arrives as the target of
                // a kinematic move. It stays kinematic for the rest of the test.
                body.isKinematic = true;
                body.MovePosition(new Vector3(0f, float.NegativeInfinity, 0f));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_body_given_a_value_that_is_not_a_number_goes_back_to_its_last_good_state_and_is_reported_once(string how)
    {
        using var f = new PhysicsFixture();
        PhysicsFixture.Ground();
        var crate = PhysicsFixture.DynamicBox("Crate", new Vector3(2f, 0.5f, -1f));
        var bystander = PhysicsFixture.DynamicBox("Bystander", new Vector3(-2f, 3f, 0f));
        f.Step(60);
        // Taken after 60 steps, so the state to return to is the settled one and not the place
        // where the crate was created.
        var rest = crate.position;

        // Broken three times over: the solver never sees it, the game goes on and says so once.
        for (var i = 0; i < 3; i++)
        {
            Break(crate, how);
            f.Step(5);
        }

        Assert.True(Vector3.Distance(rest, crate.position) < 0.01f, $"the crate is at {crate.position}, it rested at {rest}");
        Assert.True(float.IsFinite(crate.rotation.W) && float.IsFinite(crate.velocity.Y) && float.IsFinite(crate.angularVelocity.X));
        Assert.Equal(crate.position, crate.transform.position);
        // Three breaks must leave a single warning, and it has to name the crate.
        Assert.Single(f.Host.Log.Entries, e => e.level == LogLevel.Warning && e.text.Contains("'Crate'", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.text.Contains("Bystander", StringComparison.Ordinal));
        // The rest of the world went on stepping.
        Assert.True(bystander.position.Y < 0.6f, $"the bystander hangs at {bystander.position}");
    }
}
