/*
 * Checks the timed calls a behaviour can queue by method name: one-off, repeating, cancelled,
 * pending, private and missing. A test creates a headless host first, queues calls on a Target,
 * then steps frames of 0.125 s and reads the order back from CallLog. That frame time has an exact
 * binary form, so sums such as 0.5 s are hit exactly. Frames are numbered from 0, so a call due at
 * 0.25 s lands in frame 1.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class InvokeTests
{
    /// <summary>
    /// Named notes carry the object's name, so two targets can be told apart. Update notes a bare
    /// word, which lets tests filter it out or use it to place a call within its frame.
    /// </summary>
    private sealed class Target : Behaviour
    {
        public void Fire() => CallLog.Note($"{name}.Fire");
        public void Reload() => CallLog.Note($"{name}.Reload");
        private void Hidden() => CallLog.Note($"{name}.Hidden");
        public override void Update() => CallLog.Note("Update");
    }

    [Theory]
    [InlineData(1f, 3)]      // due at 0.5 s: the fourth frame of 1/8 s
    [InlineData(0.5f, 7)]
    [InlineData(0f, -1)]
    public void Invoke_calls_by_name_after_the_delay_in_game_time(float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();
        Time.timeScale = timeScale;

        // The delay is counted in scaled time. At scale 0.5 a frame adds 0.0625 s, so 0.5 s takes
        // eight frames and ends in frame 7; at scale 0 it is never reached.
        t.Invoke(nameof(Target.Fire), 0.5f);
        host.Step(20);

        Assert.Equal(expectedFrame < 0 ? [] : [expectedFrame], CallLog.Current.FramesOf("t.Fire"));
        if (expectedFrame >= 0) Assert.Equal(["Update", "t.Fire"], CallLog.Current.InFrame(expectedFrame));
    }

    [Fact]
    public void IsInvoking_holds_until_the_call_is_made()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();

        t.Invoke(nameof(Target.Fire), 0.25f);
        Assert.True(t.IsInvoking(nameof(Target.Fire)));
        Assert.False(t.IsInvoking(nameof(Target.Reload)));
        host.Step();
        Assert.True(t.IsInvoking(nameof(Target.Fire)));
        host.Step();

        Assert.False(t.IsInvoking(nameof(Target.Fire)));
        Assert.Equal(1, CallLog.Current.Count("t.Fire"));
    }

    [Fact]
    public void CancelInvoke_by_name_cancels_only_that_name_and_only_on_that_behaviour()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();
        var other = new GameObject("other").AddComponent<Target>();
        t.Invoke(nameof(Target.Fire), 0.25f);
        t.Invoke(nameof(Target.Reload), 0.25f);
        other.Invoke(nameof(Target.Fire), 0.25f);

        t.CancelInvoke(nameof(Target.Fire));
        Assert.False(t.IsInvoking(nameof(Target.Fire)));
        host.Step(4);

        Assert.Equal(["t.Reload", "other.Fire"], CallLog.Current.All().Where(s => s != "Update"));
    }

    [Fact]
    public void CancelInvoke_cancels_every_call_of_the_behaviour()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();
        t.Invoke(nameof(Target.Fire), 0.25f);
        t.InvokeRepeating(nameof(Target.Reload), 0.125f, 0.125f);
        host.Step();

        t.CancelInvoke();
        host.Step(4);

        // Reload was due at 0.125 s, so it ran once in the first step, before the cancel. Fire,
        // due one frame later, was still pending and is dropped with the repeats.
        Assert.Equal(["t.Reload"], CallLog.Current.All().Where(s => s != "Update"));
        Assert.False(t.IsInvoking(nameof(Target.Reload)));
    }

    [Fact]
    public void InvokeRepeating_calls_every_period_of_game_time()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();

        t.InvokeRepeating(nameof(Target.Fire), 0.25f, 0.5f);
        // Twelve frames reach 1.5 s, short of the fourth call at 1.75 s.
        host.Step(12);

        // Due at 0.25, 0.75, 1.25: frames 1, 5, 9.
        Assert.Equal([1, 5, 9], CallLog.Current.FramesOf("t.Fire"));
    }

    [Fact]
    public void A_call_on_a_destroyed_behaviour_never_runs()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();
        t.Invoke(nameof(Target.Fire), 0.25f);

        // Destruction waits for the end of the next frame, at 0.125 s, which is still ahead of the
        // call due at 0.25 s.
        Object.Destroy(t.gameObject);
        host.Step(5);

        Assert.Equal(0, CallLog.Current.Count("t.Fire"));
    }

    [Fact]
    public void Private_methods_can_be_invoked_and_missing_ones_are_reported()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var t = new GameObject("t").AddComponent<Target>();

        t.Invoke("Hidden", 0f);
        t.Invoke("Missing", 0f);
        host.Step();

        Assert.Equal(1, CallLog.Current.Count("t.Hidden"));
        Assert.True(host.Log.Contains("Missing"));
        // A name with no method is logged and dropped, not left pending.
        Assert.False(t.IsInvoking("Missing"));
    }
}
