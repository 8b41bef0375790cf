/*
 * Checks the animator controllers of the hero and of the people against the names, layers, events
 * and speeds that other code relies on. The theories fed by Controllers run once for "Player" and
 * once for "Person", and Build turns that name into a freshly built controller. The remaining
 * tests read the shared CharacterControllers.Player, one for its damage numbers and one by letting
 * it drive a GameObject in a headless host and measuring how far it walks.
 */
using Skyreach.Content.Templates;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Content.Templates;

public class CharacterControllersTests
{
    public static TheoryData<string> Controllers => new() { "Player", "Person" };

    /// <summary>
    /// Any name other than "Player" builds the person's controller, so a third entry in Controllers
    /// needs its own case here or it would silently test the person again.
    /// </summary>
    private static AnimatorController Build(string which) =>
        which == "Player" ? CharacterControllers.BuildPlayer() : CharacterControllers.BuildPerson();

    /// <summary>The shared vocabulary of hero, combat, AI and vehicle code.</summary>
    private static readonly (string name, AnimatorControllerParameterType type)[] Parameters =
    [
        ("Forward", AnimatorControllerParameterType.Float), ("Turn", AnimatorControllerParameterType.Float),
        ("Crouch", AnimatorControllerParameterType.Bool), ("OnGround", AnimatorControllerParameterType.Bool),
        ("Jump", AnimatorControllerParameterType.Float), ("JumpLeg", AnimatorControllerParameterType.Float),
        ("flip", AnimatorControllerParameterType.Int), ("isSprinting", AnimatorControllerParameterType.Bool),
        ("isCrawling", AnimatorControllerParameterType.Bool), ("grapple", AnimatorControllerParameterType.Bool),
        ("isGliding", AnimatorControllerParameterType.Bool), ("isHoldingWeapon", AnimatorControllerParameterType.Bool),
        ("isReloading", AnimatorControllerParameterType.Bool), ("meleeAttack", AnimatorControllerParameterType.Trigger),
        ("DriveCar", AnimatorControllerParameterType.Bool), ("DriveBike", AnimatorControllerParameterType.Bool),
        ("CarStatus", AnimatorControllerParameterType.Float), ("BikeStatus", AnimatorControllerParameterType.Float),
    ];

    private static readonly string[] BaseStates =
    [
        "Grounded", "Crouching", "Airborne", "Glide", "Crawl", "Grapple", "Punch1", "Punch2", "Punch3",
        "HitReaction", "Drive Car", "Drive Bike",
    ];

    [Theory]
    [MemberData(nameof(Controllers))]
    public void The_controller_validates_and_carries_every_name_of_the_vocabulary(string which)
    {
        var c = Build(which);

        // The comparison runs one way: a missing or wrongly typed parameter fails, while an extra
        // parameter in the controller goes unnoticed.
        foreach (var (name, type) in Parameters)
        {
            var i = c.ParameterIndex(name);
            // A negative index means the name is not there, and it has to be caught before the
            // index is used on the next line.
            Assert.True(i >= 0, $"{which} lacks parameter '{name}'");
            Assert.Equal(type, c.parameters[i].type);
        }
        Assert.Equal("Base Layer", c.layers[0].name);
        Assert.Equal("Grounded", c.layers[0].defaultState.name);
        foreach (var s in BaseStates) Assert.NotNull(c.layers[0].FindState(s));
        // Layer 1 holds a pistol, layer 2 aims a rifle and reloads; the game sets their weights.
        Assert.Equal(1, c.LayerIndex("PistolAim"));
        Assert.Equal(2, c.LayerIndex("RifleAim"));
        Assert.Equal(0f, c.layers[1].defaultWeight);
        Assert.Equal(0f, c.layers[2].defaultWeight);
    }

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Each_blow_of_the_combo_strikes_once_and_harder_than_the_last_and_the_reload_ends_with_its_call(string which)
    {
        var c = Build(which);
        var damages = new[] { "Punch1", "Punch2", "Punch3" }.Select(n =>
        {
            // Assert.Single fails on no event as well as on two, so a punch can neither miss its
            // damage nor deal it twice.
            var e = Assert.Single(c.layers[0].FindState(n)!.events);
            Assert.Equal("ApplyDamageToTarget", e.functionName);
            return e.floatParameter;
        }).ToArray();
        // The comparisons are strict: two equal blows fail, and so does a first blow of zero
        // damage.
        Assert.True(damages[0] > 0f && damages[0] < damages[1] && damages[1] < damages[2], string.Join(", ", damages));

        var reload = Assert.Single(c.layers[2].FindState("Reload")!.events);
        Assert.Equal("Reload", reload.functionName);
        // A normalized time of 1 is the end of the clip, so the call comes when the reload
        // animation has played through.
        Assert.Equal(1f, reload.normalizedTime);
    }

    [Fact]
    public void The_hero_hits_for_twenty_five_thirty_five_and_fifty()
    {
        var c = CharacterControllers.Player;
        Assert.Equal([25f, 35f, 50f], new[] { "Punch1", "Punch2", "Punch3" }.Select(n => c.FindState(n)!.events[0].floatParameter));
        // Two reads must give the same object, so a change made to this controller reaches all its
        // users.
        Assert.Same(c, CharacterControllers.Player);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1.6f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 8f)]
    public void Locomotion_root_motion_walks_runs_and_sprints_by_Forward(float forward, float metresPerSecond)
    {
        // Eight steps of 0.125 s make exactly one second, so the distance covered in metres equals
        // the speed in metres per second: Forward 0.5 must end at Z = 1.6.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var go = new GameObject("Hero");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = CharacterControllers.Player;
        animator.applyRootMotion = true;
        // Forward is set before the first step so that the whole second is walked at one speed.
        animator.SetFloat("Forward", forward);

        host.Step(8);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Grounded"));
        Assert.Equal(metresPerSecond, go.transform.position.Z, 3);
        // Locomotion must run straight along Z, with no sideways drift to three decimals.
        Assert.Equal(0f, go.transform.position.X, 3);
    }
}
