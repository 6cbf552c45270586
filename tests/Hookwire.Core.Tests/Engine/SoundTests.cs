/*
 * Tests the mixer with two cues: a short one that ends by itself after 0.1 s and a looping one of
 * 0.5 s. Play returns a handle, and the tests use it to ask about, pause or stop that one sound
 * while the runner's steps move time on.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class SoundTests
{
    private static readonly Dictionary<string, CueInfo> Cues = new()
    {
        ["fail"] = new CueInfo(0.1f, Loop: false),
        ["roll"] = new CueInfo(0.5f, Loop: true),
    };

    [Fact]
    public void An_unknown_cue_logs_one_warning_and_plays_nothing()
    {
        var runner = new HeadlessRunner(cues: Cues);

        var handle = runner.Mixer.Play("nope", 1f);

        Assert.True(handle.IsEmpty);
        Assert.Equal(0, runner.Mixer.PlayingCount);
        Assert.Single(runner.Logged(LogKind.Warning));
    }

    [Fact]
    public void A_stale_handle_never_touches_the_sound_that_reuses_its_voice()
    {
        var runner = new HeadlessRunner(cues: Cues);
        runner.Run("s", _ => { });
        var old = runner.Mixer.Play("fail", 1f);
        runner.StepSeconds(0.2);
        Assert.False(runner.Mixer.IsAlive(old));

        var roll = runner.Mixer.Play("roll", 1f);
        // The test depends on this reuse: with two different voices, the calls on the old handle
        // could not reach the new sound anyway.
        Assert.Equal(old.Voice, roll.Voice);
        runner.Mixer.Pause(old);
        runner.Mixer.Stop(old);

        Assert.True(runner.Mixer.IsPlaying(roll));
    }

    [Fact]
    public void A_looping_cue_plays_until_stopped_and_stop_all_silences_everything()
    {
        var runner = new HeadlessRunner(cues: Cues);
        runner.Run("s", _ => { });
        var roll = runner.Mixer.Play("roll", 1f);
        runner.Mixer.Play("fail", 1f);

        // Three seconds are six lengths of the loop, and long past the end of the short cue.
        runner.StepSeconds(3);
        Assert.True(runner.Mixer.IsPlaying(roll));

        runner.Mixer.StopAll();
        Assert.Equal(0, runner.Mixer.PlayingCount);
    }

    [Fact]
    public void A_paused_sound_stays_alive_until_it_is_stopped()
    {
        var runner = new HeadlessRunner(cues: Cues);
        runner.Run("s", _ => { });
        var fail = runner.Mixer.Play("fail", 1f);

        runner.Mixer.Pause(fail);
        // Ten times the cue's length: unpaused, it would have ended by now.
        runner.StepSeconds(1);
        Assert.True(runner.Mixer.IsAlive(fail));

        runner.Mixer.Stop(fail);
        Assert.False(runner.Mixer.IsAlive(fail));
    }
}
