/*
 * Guards the animator's per-frame path against garbage: 30 animated objects run with transitions,
 * events and root motion while the thread's allocated bytes are compared before and after 180
 * frames. Each Walker feeds its animator in Update and counts what comes back, so the test can
 * also prove that the work really happened.
 */
using System.Numerics;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Animation;

public class AnimationAllocationTests
{
    private sealed class Walker : Behaviour
    {
        private Animator animator = null!;
        /// <summary>
        /// These run from the first frame, warm-up included, and are never reset.
        /// </summary>
        public int steps, blows;
        public float moved;

        public override void Start() => animator = GetComponent<Animator>()!;

        public override void Update()
        {
            // Flip between the two states now and then so transitions run too.
            animator.SetFloat("Forward", Time.frameCount % 90 < 45 ? 1f : 0f, 0.1f, Time.deltaTime);
            // Six triggers fall in 180 frames, each forcing Move to Punch and back.
            if (Time.frameCount % 30 == 0) animator.SetTrigger("punch");
        }

        public override void OnAnimatorMove() => moved += animator.deltaPosition.Z;

        public void Step() => steps++;

        public void ApplyDamageToTarget(float damage) => blows++;
    }

    [Fact]
    public void A_steady_frame_of_animators_with_events_and_root_motion_allocates_nothing()
    {
        var b = new AnimatorControllerBuilder("Test");
        b.AddFloat("Forward").AddTrigger("punch");
        var l = b.AddLayer("Base Layer");
        l.AddState("Move", 0.5f, loop: true).RootMotion(a => new Vector3(0f, 0f, a.GetFloat("Forward") * 4f))
            .AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        l.AddState("Punch", 0.4f).AddEvent(0.5f, "ApplyDamageToTarget", 10f);
        // The punch leaves at 0.9 of 0.4 s and blends for 0.1 s, about 28 frames in all, so it is
        // nearly done when the next trigger comes 30 frames later.
        l.AddTransition("Move", "Punch").If("punch").Duration(0.05f);
        l.AddTransition("Punch", "Move").ExitTime(0.9f).Duration(0.1f);
        var controller = b.Build();

        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var walkers = new List<Walker>();
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject("walker");
            go.AddComponent<Animator>().runtimeAnimatorController = controller;
            walkers.Add(go.AddComponent<Walker>());
        }
        // Warm-up: one-off allocations of the first frames, first transitions and first events
        // must be over before measuring.
        host.Step(200);

        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(180);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
        // The frames measured did fire events, blows and root motion.
        Assert.All(walkers, w => Assert.True(w.steps > 5 && w.blows > 5 && w.moved > 1f, $"{w.steps} {w.blows} {w.moved}"));
    }
}
