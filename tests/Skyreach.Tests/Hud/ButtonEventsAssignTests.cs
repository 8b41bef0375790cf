/*
 * Checks a component that arms a button for a single click: assigning shows the button, and the
 * click runs the hook and hides it again. The test framework creates the class anew for each test,
 * so the constructor builds a fresh host, canvas, button and hook every time, and Dispose ends the
 * host. Clicks go through the host by the button's name, and the shared Counter tells how often
 * the hook ran.
 */
using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.UI;

namespace Skyreach.Tests.Hud;

public class ButtonEventsAssignTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body, which needs a running host to create its objects
    /// in.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 5);
    private readonly Button button;
    private readonly ButtonEventsAssign oneShot;
    private readonly Counter counter;

    /// <summary>The hook target: counts the calls it gets.</summary>
    public sealed class Counter : Behaviour
    {
        /// <summary>
        /// Goes up by one for each call from either source: the one-shot hook, or a call placed on
        /// the button itself.
        /// </summary>
        public int calls;
        public void Count() => calls++;
    }

    public ButtonEventsAssignTests()
    {
        var canvas = UiFactory.Canvas("Canvas");
        UiFactory.EventSystem();
        button = UiFactory.Button("RewardButton", canvas.transform, "Claim", UiFactory.Center, Vector2.Zero, new Vector2(200f, 80f));
        counter = new GameObject("Counter").AddComponent<Counter>();
        oneShot = new GameObject("OneShot").AddComponent<ButtonEventsAssign>();
        oneShot.Button = button;
        // The hook is bound by target and method name, as a scene would store it, so Count has to
        // stay public.
        oneShot.OnButtonClick.AddPersistent(counter, nameof(Counter.Count));
        // Hidden from the start, so a button seen active later was shown by AssignEvents.
        button.gameObject.SetActive(false);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_assigned_button_shows_and_answers_one_click_then_hides()
    {
        oneShot.AssignEvents();
        Assert.True(button.gameObject.activeSelf);
        host.Click("RewardButton");
        Assert.Equal(1, counter.calls);
        // Hiding is part of the answer to the click, not of the assignment.
        Assert.False(button.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_click_on_the_same_assignment_does_nothing_until_assigned_again()
    {
        oneShot.AssignEvents();
        host.Click("RewardButton");
        // Shown again by other scene data, but not re-armed.
        button.gameObject.SetActive(true);
        // The click does reach a visible button; the count stays at 1 because the first click used
        // up the assignment.
        host.Click("RewardButton");
        Assert.Equal(1, counter.calls);

        oneShot.AssignEvents();
        host.Click("RewardButton");
        Assert.Equal(2, counter.calls);
    }

    [Fact]
    public void Assigning_twice_still_answers_a_single_click_once()
    {
        oneShot.AssignEvents();
        // The second call must replace the first one's listener. If it added another, one click
        // would count 2.
        oneShot.AssignEvents();
        host.Click("RewardButton");
        Assert.Equal(1, counter.calls);
    }

    [Fact]
    public void Assigning_drops_other_listeners_but_keeps_the_buttons_own_scene_calls()
    {
        var stray = 0;
        // A listener added at run time, which assigning clears, unlike the persistent call added
        // next.
        button.onClick.AddListener(() => stray++);
        button.onClick.AddPersistent(counter, nameof(Counter.Count));
        oneShot.AssignEvents();
        host.Click("RewardButton");
        Assert.Equal(0, stray);
        // The button's persistent call and the one-shot hook each ran once.
        Assert.Equal(2, counter.calls);
    }

    [Fact]
    public void Removed_events_leave_the_button_visible_and_silent()
    {
        oneShot.AssignEvents();
        oneShot.RemoveEvents();
        host.Click("RewardButton");
        Assert.Equal(0, counter.calls);
        // With the events gone the click no longer hides the button either, so it stays as
        // AssignEvents left it.
        Assert.True(button.gameObject.activeSelf);
    }
}
