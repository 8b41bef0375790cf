/*
 * Checks that running frames allocate no memory once everything has settled. Fifty behaviours,
 * each with six routines and a repeating call, warm up first, and then the bytes allocated on this
 * thread are counted over a further run of frames.
 */
using System.Collections;
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Tests.TestSupport;

namespace Skyreach.Tests.Platform.Core;

public class FrameAllocationTests
{
    /// <summary>Uses every per-frame path: the three update lists, each routine wait kind and a repeating timed call.</summary>
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// The wait objects are made once and yielded again and again; a new one for each yield
        /// would itself be counted as an allocation.
        /// </summary>
        private readonly WaitForSeconds shortWait = new(0.1f);
        private readonly WaitForSecondsRealtime realWait = new(0.07f);
        private readonly WaitUntil never;
        private int pings;

        // A condition that held would resume at once and spin; this one is asked every frame.
        public Busy() => never = new WaitUntil(() => pings < 0);

        public override void Start()
        {
            StartCoroutine(Forever(null));
            StartCoroutine(Forever(shortWait));
            StartCoroutine(Forever(realWait));
            StartCoroutine(Forever(WaitForFixedUpdate.Instance));
            StartCoroutine(Forever(WaitForEndOfFrame.Instance));
            StartCoroutine(Forever(never));
            InvokeRepeating(nameof(Ping), 0.05f, 0.05f);
        }

        public override void FixedUpdate() => transform.Rotate(0f, 1f, 0f);
        public override void Update() => transform.position += Vector3.UnitX * Time.deltaTime;
        public override void LateUpdate() => _ = transform.forward;

        private void Ping() => pings++;

        /// <summary>
        /// After the iterator is created the loop yields the same object for ever, so the routine
        /// adds no garbage of its own. A null wait resumes in the next frame.
        /// </summary>
        private static IEnumerator Forever(object? wait)
        {
            while (true) yield return wait;
        }
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        for (var i = 0; i < 50; i++) new GameObject("busy").AddComponent<Busy>();
        // These 120 frames are 2 s of game time, enough for Start, the creation of the routines
        // and many rounds of the 0.05 s and 0.1 s timers to fall outside the measurement.
        host.Step(120);

        var allocated = Allocations.Quietest(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0, allocated);
    }
}
