/*
 * Checks the timing and exact tint steps of the level fader and the menu fader against a simulated
 * clock of 0.01 s frames. The level tests go through Open, which fills the store, loads a board,
 * runs the first frame and then hangs samplers on the cover and the number, so every recorded
 * change comes after that frame. The expected tints are built by repeated float addition, as
 * equality is exact and rounding decides how many steps a fade takes. The store carries "restart"
 * and "levelsOff" into a load, and the opening sequence clears "restart" only at its end.
 */
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Tests.Level;

public class FaderTests
{
    /// <summary>
    /// The starting alpha is not in this list: a sampler's Changes leaves out the value it first
    /// saw, while Values and Seen keep it at index 0.
    /// </summary>
    private static readonly float[] NumberIn = [0.2f, 0.4f, 0.6f, 0.8f, 1f];

    /// <summary>Loads a one-hook level and watches the fader's tint and the number text's alpha from the first frame.</summary>
    private static (HeadlessRunner Runner, Scene Scene, Sampler Cover, Sampler Number) Open(string level, int? restart, int? levelsOff = null)
    {
        // A null argument leaves its key out of the store, which is a different case from a stored
        // 0: a missing "restart" skips the number, a 0 shows it.
        var store = new MemoryProgressStore();
        if (restart is int r)
        {
            store.SetInt("restart", r);
        }

        if (levelsOff is int off)
        {
            store.SetInt("levelsOff", off);
        }

        var runner = new HeadlessRunner(store: store, frameTime: 0.01f);
        var scene = new Board().CountedHook("hook").Load(runner, level);
        runner.Step();
        var fader = Board.TheFader(scene);
        var text = fader.nC!.GetComponent<TextMesh>()!;
        return (runner, scene, Sampler.Watch(scene, () => fader.GetComponent<Sprite>()!.Color.A), Sampler.Watch(scene, () => text.Color.A));
    }

    [Fact]
    public void A_level_reached_in_play_fades_its_number_in_and_out_then_uncovers_the_board()
    {
        var (runner, scene, cover, number) = Open("7", restart: 0);
        var text = Board.TheFader(scene).nC!.GetComponent<TextMesh>()!;
        var box = Board.FaderBox(scene);

        // "restart" already reads 0 here, so the other two conditions do the waiting. The default
        // of 1 keeps a missing key from passing as cleared.
        runner.WaitUntil("the restart flag cleared, the number shown and the cover gone", () => runner.Store.GetInt("restart", 1) == 0 && number.Seen.Count > 1 && cover.Values.Last() <= 0f, 5d);
        runner.Step();

        Assert.Equal("7", text.Text);
        // 1 - 12 × 0.08 = 0.04 is still above zero, so a 13th step is taken and the fade ends
        // below zero, near -0.04.
        float[] numberOut = FloatSteps.Accumulate(1f, -0.08f, a => a > 0f);
        Assert.Equal(13, numberOut.Length);
        Assert.True(numberOut[^1] < 0f);
        Assert.Equal([.. NumberIn, .. numberOut], number.Changes);
        Assert.Equal((0.2f, 0.4f, 0.6f), (text.Color.R, text.Color.G, text.Color.B));

        float[] uncover = FloatSteps.Accumulate(1f, -0.04f, a => a > 0f);
        Assert.Equal(25, uncover.Length);
        Assert.Equal(0.96f, uncover[0]);
        Assert.Equal(uncover, cover.Changes);
        Assert.False(box.Enabled);

        // 5 steps, 0.5 s, 13 steps, 0.5 s, 25 steps: about 1.9 s at 0.02 s a step.
        Assert.InRange(cover.Seen[^1].Time, 1.86d, 2.0d);
    }

    [Theory]
    [InlineData("7", 1)] // a restart
    [InlineData("3", null)] // the very first load of a fresh store
    [InlineData("1", 0)] // level 1 never shows its number
    public void The_number_is_skipped_on_a_restart_a_fresh_store_and_level_1(string level, int? restart)
    {
        var (runner, scene, cover, number) = Open(level, restart);

        runner.WaitUntil("the cover gone", () => cover.Values.Last() <= 0f, 3d);

        Assert.Empty(number.Changes);
        Assert.Equal(Board.NumberColour, Board.TheFader(scene).nC!.GetComponent<TextMesh>()!.Color);
        Assert.InRange(cover.Seen[1].Time, 0.52d, 0.56d); // the 0.5 s hold, then the first uncovering step
        runner.Step();
        Assert.Equal(0, runner.Store.GetInt("restart", 1));
    }

    [Theory]
    [InlineData(null, 3d)] // the level-40 screen has not been seen: the board stays hidden while it plays
    [InlineData(0, 3d)]
    [InlineData(1, 0.5d)]
    public void Level_40_holds_for_3_seconds_until_its_screen_was_seen(int? levelsOff, double hold)
    {
        // A restart skips the number, so the first change of the cover measures the hold alone.
        var (runner, _, cover, _) = Open("40", restart: 1, levelsOff);

        runner.WaitUntil("the cover to change", () => cover.Seen.Count > 1, 4d);

        // The fader starts with the first frame; each wait may end a frame late on a clock of 0.01 s frames, and
        // the sampler sees a tint one frame after it was set.
        Assert.InRange(cover.Seen[1].Time, hold + 0.02d, hold + 0.06d);
    }

    [Fact]
    public void The_box_goes_off_with_the_first_uncovering_step_and_stays_off_through_the_closing_sequence()
    {
        var (runner, scene, cover, _) = Open("9", restart: 1);
        var box = Board.FaderBox(scene);

        runner.WaitUntil("the fader box switched off", () => !box.Enabled, 1d);
        // The box goes off in the same frame as the first tint, which the sampler records only a
        // frame later.
        runner.Step();
        Assert.Equal([1f, 0.96f], cover.Values);

        runner.StepSeconds(1);
        // The remaining 24 steps of 0.02 s end well within the second, so samples from this index
        // on belong to the closing sequence.
        var opened = cover.Seen.Count;
        Board.TheGeneral(scene).StartRoutine(Board.TheFader(scene).EndScene());
        runner.StepSeconds(0.7);

        float[] closing = FloatSteps.Accumulate(0f, 0.04f, a => a < 1f);
        Assert.Equal(25, closing.Length);
        Assert.True(closing[^1] >= 1f);
        Assert.Equal(closing, cover.Values.Skip(opened));
        Assert.False(box.Enabled);
    }

    [Fact]
    public void An_interrupted_opening_sequence_leaves_restart_for_the_next_load()
    {
        var (runner, _, _, _) = Open("5", restart: 1);
        runner.Scenes.Register("6", new Board().CountedHook("hook").Build);

        // 0.3 s falls inside the 0.5 s hold, before any uncovering step, so the load cuts the
        // sequence off and "restart" keeps its 1.
        runner.StepSeconds(0.3);
        runner.Engine.LoadScene("6");
        runner.Step();
        Assert.Equal(1, runner.Store.GetInt("restart", 0));

        // The next opening sequence that completes clears it.
        runner.StepSeconds(1.2);
        Assert.Equal(0, runner.Store.GetInt("restart", 1));
    }

    [Fact]
    public void The_menu_fader_uncovers_in_101_steps_and_covers_in_25()
    {
        var runner = new HeadlessRunner(frameTime: 0.01f);
        fader2 menu = null!;
        var scene = runner.Run("menu", s =>
        {
            var obj = s.CreateObject("fader2");
            obj.AddComponent<Sprite>();
            menu = obj.AddComponent<fader2>();
        });
        var sprite = menu.GetComponent<Sprite>()!;
        var seen = Sampler.Watch(scene, () => sprite.Color.A);

        runner.StepSeconds(2.5);
        float[] opening = FloatSteps.Accumulate(1f, -0.01f, a => a > 0f);
        // Subtracting 0.01 a hundred times in floats leaves a trace above zero, which costs one
        // more step than the arithmetic suggests.
        Assert.Equal(101, opening.Length);
        Assert.Equal(opening, seen.Changes);

        menu.StartRoutine(menu.EndScene());
        runner.StepSeconds(0.7);
        Assert.Equal(FloatSteps.Accumulate(0f, 0.04f, a => a < 1f), seen.Changes[101..]);
    }
}
