/*
 * Drives TouchTracker as a frame loop would: each Update gets the fingers now down and returns
 * touches whose phases follow from the call before. The tracker carries that state, so the order
 * of the Update calls is the scenario.
 */
using System.Numerics;
using Skyreach.Desktop.Input;
using Skyreach.Platform.Input;

namespace Skyreach.Tests.Desktop.Input;

public class TouchTrackerTests
{
    [Fact]
    public void A_finger_begins_moves_rests_and_ends_once()
    {
        var t = new TouchTracker();
        var a = new Vector2(10, 10);
        var b = new Vector2(15, 12);

        var first = Assert.Single(t.Update([(7, a)]));
        Assert.Equal((7, TouchPhase.Began, Vector2.Zero), (first.fingerId, first.phase, first.deltaPosition));
        var moved = Assert.Single(t.Update([(7, b)]));
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 2)), (moved.phase, moved.deltaPosition));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(t.Update([(7, b)])).phase);
        // The finger is missing from the list, so its last known position, b, is reported. The
        // next empty frame returns nothing.
        var ended = Assert.Single(t.Update([]));
        Assert.Equal((TouchPhase.Ended, b), (ended.phase, ended.position));
        Assert.Empty(t.Update([]));
    }

    [Fact]
    public void Fingers_are_told_apart_by_id()
    {
        var t = new TouchTracker();
        t.Update([(1, Vector2.Zero)]);
        // Finger 1 has moved to second place in the list, so matching by place would give the
        // wrong phases.
        var touches = t.Update([(2, Vector2.One), (1, Vector2.Zero)]);
        Assert.Equal([(2, TouchPhase.Began), (1, TouchPhase.Stationary)], touches.Select(x => (x.fingerId, x.phase)));
        var later = t.Update([(2, Vector2.One)]);
        Assert.Contains(later, x => x.fingerId == 1 && x.phase == TouchPhase.Ended);
        Assert.Contains(later, x => x.fingerId == 2 && x.phase == TouchPhase.Stationary);
    }

    [Fact]
    public void A_finger_reported_twice_in_one_frame_counts_once()
    {
        var t = new TouchTracker();
        Assert.Single(t.Update([(3, Vector2.Zero), (3, Vector2.One)]));
    }
}
