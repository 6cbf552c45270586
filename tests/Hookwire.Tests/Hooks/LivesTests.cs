/*
 * Checks how lives are spent and how their icons and container move, by running the routines of
 * lifesControl frame by frame. RemoveLife is started on a hook, GoIn and GoOut on the control
 * itself. Taking a life lowers the count at once and raises the removing flag; the icon then
 * waits, shrinks and goes, and until the flag falls a further request takes nothing. Tests that
 * take several lives therefore have to let enough time pass between them.
 */
using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Hooks;

public class LivesTests
{
    /// <summary>
    /// Keeps the runner, the control and the hook together, because a life is taken by the
    /// control's routine but lives on the hook that started it.
    /// </summary>
    private sealed record Lives(HeadlessRunner Runner, lifesControl Control, HookControl Hook)
    {
        /// <summary>A life taken as a hook takes it when its bar runs into something: started on the hook.</summary>
        public void TakeLife() => Hook.StartRoutine(Control.RemoveLife());
    }

    // A level at rest with its lives and one hook, in frames of 0.01 s: every shrink of an icon is one frame.
    private static Lives Build(int lifes = 3)
    {
        var runner = new HeadlessRunner(frameTime: 0.01f);
        var scene = new Board().Lifes(lifes).Hook("hook", 0, 0).Rest(runner, "7");
        return new Lives(runner, Board.Get<lifesControl>(scene, lifesControl.ObjectName), Board.TheHook(scene, "hook"));
    }

    /// <summary>
    /// The 0.7 s after a life is taken outlasts the 0.6 s guard, so the next request counts. After
    /// two rounds, for example, the count is 1 and life2 and life3 are gone. Both lists are sorted,
    /// as the icons are read in another order than they go.
    /// </summary>
    [Fact]
    public void Lives_are_taken_with_the_icons_life2_life3_life1_and_then_none_is_left()
    {
        var lives = Build();
        string[] expectedGone = ["life2", "life3", "life1"];

        for (var i = 0; i < 3; i++)
        {
            lives.TakeLife();
            Assert.Equal(2 - i, lives.Control.GetLife());
            lives.Runner.StepSeconds(0.7);

            var gone = new[] { lives.Control.life1, lives.Control.life2, lives.Control.life3 }
                .Where(icon => !icon.ActiveSelf)
                .Select(icon => icon.Name);
            Assert.Equal(expectedGone.Take(i + 1).Order(), gone.Order());
            Assert.False(lives.Control.removing);
        }

        Assert.Equal(0, lives.Control.GetLife());
    }

    [Fact]
    public void The_count_drops_at_once_and_the_icon_shrinks_ten_times_after_0_2_s_then_goes()
    {
        var lives = Build();
        var icon = lives.Control.life2;

        var from = lives.Runner.Time;
        lives.TakeLife();
        Assert.Equal(2, lives.Control.GetLife());
        Assert.True(lives.Control.removing);

        var scales = new List<float>();
        var firstShrinkAt = 0d;
        // Notes a scale only when it differs from the last one, so the length of the list is the
        // number of shrinks, not of frames. The limit of one second turns an icon that never goes
        // into a failure instead of an endless loop.
        while (icon.ActiveSelf)
        {
            lives.Runner.Step();
            if (icon.LocalScale.X != (scales.Count == 0 ? 1f : scales[^1]))
            {
                firstShrinkAt = scales.Count == 0 ? lives.Runner.Time - from : firstShrinkAt;
                scales.Add(icon.LocalScale.X);
            }

            Assert.True(lives.Runner.Time - from < 1, "the icon never went");
        }

        Assert.InRange(firstShrinkAt, 0.2, 0.23);
        Assert.Equal(10, scales.Count);
        for (var i = 0; i < scales.Count; i++)
        {
            Assert.Equal(0.9f - (0.1f * i), scales[i], 1e-5f);
        }

        Assert.Equal(1f, icon.LocalScale.Z);
        // The icon is gone after about 0.2 + 10 * 0.01 = 0.3 s, but the guard outlives it by
        // roughly as long again.
        Assert.True(lives.Control.removing);
        lives.Runner.StepSeconds(0.3);
        Assert.False(lives.Control.removing);
    }

    [Theory]
    // The guard holds from the first request until 0.6 s later: one collision costs one life.
    [InlineData(0.0, 2)]
    [InlineData(0.3, 2)]
    [InlineData(0.55, 2)]
    [InlineData(0.65, 1)]
    public void A_second_request_within_0_6_s_takes_nothing(double gap, int left)
    {
        var lives = Build();

        lives.TakeLife();
        lives.Runner.StepSeconds(gap);
        lives.TakeLife();

        Assert.Equal(left, lives.Control.GetLife());
    }

    /// <summary>
    /// With 5 lives the count falls to 4, for which no icon is due. The routine skips the wait and
    /// the shrinking, so the flag is already down after 0.55 s, when a removal with an icon would
    /// still hold it.
    /// </summary>
    [Fact]
    public void A_count_the_icons_do_not_cover_takes_no_icon_and_only_rests()
    {
        var lives = Build(lifes: 5);

        lives.TakeLife();
        lives.Runner.StepSeconds(0.55);

        Assert.Equal(4, lives.Control.GetLife());
        Assert.All([lives.Control.life1, lives.Control.life2, lives.Control.life3], icon =>
        {
            Assert.True(icon.ActiveSelf);
            Assert.Equal(Vector3.One, icon.LocalScale);
        });
        Assert.False(lives.Control.removing);
    }

    /// <summary>
    /// GoIn lowers x to -30 and GoOut raises it until it is at least 0: from -3.5 it passes -2.5,
    /// -1.5 and -0.5 and ends at 0.5. The rows with 0 steps must be done within StartRoutine
    /// itself, and no routine may be left alive afterwards.
    /// </summary>
    [Theory]
    [InlineData(false, -25f, -30f, 5)]
    // Already past its hidden place: no wait at all, and it is put back on it.
    [InlineData(false, -40f, -30f, 0)]
    // Sliding in by whole units can pass 0, and is not set back.
    [InlineData(true, -3.5f, 0.5f, 4)]
    [InlineData(true, 2f, 2f, 0)]
    public void The_container_slides_by_one_unit_a_step(bool goOut, float from, float to, int steps)
    {
        var lives = Build();
        var cont = lives.Control.cont;
        cont.LocalPosition = new Vector3(from, 7f, 3f);

        lives.Control.StartRoutine(goOut ? lives.Control.GoOut() : lives.Control.GoIn());
        lives.Runner.Step(steps);

        Assert.Equal(new Vector3(to, 7f, 3f), cont.LocalPosition);
        Assert.Equal(0, lives.Runner.Scene.LiveRoutineCount);
    }
}
