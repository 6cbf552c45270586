/*
 * Checks that GamePause stays paused while any reason is set, and what pausing does to the mixer's
 * sounds and to held keys. Each test drives one pause object built from a headless runner's mixer
 * and input, then reads the effect back from them.
 */
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Tests.Help;

public class GamePauseTests
{
    [Fact]
    public void The_sounds_playing_are_held_until_the_last_reason_goes_and_only_they_come_back()
    {
        var runner = Hookwire.Tests.Content.ContentFolder.Runner(GameContent.Load());
        var mixer = runner.Mixer;
        var playing = mixer.Play("roll", 1f);
        var halted = mixer.Play("roll", 1f);
        // Halted on its own before the pause exists, so it must still be silent after the pause
        // ends.
        mixer.Pause(halted);
        var pause = new GamePause(mixer, runner.Engine.Input);

        pause.Set(PauseReasons.Player, true);
        pause.Set(PauseReasons.Focus, true);
        Assert.False(mixer.IsPlaying(playing));

        // Clearing one of two reasons changes nothing audible, since Focus still holds the pause.
        pause.Set(PauseReasons.Player, false);
        Assert.True(pause.Paused);
        Assert.False(mixer.IsPlaying(playing));

        pause.Toggle(PauseReasons.Focus);
        Assert.False(pause.Paused);
        Assert.True(mixer.IsPlaying(playing));
        Assert.False(mixer.IsPlaying(halted));
    }

    [Fact]
    public void A_key_held_when_the_pause_begins_is_let_go_so_it_cannot_stay_held_for_good()
    {
        var runner = new HeadlessRunner();
        runner.HoldKey(Key.Escape);
        var pause = new GamePause(runner.Mixer, runner.Engine.Input);

        pause.Set(PauseReasons.Help, true);
        pause.Set(PauseReasons.Help, false);

        // The key was never released by the test, so the pause itself must have dropped it.
        Assert.False(runner.Engine.Input.IsKeyHeld(Key.Escape));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_lost_focus_pauses_live_play_but_not_a_run_nobody_plays(bool unattended, bool paused)
    {
        var runner = new HeadlessRunner();
        var pause = new GamePause(runner.Mixer, runner.Engine.Input);

        Assert.False(pause.WatchFocus(focused: true, unattended));
        // WatchFocus returns true only when the loss starts a pause: true when attended, false
        // when unattended.
        Assert.Equal(paused, pause.WatchFocus(focused: false, unattended));
        Assert.Equal(paused, pause.Has(PauseReasons.Focus));

        // Focus back leaves the pause to the player; the next loss with the pause still on is no new pause.
        Assert.False(pause.WatchFocus(focused: true, unattended));
        Assert.False(pause.WatchFocus(focused: false, unattended));
        Assert.Equal(paused, pause.Paused);
    }
}
