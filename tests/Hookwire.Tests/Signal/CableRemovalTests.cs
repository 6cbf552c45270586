/*
 * Checks what happens when a removal wave, started by Kick with a route number, runs through
 * cables and the pieces beside them. The wave and the changes to the delete lists are complete
 * when Kick returns, while the fades are routines that need frames to finish. Tests therefore read
 * the lists at any time, but step the runner before asking whether a piece or an arm is still
 * active. A triple cable has four arm objects, named after it with a side as suffix, which can
 * fade while the cable itself stays.
 */
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

public class CableRemovalTests
{
    /// <summary>
    /// Long enough for a fade that has just started to run to its end and switch its object off.
    /// Fades that follow one another need this wait once for each.
    /// </summary>
    private const float PieceFadeSeconds = 0.3f;

    private static bool Active(Scene scene, string name) => Object(scene, name).ActiveSelf;

    [Theory]
    [InlineData(new[] { 1 }, new int[0], true, true)] // its last number: neighbours kicked, facing arm faded, cable gone
    [InlineData(new[] { 1, 2 }, new[] { 2 }, true, false)] // passes the wave on and stays: no arm fades
    [InlineData(new[] { 1, 1 }, new int[0], true, false)] // two entries while probing: gone, but no arm fades
    [InlineData(new[] { 2 }, new[] { 2 }, false, false)] // does not hold 1: nothing at all
    public void A_kicked_cable_passes_the_wave_on_drops_the_number_and_goes_with_its_last(int[] route, int[] after, bool passedOn, bool armFades)
    {
        // w <- k -> t, t a triple cable on the same two routes.
        var (runner, scene) = new Board()
            .Cable("w", 0, 0, [], route: [1])
            .Cable("k", 1, 0, [L, R], route)
            .Triple("t", 2, 0, [], route: [1, 2])
            .Run();
        var kicker = Get<CableChecker>(scene, "k");

        kicker.Kick(1);

        // No frame has been stepped since the kick, so this also shows that the number is dropped
        // inside the call and not by the fade. In the { 1, 1 } row the list still had two entries
        // during the probe, which is why k goes without fading an arm of t.
        Assert.Equal(after, kicker.deleteList);
        Assert.Equal(passedOn ? [2] : [1, 2], Get<CableChecker>(scene, "t").deleteList);
        runner.StepSeconds(PieceFadeSeconds);
        Assert.Equal(after.Length > 0, Active(scene, "k"));
        Assert.Equal(!passedOn, Active(scene, "w"));
        Assert.Equal(!armFades, Active(scene, "t.left"));
        Assert.True(Active(scene, "t") && Active(scene, "t.right"));
    }

    [Fact]
    public void Pieces_removed_by_one_wave_fade_together_in_ten_steps()
    {
        var (runner, scene) = new Board().Cable("a", 0, 0, [R], route: [1]).Cable("b", 1, 0, [], route: [1]).Run();
        var a = Get<CableChecker>(scene, "a");
        // Both samplers are attached before the kick so that they record the first step of the
        // fade as well.
        var tintA = Sampler.Watch(scene, () => a.GetComponent<Sprite>()!.Color.A);
        var tintB = Sampler.Watch(scene, () => Get<CableChecker>(scene, "b").GetComponent<Sprite>()!.Color.A);

        var before = scene.LiveRoutineCount;
        a.Kick(1);
        Assert.Equal(before + 2, scene.LiveRoutineCount); // two fades; the arm fade of a plain cable ends at once
        runner.StepSeconds(PieceFadeSeconds);

        Assert.Equal(FloatSteps.PieceFade, tintA.Changes);
        Assert.Equal(tintA.Seen, tintB.Seen); // started in the same call, they step together
        Assert.False(Active(scene, "a") || Active(scene, "b"));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, new[] { "left" })]
    [InlineData(-1f, 0f, 0f, new[] { "right" })]
    [InlineData(0f, 1f, 0f, new[] { "down" })]
    [InlineData(0f, -1f, 0f, new[] { "up" })]
    [InlineData(0f, 0f, 1f, new string[0])]
    [InlineData(0.5f, 0f, 0f, new string[0])] // only an exact 1 or -1 picks an arm
    [InlineData(1f, -1f, 0f, new[] { "left", "up" })] // one arm after the other
    public void TripleKick_fades_the_arm_that_faces_the_kicker(float x, float y, float z, string[] faded)
    {
        var (runner, scene) = new Board().Triple("t", 0, 0, [], route: [1]).Cable("host", 3, 3, []).Run();
        var tint = Sampler.Watch(scene, () => Object(scene, "t.left").GetComponent<Sprite>()!.Color.A);

        // The vector points from the kicker to the cable: with x = 1 the kicker is on the left, so
        // the left arm fades. The routine runs on a separate cable, as it does in play, where the
        // kicker hosts it.
        Get<CableChecker>(scene, "host").StartRoutine(Get<CableChecker>(scene, "t").TripleKick(new Vector3(x, y, z)));
        runner.StepSeconds(PieceFadeSeconds);
        // Taken between the two waits to show that arms fade in sequence: for (1, -1) only left is
        // gone here, and up goes during the second wait.
        var afterFirst = new[] { "left", "right", "up", "down" }.Where(side => !Active(scene, $"t.{side}")).ToArray();
        runner.StepSeconds(PieceFadeSeconds);

        Assert.Equal(faded.Take(1), afterFirst);
        // Both sides are sorted because the rows list arms in the order they fade, while the query
        // follows a fixed order of sides.
        Assert.Equal(faded.Order(), new[] { "left", "right", "up", "down" }.Where(side => !Active(scene, $"t.{side}")).Order());
        Assert.Equal([1], Get<CableChecker>(scene, "t").deleteList);
        Assert.True(Active(scene, "t"));
        if (faded is ["left", ..])
        {
            Assert.Equal(FloatSteps.PieceFade, tint.Changes);
        }
    }

    [Fact]
    public void TripleKick_on_a_plain_cable_does_nothing()
    {
        var (runner, scene) = new Board().Cable("c", 0, 0, []).Run();
        var cable = Get<CableChecker>(scene, "c");
        var before = scene.LiveRoutineCount;

        cable.StartRoutine(cable.TripleKick(Vector3.UnitX));

        // The count is unchanged straight after the start, so the routine ended within
        // StartRoutine without waiting for a frame.
        Assert.Equal(before, scene.LiveRoutineCount);
        runner.StepSeconds(PieceFadeSeconds);
        Assert.Equal(1f, cable.GetComponent<Sprite>()!.Color.A);
    }

    [Fact]
    public void An_excluded_direction_stops_the_wave_but_still_fades_the_facing_arm()
    {
        var (runner, scene) = new Board()
            .Cable("w", 0, 0, [], route: [1])
            .Cable("k", 1, 0, [L, R], route: [1], skip: [R])
            .Triple("t", 2, 0, [], route: [1])
            .Run();

        Get<CableChecker>(scene, "k").Kick(1);
        runner.StepSeconds(PieceFadeSeconds);

        // The skipped direction keeps the number on t, but k was on its last number, so t.left,
        // the arm facing it, fades all the same. The wave to the left is unaffected and removes w.
        Assert.Equal([1], Get<CableChecker>(scene, "t").deleteList);
        Assert.False(Active(scene, "t.left"));
        Assert.True(Active(scene, "t"));
        Assert.False(Active(scene, "w") || Active(scene, "k"));
    }

    [Fact]
    public void The_arm_fade_takes_its_last_step_when_its_kicker_goes_in_the_same_frame()
    {
        // The arm fade is hosted by the kicker and ends with it; it was started first, so it steps first.
        var (runner, scene) = new Board().Cable("k", 0, 0, [R], route: [1]).Triple("t", 1, 0, [], route: [2]).Run();

        // Here t holds only 2, so the wave for 1 leaves it alone and only its left arm fades. If
        // k's own fade stepped first, k would switch off and end the arm's routine one step short,
        // leaving t.left active.
        Get<CableChecker>(scene, "k").Kick(1);
        runner.WaitUntil("piece k removed", () => !Active(scene, "k"), 1d);

        Assert.False(Active(scene, "t.left"));
        Assert.Equal(FloatSteps.PieceFade[^1], Object(scene, "t.left").GetComponent<Sprite>()!.Color.A);
    }

    [Fact]
    public void A_triple_cable_with_its_last_number_fades_whole_arms_included()
    {
        var (runner, scene) = new Board().Cable("k", 0, 0, [R], route: [1]).Triple("t", 1, 0, [L], route: [1]).Run();
        var t = Get<CableChecker>(scene, "t");
        var arms = new[] { "left", "right", "up", "down" }.Select(side => Object(scene, $"t.{side}").GetComponent<Sprite>()!).ToArray();

        // The wave came from k, so t's left arm fades twice over: once for k, once with the whole cable.
        t.Kick(1);
        runner.StepSeconds(PieceFadeSeconds);

        Assert.False(t.SceneObject.ActiveSelf);
        // The left arm is driven by two fades and still ends on the same alpha as the others, so
        // overlapping fades must set the alpha and not subtract from it.
        Assert.All(arms.Prepend(t.GetComponent<Sprite>()!), s => Assert.Equal(FloatSteps.PieceFade[^1], s.Color.A));
        Assert.False(Active(scene, "k"));
    }

    [Fact]
    public void SetAlpha_tints_the_cable_white_with_that_alpha()
    {
        var (_, scene) = new Board().Cable("c", 0, 0, []).Run();
        var cable = Get<CableChecker>(scene, "c");
        // Starts from grey so that the check proves the colour is overwritten with white, not just
        // the alpha changed.
        cable.GetComponent<Sprite>()!.Color = new Color(0.5f, 0.5f, 0.5f, 1f);

        cable.SetAlpha(0.25f);

        Assert.Equal(Color.WhiteAlpha(0.25f), cable.GetComponent<Sprite>()!.Color);
    }

    [Fact]
    public void A_wave_reaches_switches_the_start_piece_and_antennas_and_stops_at_hooks()
    {
        var (runner, scene) = new Board()
            .Starter(0, 1, [], route: [1])
            .Switch("s", 1, 0, [], route: [1])
            .Cable("k", 1, 1, [L, R, D, U], route: [1])
            .Antenna("a", "group", 2, 1, [], route: [1])
            .Hook("h", 1, 2)
            .Cable("beyond", 1, 3, [], route: [1])
            .Run();

        Get<CableChecker>(scene, "k").Kick(1);
        runner.StepSeconds(PieceFadeSeconds);

        Assert.Equal(["starter kill"], runner.Logged(LogKind.Log).Select(e => e.Message));
        Assert.False(Active(scene, "Starter") || Active(scene, "s") || Active(scene, "a") || Active(scene, "k"));
        // The cable beyond holds the kicked number and lies in line behind the hook, so it would
        // have lost the number had the hook passed the wave on.
        Assert.Equal([1], Get<CableChecker>(scene, "beyond").deleteList);
    }
}
