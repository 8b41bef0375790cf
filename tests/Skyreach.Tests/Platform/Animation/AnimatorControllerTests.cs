/*
 * Checks which definitions AnimatorControllerBuilder accepts and what the built controller
 * contains, without running an engine. The faults tried here pass through the builder calls
 * unnoticed and come to light in Build, which throws one exception whose message describes them.
 * The tests of faults therefore wrap just that call and search the message. The test of a valid
 * definition reads parameters, layers, states and events back from the finished controller. The
 * last test covers the name hash on its own.
 */
using Skyreach.Platform.Animation;

namespace Skyreach.Tests.Platform.Animation;

public class AnimatorControllerTests
{
    /// <summary>
    /// The first string picks the fault and must match a label in the switches below letter for
    /// letter. A label that matches nothing adds no fault, so the test would fail for want of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("zero length", "state 'Base Layer.Punch' has zero length")]
    [InlineData("negative length", "state 'Base Layer.Punch' has zero length")]
    [InlineData("missing destination", "goes to missing state 'Nowhere'")]
    [InlineData("missing source", "comes from missing state 'Nowhere'")]
    [InlineData("unknown parameter", "condition on unknown parameter 'Speed'")]
    [InlineData("Greater on a bool", "tests Bool parameter 'Grounded' with Greater, which is the wrong type of condition")]
    [InlineData("If on a float", "tests Float parameter 'Forward' with If, which is the wrong type")]
    [InlineData("Equals on a float", "tests Float parameter 'Forward' with Equals, which is the wrong type")]
    [InlineData("speed from a bool", "takes its speed from Bool parameter 'Grounded'")]
    [InlineData("no condition, no exit time", "has neither a condition nor an exit time")]
    [InlineData("duplicate parameter", "parameter 'Forward' is declared twice")]
    public void A_faulty_definition_fails_when_built_with_a_message_naming_the_fault(string fault, string message)
    {
        var b = new AnimatorControllerBuilder("Hero");
        b.AddFloat("Forward").AddBool("Grounded");
        var layer = b.AddLayer("Base Layer");
        layer.AddState("Idle", 1f, loop: true);
        // The two length cases are planted here and have no label in the next switch. Both expect
        // the same wording, so a length of -1 is also reported as "zero length".
        layer.AddState("Punch", fault switch { "zero length" => 0f, "negative length" => -1f, _ => 0.5f });
        switch (fault)
        {
            case "missing destination": layer.AddTransition("Idle", "Nowhere").If("Grounded"); break;
            case "missing source": layer.AddTransition("Nowhere", "Idle").If("Grounded"); break;
            case "unknown parameter": layer.AddTransition("Idle", "Punch").Greater("Speed", 1f); break;
            // The parameter exists, so the complaint must be about its type: Greater needs a
            // number to compare, and Grounded is a Bool.
            case "Greater on a bool": layer.AddTransition("Idle", "Punch").Greater("Grounded", 0f); break;
            case "If on a float": layer.AddTransition("Idle", "Punch").If("Forward"); break;
            case "Equals on a float": layer.AddTransition("Idle", "Punch").Equal("Forward", 1); break;
            // A state may take a speed factor from a parameter, which has to be a number, so
            // naming a Bool here is refused.
            case "speed from a bool": layer.AddState("Run", 1f).Speed(1f, "Grounded"); break;
            // Nothing is chained on purpose: without a condition or an exit time, nothing says
            // when the transition should fire.
            case "no condition, no exit time": layer.AddTransition("Idle", "Punch"); break;
            case "duplicate parameter": b.AddFloat("Forward"); break;
        }

        // Only Build sits inside the lambda, so an exception from an earlier builder call fails
        // the test instead of satisfying it.
        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains("Animator controller 'Hero' is not valid", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Plants three faults: Idle has zero length, and its one transition has both a missing
    /// destination and an unknown parameter. All three must appear in a single message, so
    /// validation has to collect faults and cannot stop at the first.
    /// </summary>
    [Fact]
    public void Every_fault_of_a_definition_is_listed_at_once()
    {
        var b = new AnimatorControllerBuilder("Hero");
        var layer = b.AddLayer("Base Layer");
        layer.AddState("Idle", 0f);
        layer.AddTransition("Idle", "Gone").If("Missing");

        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains("has zero length", e.Message);
        Assert.Contains("missing state 'Gone'", e.Message);
        Assert.Contains("unknown parameter 'Missing'", e.Message);
    }

    [Fact]
    public void A_valid_definition_keeps_its_parameters_layers_and_first_state_as_default()
    {
        var b = new AnimatorControllerBuilder("Hero");
        b.AddFloat("Forward", 0.5f).AddInt("flip", 2).AddBool("OnGround", true).AddTrigger("meleeAttack");
        // Asks for a base layer weight of 0.3, which the built controller must override with 1.
        var baseLayer = b.AddLayer("Base Layer", defaultWeight: 0.3f);
        // The events are added late first, at 0.9 and then 0.1. Reading them back as Early, Late
        // shows that they end up ordered by time and not by the order of the calls.
        baseLayer.AddState("Grounded", 1f, loop: true).AddEvent(0.9f, "Late").AddEvent(0.1f, "Early");
        baseLayer.AddState("Airborne", 0.8f);
        b.AddLayer("Aim", 0f, AnimatorLayerBlendingMode.Additive).AddState("Aim", 1f, loop: true);

        var c = b.Build();

        Assert.Equal(["Forward", "flip", "OnGround", "meleeAttack"], c.parameters.Select(p => p.name));
        Assert.Equal(0.5f, c.parameters[0].defaultFloat);
        Assert.Equal(2, c.parameters[1].defaultInt);
        Assert.True(c.parameters[2].defaultBool);
        Assert.Equal(AnimatorControllerParameterType.Trigger, c.parameters[3].type);
        Assert.Equal("Grounded", c.layers[0].defaultState.name);
        // The base layer always weighs 1; extra layers keep their own default and blend mode.
        Assert.Equal(1f, c.layers[0].defaultWeight);
        Assert.Equal(0f, c.layers[1].defaultWeight);
        Assert.Equal(AnimatorLayerBlendingMode.Additive, c.layers[1].blendingMode);
        Assert.Equal(1, c.LayerIndex("Aim"));
        // An unknown layer name gives -1 rather than an exception.
        Assert.Equal(-1, c.LayerIndex("Legs"));
        Assert.Equal(["Early", "Late"], c.layers[0].states[0].events.Select(e => e.functionName));
        // FindState takes the full "layer.state" path and must return the very object held in the
        // layer's state list, not an equal one.
        Assert.Same(c.layers[0].states[1], c.FindState("Base Layer.Airborne"));
    }

    /// <summary>
    /// Names differing only in case must hash differently. The expected constant in the last
    /// assertion is above int.MaxValue, and C# rejects such a constant cast to int unless it is
    /// marked unchecked.
    /// </summary>
    [Fact]
    public void Name_hashes_are_stable_and_tell_names_apart()
    {
        Assert.Equal(Animator.StringToHash("Forward"), Animator.StringToHash("Forward"));
        Assert.NotEqual(Animator.StringToHash("Forward"), Animator.StringToHash("forward"));
        // FNV-1a of the empty string: the hash never depends on the process.
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
    }
}
