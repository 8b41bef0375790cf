/*
 * Checks how an Animator stores and reports its parameters and layer weights while a controller is
 * assigned, removed or replaced. Each test builds the controller below, puts it on an
 * AnimatorStage and works through the animator's setters and getters. Steps are taken only where a
 * running state matters. Misuse is observed through the host's log, and the last test reads the
 * parameters from a JSON scene dump.
 */
using System.Text.Json;
using Skyreach.Platform;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Animation;

public class AnimatorParameterTests
{
    /// <summary>
    /// Several defaults differ from zero and false (Turn 0.25, flip 1, OnGround true, RifleAim
    /// weight 0.5), so a value restored to its default can be told from one that was merely
    /// cleared.
    /// </summary>
    private static AnimatorController Controller(string name = "Test")
    {
        var b = new AnimatorControllerBuilder(name);
        b.AddFloat("Forward").AddFloat("Turn", 0.25f).AddInt("flip", 1).AddBool("OnGround", true).AddTrigger("meleeAttack");
        b.AddLayer("Base Layer").AddState("Grounded", 1f, loop: true);
        b.AddLayer("PistolAim", 0f).AddState("Aim", 1f, loop: true);
        b.AddLayer("RifleAim", 0.5f).AddState("Aim", 1f, loop: true);
        return b.Build();
    }

    [Fact]
    public void A_damped_float_follows_a_critically_damped_curve_with_its_own_velocity_per_parameter()
    {
        using var s = new AnimatorStage(Controller());
        // These locals mirror the animator's own state. They start from the declared defaults, 0
        // and 0.25, and each parameter has its own velocity; sharing one would make the two curves
        // disturb each other.
        float forward = 0f, forwardVelocity = 0f, turn = 0.25f, turnVelocity = 0f;

        for (var i = 0; i < 12; i++)
        {
            s.Animator.SetFloat("Forward", 1f, 0.1f, 0.02f);
            s.Animator.SetFloat("Turn", -1f, 0.3f, 0.02f);
            forward = Mathf.SmoothDamp(forward, 1f, ref forwardVelocity, 0.1f, float.PositiveInfinity, 0.02f);
            turn = Mathf.SmoothDamp(turn, -1f, ref turnVelocity, 0.3f, float.PositiveInfinity, 0.02f);
            // The comparison is exact, without a tolerance, so the animator must do the same
            // arithmetic as SmoothDamp with unlimited speed, step by step.
            Assert.Equal(forward, s.Animator.GetFloat("Forward"));
            Assert.Equal(turn, s.Animator.GetFloat("Turn"));
        }
        // Still short of the target: damping is not a jump.
        Assert.InRange(s.Animator.GetFloat("Forward"), 0.9f, 0.999f);

        // The overload without a damping time jumps to the value at once, whatever velocity the
        // damped calls had built up.
        s.Animator.SetFloat("Forward", 0.3f);
        Assert.Equal(0.3f, s.Animator.GetFloat("Forward"));
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_warns_once_and_reads_as_the_default()
    {
        using var s = new AnimatorStage(Controller());

        // Repeats the misuse so that Assert.Single below proves something: the six calls naming
        // 'Speed', three writes and three reads, must leave one log entry.
        for (var i = 0; i < 3; i++)
        {
            s.Animator.SetFloat("Speed", 2f);
            Assert.Equal(0f, s.Animator.GetFloat("Speed"));
            // Forward exists but is a Float. The write is dropped, not converted, which is why
            // Forward still reads 0 at the end.
            s.Animator.SetInteger("Forward", 3);
        }
        Assert.False(s.Animator.GetBool("isGliding"));

        Assert.Single(s.Host.Log.Entries, e => e.text.Contains("parameter 'Speed' does not exist"));
        Assert.Single(s.Host.Log.Entries, e => e.text.Contains("parameter 'Forward' is of type Float, not Int"));
        Assert.Single(s.Host.Log.Entries, e => e.text.Contains("parameter 'isGliding' does not exist"));
        Assert.Equal(0f, s.Animator.GetFloat("Forward"));
    }

    [Fact]
    public void Parameters_can_be_reached_by_name_hash()
    {
        using var s = new AnimatorStage(Controller());
        var id = Animator.StringToHash("flip");

        // Writes through the hash and then reads by name and by hash, so both forms must reach the
        // same stored value.
        s.Animator.SetInteger(id, 3);

        Assert.Equal(3, s.Animator.GetInteger("flip"));
        Assert.Equal(3, s.Animator.GetInteger(id));
    }

    [Fact]
    public void Removing_the_controller_and_putting_one_back_starts_from_the_defaults()
    {
        var controller = Controller();
        using var s = new AnimatorStage(controller);
        s.Animator.SetFloat("Forward", 1f);
        s.Animator.SetBool("OnGround", false);
        s.Animator.SetLayerWeight(1, 1f);
        s.Step(3);

        // With no controller the getters must still answer: 0 for a float, no layers, and state
        // info for layer 0 that matches no name. Stepping in this condition must not throw either.
        s.Animator.runtimeAnimatorController = null;
        s.Step(2);
        Assert.Equal(0f, s.Animator.GetFloat("Forward"));
        Assert.Equal(0, s.Animator.layerCount);
        Assert.False(s.Animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));

        // This is the same controller object as before, yet the null in between discarded the
        // running state. Forward returns to 0, OnGround to true, the weight of layer 1 to 0 and
        // the clip to its start.
        s.Animator.runtimeAnimatorController = controller;
        Assert.Equal(0f, s.Animator.GetFloat("Forward"));
        Assert.True(s.Animator.GetBool("OnGround"));
        Assert.Equal(0f, s.Animator.GetLayerWeight(1));
        Assert.Equal(0f, s.Time());
        // No warning is logged for calls made while no controller is set.
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.text.Contains("does not exist"));
    }

    [Fact]
    public void Assigning_the_same_controller_again_keeps_the_running_state()
    {
        var controller = Controller();
        using var s = new AnimatorStage(controller);
        s.Animator.SetFloat("Forward", 1f);
        s.Step(2);

        // Assigning the controller that is already set must change nothing, so Forward stays 1 and
        // the clip stays at the 0.25 reached after two frames.
        s.Animator.runtimeAnimatorController = controller;

        Assert.Equal(1f, s.Animator.GetFloat("Forward"));
        Assert.Equal(0.25f, s.Time());
    }

    [Fact]
    public void Layer_weights_start_at_their_defaults_are_clamped_and_the_base_layer_stays_at_one()
    {
        using var s = new AnimatorStage(Controller());

        Assert.Equal(1f, s.Animator.GetLayerWeight(0));
        Assert.Equal(0f, s.Animator.GetLayerWeight(s.Animator.GetLayerIndex("PistolAim")));
        Assert.Equal(0.5f, s.Animator.GetLayerWeight(2));
        Assert.Equal(-1, s.Animator.GetLayerIndex("Legs"));

        s.Animator.SetLayerWeight(1, 1f);
        // Weights are limited to 1, so 3 is stored as 1. The next call tries to switch off the
        // base layer, which keeps its weight of 1.
        s.Animator.SetLayerWeight(2, 3f);
        s.Animator.SetLayerWeight(0, 0f);

        Assert.Equal(1f, s.Animator.GetLayerWeight(1));
        Assert.Equal(1f, s.Animator.GetLayerWeight(2));
        Assert.Equal(1f, s.Animator.GetLayerWeight(0));
        Assert.Equal("RifleAim", s.Animator.GetLayerName(2));
    }

    [Fact]
    public void A_scene_dump_lists_the_animator_parameters_by_name()
    {
        using var s = new AnimatorStage(Controller());
        s.Animator.SetFloat("Forward", 0.5f);
        s.Animator.SetTrigger("meleeAttack");
        using var stream = new MemoryStream();

        SceneDump.Write(stream, s.Host.Engine, new Dictionary<string, double>());

        // ToArray returns everything written whatever the stream's position, so the stream needs
        // no rewinding before it is parsed.
        using var doc = JsonDocument.Parse(stream.ToArray());
        // "Hero" is the name AnimatorStage gives its object. Single also fails if the dump lists
        // that path twice.
        var hero = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Hero");
        var animator = hero.GetProperty("animator");
        Assert.Equal(0.5, animator.GetProperty("Forward").GetDouble());
        Assert.Equal(1, animator.GetProperty("flip").GetInt32());
        Assert.True(animator.GetProperty("OnGround").GetBoolean());
        // A trigger is dumped as a boolean. It still reads true because no frame has run, so no
        // transition could use it up.
        Assert.True(animator.GetProperty("meleeAttack").GetBoolean());
    }
}
