/*
 * Drives MeleeCombatSystem in a stepped headless host and checks when blows start and what an
 * impact does. The timing tests step frames and watch the public counter, where a fall in value
 * stands for a blow. Most impact tests place targets round the strike centre and call
 * ApplyDamageToTarget directly, so no animation has to play; one test joins both halves by letting
 * the punch animation deliver the impact. Each test builds and disposes its own MeleeFixture, and
 * reads the results from the hits noted by TargetDouble and the clips noted by the audio recorder.
 */
using System.Numerics;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Combat.Melee;

public sealed class MeleeCombatSystemTests
{
    // Frames at which the counter fell back to 0, counted from the first update.
    private static List<int> BlowFrames(MeleeFixture f, int frames)
    {
        var blows = new List<int>();
        var previous = f.Melee.counter;
        // Numbering starts at 2 because the fixture's constructor has already run the first step.
        // With frames = 100 the loop makes 100 steps, numbered 2 to 101.
        for (var i = 2; i <= frames + 1; i++)
        {
            f.Host.Step();
            // Only a drop counts: a counter that rises or stands still at the wait adds nothing.
            if (f.Melee.counter < previous) blows.Add(i);
            previous = f.Melee.counter;
        }
        return blows;
    }

    [Fact]
    public void Holding_attack_repeats_a_blow_every_combo_wait()
    {
        using var f = new MeleeFixture();
        f.Melee.SetMeleeAttackInput(true);

        // 0.5 s at 60 frames a second: blows near frames 30, 60 and 90.
        var blows = BlowFrames(f, 100);

        Assert.Equal(3, blows.Count);
        // 0.5 s is 30 frames of 1/60 s; the range leaves a little room for rounding in the summed
        // frame times.
        Assert.InRange(blows[0], 29, 32);
        Assert.InRange(blows[1] - blows[0], 30, 32);
        Assert.InRange(blows[2] - blows[1], 30, 32);
    }

    [Fact]
    public void Without_input_no_blow_starts_and_the_counter_stops_at_the_wait()
    {
        using var f = new MeleeFixture();
        Assert.Empty(BlowFrames(f, 90));
        // The counter may pass the wait by at most one frame's time, so it ends between 0.5 and
        // about 0.517 even though 1.5 s have gone by.
        Assert.InRange(f.Melee.counter, 0.5f, 0.5f + 1f / 60f);
    }

    /// <summary>
    /// Each value is the blocking one: Forward is a float, while for the two booleans 0 stands for
    /// false and 1 for true.
    /// </summary>
    [Theory]
    [InlineData("Forward", 1.5f)]
    [InlineData("OnGround", 0f)]
    [InlineData("isHoldingWeapon", 1f)]
    public void No_blow_starts_while_blocked_but_the_counter_fills_and_the_blow_follows_at_once(string parameter, float value)
    {
        using var f = new MeleeFixture();
        Block(f, parameter, value, blocked: true);
        f.Melee.SetMeleeAttackInput(true);

        // 60 frames are one second, twice the wait, so the counter has long been full when the
        // block is lifted.
        Assert.Empty(BlowFrames(f, 60));
        Assert.False(f.Melee.canAttack);
        Assert.True(f.Melee.counter >= f.Melee.waitForNextCombo);

        // Unblocked, the wait is already over: the blow starts in the next frame.
        Block(f, parameter, value, blocked: false);
        f.Host.Step();
        Assert.True(f.Melee.canAttack);
        Assert.Equal(0f, f.Melee.counter);
    }

    /// <summary>
    /// Unblocking writes the opposite value. OnGround with value 0 is set to false when blocked and
    /// true when not; isHoldingWeapon with value 1 is set to true when blocked and false when not.
    /// </summary>
    private static void Block(MeleeFixture f, string parameter, float value, bool blocked)
    {
        if (parameter == "Forward") f.Animator.SetFloat(parameter, blocked ? value : 0f);
        else f.Animator.SetBool(parameter, blocked ? value != 0f : value == 0f);
    }

    [Fact]
    public void A_blow_lands_through_the_animation_impact_with_that_blows_damage()
    {
        using var f = new MeleeFixture();
        var target = f.Target("Thug", MeleeFixture.StrikeCentre, Vector3.Zero);
        f.Melee.SetMeleeAttackInput(true);

        // The limit has to cover the 0.5 s wait before the blow as well as the punch's way to its
        // impact.
        Assert.True(f.Host.Until(() => target.Hits.Count > 0, 120), "The punch never reached its impact.");
        f.Melee.SetMeleeAttackInput(false);

        // The hero's first punch deals 25, coming from the fighter.
        Assert.Equal((25f, f.Fighter), target.Hits[0]);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("Punch1"));
        Assert.Equal([f.Hit], f.Audio.Started);
    }

    [Fact]
    public void A_target_reached_with_two_colliders_is_hurt_once_per_collider()
    {
        using var f = new MeleeFixture();
        // Spheres of radius 0.1 at 0.15 to either side end 0.25 from the centre, so both lie
        // wholly inside the 0.5 reach while sharing one TargetDouble.
        var target = f.Target("Thug", MeleeFixture.StrikeCentre, new Vector3(-0.15f, 0f, 0f), new Vector3(0.15f, 0f, 0f));
        // A single frame without attack input starts no blow, so every recorded hit comes from the
        // direct call below.
        f.Host.Step();

        f.Melee.ApplyDamageToTarget(12f);

        Assert.Equal([(12f, f.Fighter), (12f, f.Fighter)], target.Hits);
        Assert.All(f.Audio.Started, c => Assert.Same(f.Hit, c));
    }

    [Fact]
    public void Every_target_in_reach_is_hurt_and_those_outside_or_on_other_layers_are_not()
    {
        using var f = new MeleeFixture();
        var left = f.Target("Left", MeleeFixture.StrikeCentre + new Vector3(-0.3f, 0f, 0f), Vector3.Zero);
        var right = f.Target("Right", MeleeFixture.StrikeCentre + new Vector3(0.3f, 0f, 0f), Vector3.Zero);
        // Its collider's surface is 0.6 from the centre, beyond the 0.5 reach.
        var far = f.Target("Far", MeleeFixture.StrikeCentre + new Vector3(0f, 0f, 0.7f), Vector3.Zero);
        var hidden = f.Target("Hidden", MeleeFixture.StrikeCentre, Vector3.Zero);
        // The layer is set on the child because that is where Target puts the collider; the root's
        // layer stays as it was.
        hidden.transform.GetChild(0).gameObject.layer = 9;
        f.Melee.detectableLayers = Physics.AllLayers & ~(1 << 9);
        f.Host.Step();

        f.Melee.ApplyDamageToTarget(5f);

        Assert.Single(left.Hits);
        Assert.Single(right.Hits);
        Assert.Empty(far.Hits);
        Assert.Empty(hidden.Hits);
    }

    [Fact]
    public void An_impact_passes_over_trigger_volumes_and_only_the_solid_target_beside_them_is_struck()
    {
        using var f = new MeleeFixture();
        var person = f.Target("Person", MeleeFixture.StrikeCentre + new Vector3(0.2f, 0f, 0f), Vector3.Zero);
        // A gun lying in reach and a mission marker around the fighter: volumes, nothing to strike.
        var pickup = f.Target("Pickup", MeleeFixture.StrikeCentre + new Vector3(-0.2f, 0f, 0f), Vector3.Zero);
        pickup.GetComponentInChildren<SphereCollider>()!.isTrigger = true;
        // The fixture detects all layers, so this layer does not keep the pickup out; being a
        // trigger does.
        pickup.gameObject.layer = Skyreach.Platform.Core.Layers.Pickups;
        var marker = f.Target("MissionMarker", MeleeFixture.StrikeCentre, Vector3.Zero);
        var volume = marker.GetComponentInChildren<SphereCollider>()!;
        // A radius of 3 encloses the whole strike sphere, so the marker cannot be missed for lack
        // of overlap.
        volume.radius = 3f;
        volume.isTrigger = true;
        f.Host.Step();

        f.Melee.ApplyDamageToTarget(6f);

        Assert.Single(person.Hits);
        Assert.Empty(pickup.Hits);
        Assert.Empty(marker.Hits);
        // One collider struck, one sound: the volumes add no whoosh over the hit.
        Assert.Equal([f.Hit], f.Audio.Started);
    }

    [Fact]
    public void The_nearest_hurtable_above_a_collider_takes_the_blow()
    {
        using var f = new MeleeFixture();
        var rider = f.Target("Rider", MeleeFixture.StrikeCentre, Vector3.Zero);
        // The mount is hurtable too, which gives the struck collider two candidates among its
        // parents: the rider first, then the mount.
        var mount = new Skyreach.Platform.Core.GameObject("Mount").AddComponent<TargetDouble>();
        rider.transform.SetParent(mount.transform);
        f.Host.Step();

        f.Melee.ApplyDamageToTarget(8f);

        Assert.Single(rider.Hits);
        Assert.Empty(mount.Hits);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_impact_that_finds_nothing_hurtable_plays_one_whoosh(bool wall)
    {
        using var f = new MeleeFixture();
        // The wall's near face is 0.3 from the strike centre (0.4 less half its 0.2 thickness), so
        // it is within reach but has nothing hurtable on it. The other case has no collider in
        // reach at all.
        if (wall) MeleeFixture.Wall(MeleeFixture.StrikeCentre + new Vector3(0f, 0f, 0.4f), new Vector3(2f, 2f, 0.2f));
        f.Host.Step();

        f.Melee.ApplyDamageToTarget(10f);

        Assert.Equal([f.Whoosh], f.Audio.Started);
    }

    [Fact]
    public void An_empty_clip_list_replays_the_clip_left_on_the_source()
    {
        using var f = new MeleeFixture();
        f.Melee.hitSounds.Clear();
        f.Melee.PlayAudio(true);
        Assert.Empty(f.Audio.Started);

        // Playing the whoosh leaves its clip on the source, so the next hit request, whose list is
        // empty, starts that clip again. Before this nothing was on the source, which is why the
        // first request stayed silent.
        f.Melee.PlayAudio(false);
        f.Melee.PlayAudio(true);

        Assert.Equal([f.Whoosh, f.Whoosh], f.Audio.Started);
    }
}
