/*
 * Drives the player's animator controller on a bare object in a headless host and checks which
 * states it passes through and which clip events arrive. xUnit creates the class anew for each
 * test, so each starts with a fresh host, animator and receiver that have already run one step. A
 * test sets parameters as game code would, then uses Settle to step the host until a state is
 * reached. Receiver sits beside the animator and records the calls the clips make, so blows and
 * reloads can be counted.
 */
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Characters;

/// <summary>The hero's controller driven through the situations the game puts it in.</summary>
public class CharacterTimelineTests : IDisposable
{
    /// <summary>Takes the calls the hero's clips make.</summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<float> blows = new();
        public int reloads;

        /// <summary>
        /// No interface declares this method, so the clips reach it by its name; renaming it or
        /// changing its parameter would cut the link.
        /// </summary>
        public void ApplyDamageToTarget(float damage) => blows.Add(damage);

        public void Reload()
        {
            reloads++;
            // Ends the reload from inside the event. The test raises isReloading and never lowers
            // it itself, so the later return to Aim relies on this line.
            GetComponent<Animator>()!.SetBool("isReloading", false);
        }
    }

    /// <summary>
    /// A frame is 20 ms, so the limits below convert directly: 200 frames are 4 s, and 0.4 s is 20
    /// frames.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 1f / 50f);
    private readonly Animator animator;
    private readonly Receiver receiver;

    public CharacterTimelineTests()
    {
        var go = new GameObject("Hero");
        animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Player;
        receiver = go.AddComponent<Receiver>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks at layer 0 and refuses a running transition, because the state being left still counts
    /// as current while it blends out.
    /// </summary>
    private bool In(string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state) && !animator.IsInTransition(0);

    private void Settle(string state) => Assert.True(host.Until(() => In(state), 200), $"never settled in {state}");

    [Fact]
    public void Leaving_the_ground_goes_airborne_a_glide_can_follow_and_landing_grounds()
    {
        animator.SetBool("OnGround", false);
        Settle("Airborne");

        animator.SetBool("isGliding", true);
        Settle("Glide");

        // The glide ends on touching the ground.
        animator.SetBool("isGliding", false);
        animator.SetBool("OnGround", true);
        Settle("Grounded");
    }

    [Fact]
    public void A_single_attack_lands_one_blow_and_returns_to_the_ground_state()
    {
        animator.SetTrigger("meleeAttack");
        // Waiting for the punch first matters: the controller starts in Grounded, so waiting for
        // that alone could succeed before the attack had begun.
        Settle("Punch1");
        Settle("Grounded");

        Assert.Equal([25f], receiver.blows);
        // The trigger must have been used up, or it would start another punch.
        Assert.False(animator.GetBool("meleeAttack"));
    }

    [Fact]
    public void Attacks_asked_for_again_before_the_recovery_chain_into_the_full_combo()
    {
        // Asking every 0.4 s, as a held attack button does: each ask arrives while the last blow plays.
        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("meleeAttack");
            host.StepSeconds(0.4f);
        }
        // At 1.2 s the third punch may still be blending in, when it is the next state and not yet
        // the current one, so either counts.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Punch3") || animator.GetNextAnimatorStateInfo(0).IsName("Punch3"));

        Settle("Grounded");
        Assert.Equal([25f, 35f, 50f], receiver.blows);
    }

    [Fact]
    public void A_blow_waits_while_airborne_and_comes_on_landing()
    {
        animator.SetBool("OnGround", false);
        Settle("Airborne");
        animator.SetTrigger("meleeAttack");
        // Twenty-five frames in the air with the trigger pending. It is not set again after
        // landing, so the punch must come from the request made up here.
        host.StepSeconds(0.5f);
        Assert.Empty(receiver.blows);

        animator.SetBool("OnGround", true);
        Settle("Punch1");
    }

    [Fact]
    public void The_rope_and_the_wall_take_over_from_any_state()
    {
        animator.SetBool("grapple", true);
        Settle("Grapple");

        // A pull ending on a climbable wall hands over to crawling.
        animator.SetBool("grapple", false);
        // Both flags change with no step between them, so the controller sees the end of the pull
        // and the start of the crawl in the same update.
        animator.SetBool("isCrawling", true);
        Settle("Crawl");

        animator.SetBool("isCrawling", false);
        Settle("Grounded");
    }

    [Fact]
    public void Boarding_plays_the_drive_state_through_its_restarts_and_getting_out_returns_to_the_ground()
    {
        // The seat sequence: set the flags, play the state, restart it at each step.
        animator.SetFloat("CarStatus", 1f);
        animator.SetBool("DriveCar", true);
        animator.Play("Drive Car");
        for (var status = 2; status <= 6; status++)
        {
            // Normalized time is the share of the clip played, so 1 means it has finished. Each of
            // the five steps gets up to 2 s for that.
            Assert.True(host.Until(() => animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f, 100));
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Drive Car"), $"left the car at step {status}");
            animator.SetFloat("CarStatus", status);
            // Rewinds the clip to 0. Without the explicit start time the state could stay at its
            // end, and the next wait would pass at once.
            animator.Play("Drive Car", 0, 0f);
        }

        // The last step clears the flag at 0.2 and is done at 0.5; the state still counts that time.
        host.StepSeconds(0.25f);
        animator.SetBool("DriveCar", false);
        Assert.True(host.Until(() => animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.5f, 50));
        // Clearing the flag early must not cut the clip short. This asks for the name alone, since
        // a blend toward Grounded may already be under way.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Drive Car"));
        Settle("Grounded");
    }

    [Fact]
    public void A_hit_reaction_played_from_code_recovers_to_the_ground_state()
    {
        animator.Play("HitReaction");
        // No step has run since Play, so the change of state has to be immediate.
        Assert.True(In("HitReaction"));

        Settle("Grounded");
    }

    /// <summary>
    /// The reload runs on layer 2 while layer 0 stays in Grounded. The event must not come within
    /// the first 1.4 s but must come within the 30 frames after that; the last check shows that
    /// blending back to Aim does not fire it again.
    /// </summary>
    [Fact]
    public void Reloading_plays_on_the_rifle_layer_and_calls_reload_once_at_its_end()
    {
        animator.SetBool("isReloading", true);
        Assert.True(host.Until(() => animator.GetCurrentAnimatorStateInfo(2).IsName("Reload"), 20));
        Assert.True(In("Grounded"));

        host.StepSeconds(1.4f);
        Assert.Equal(0, receiver.reloads);
        Assert.True(host.Until(() => receiver.reloads == 1, 30));

        Assert.True(host.Until(() => animator.GetCurrentAnimatorStateInfo(2).IsName("Aim") && !animator.IsInTransition(2), 30));
        Assert.Equal(1, receiver.reloads);
    }
}
