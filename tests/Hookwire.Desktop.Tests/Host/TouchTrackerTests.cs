/*
 * Feeds a touch tracker one frame of fingers after another and checks the pointer events it adds.
 * Each test keeps one tracker across its frames, since a press or a release only shows as a
 * difference from the frame before. Every frame gets a fresh event list, so an assertion sees that
 * frame's events alone.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class TouchTrackerTests
{
    private static List<PointerEvent> Frame(TouchTracker tracker, params (int Id, float X, float Y)[] fingers)
    {
        var events = new List<PointerEvent>();
        tracker.Update(fingers.Select(f => (f.Id, new Vector2(f.X, f.Y))).ToList(), events);
        return events;
    }

    [Fact]
    public void A_finger_presses_where_it_lands_and_releases_where_it_was_last_seen()
    {
        var tracker = new TouchTracker();

        Assert.Equal([new PointerEvent(1, true, new Vector2(10, 20))], Frame(tracker, (7, 10, 20)));
        // Moving yields no event, but the new place is remembered: the release below carries (12,
        // 22), not the landing point.
        Assert.Empty(Frame(tracker, (7, 12, 22)));
        Assert.Equal([new PointerEvent(1, false, new Vector2(12, 22))], Frame(tracker));
    }

    [Fact]
    public void Each_finger_keeps_its_own_pointer_and_a_freed_pointer_is_reused()
    {
        var tracker = new TouchTracker();
        Frame(tracker, (100, 0, 0));

        var second = Frame(tracker, (100, 0, 0), (200, 5, 5));
        var firstGone = Frame(tracker, (200, 5, 5));
        var third = Frame(tracker, (200, 5, 5), (300, 9, 9));

        Assert.Equal([new PointerEvent(2, true, new Vector2(5, 5))], second);
        Assert.Equal([new PointerEvent(1, false, new Vector2(0, 0))], firstGone);
        Assert.Equal([new PointerEvent(1, true, new Vector2(9, 9))], third);
    }

    [Fact]
    public void Fingers_beyond_the_engine_s_pointers_are_ignored_until_one_lifts()
    {
        var tracker = new TouchTracker();
        var all = Enumerable.Range(0, 12).Select(i => (i, (float)i, 0f)).ToArray();

        var events = Frame(tracker, all);

        // Twelve fingers land at once and ids 1 to 9 are given out, so three get no event.
        Assert.Equal(Enumerable.Range(1, 9), events.Select(e => e.PointerId));
    }
}
