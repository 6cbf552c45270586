/*
 * Runs the desktop mixer with its device switched off, where the length of a sound can be followed
 * only by the clock. Each test opens its own mixer on a hand-driven clock, so minutes of play pass
 * without waiting. Moving that clock changes nothing by itself: the tests call Update with the new
 * time before asking what still plays.
 */
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>The desktop mixer with no audio device: the game must behave exactly as with sound, only silent.</summary>
public class SilentMixerTests
{
    private static (RaylibMixer Mixer, EngineLog Log, List<LogEntry> Entries, Func<double> Clock, Action<double> Advance) Open()
    {
        var log = new EngineLog();
        var entries = new List<LogEntry>();
        log.AddListener(entries.Add);
        // At 8000 samples a second, "t1" lasts 8000 / 8000 = 1 second and plays once; "roll" lasts
        // half a second and loops.
        var mixer = RaylibMixer.Open(log, [new CueSound("t1", new float[8000], 8000, false), new CueSound("roll", new float[4000], 8000, true)], tryDevice: false);
        var now = 0d;
        mixer.UseClock(() => now);
        // Both functions capture the same local time, so an advance is seen at once by the mixer's
        // clock as well.
        return (mixer, log, entries, () => now, t => now += t);
    }

    [Fact]
    public void Without_a_device_the_game_plays_silent_with_one_warning()
    {
        var (mixer, _, entries, _, _) = Open();

        Assert.False(mixer.HasDevice);
        Assert.Single(entries, e => e.Kind == LogKind.Warning);
    }

    [Fact]
    public void A_cue_that_plays_once_ends_after_its_length_of_unpaused_play()
    {
        var (mixer, _, _, clock, advance) = Open();
        var t1 = mixer.Play("t1", 1f);

        // Played time runs 0.6, then 0.9, then 1.1 seconds against a length of 1. The 5 seconds
        // spent paused must not count, or the cue would be over at the first check.
        advance(0.6);
        mixer.Pause(t1);
        advance(5);
        mixer.Update(clock());
        Assert.True(mixer.IsAlive(t1));

        mixer.Resume(t1);
        advance(0.3);
        mixer.Update(clock());
        Assert.True(mixer.IsPlaying(t1));
        advance(0.2);
        mixer.Update(clock());
        Assert.False(mixer.IsAlive(t1));
    }

    [Fact]
    public void Roll_loops_until_it_is_stopped_and_a_stale_handle_never_reaches_a_newer_sound()
    {
        var (mixer, _, _, clock, advance) = Open();
        var roll = mixer.Play("roll", 1f);
        advance(60);
        mixer.Update(clock());
        Assert.True(mixer.IsPlaying(roll));

        mixer.Stop(roll);
        // The new sound takes over the freed voice, so the voice number alone can't tell the two
        // apart; pausing and stopping through the old handle must leave the new sound playing.
        var next = mixer.Play("roll", 1f);
        mixer.Pause(roll);
        mixer.Stop(roll);

        Assert.Equal(roll.Voice, next.Voice);
        Assert.True(mixer.IsPlaying(next));
        mixer.StopAll();
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void An_unknown_cue_warns_and_plays_nothing()
    {
        var (mixer, _, entries, _, _) = Open();

        var handle = mixer.Play("nothing", 1f);

        Assert.True(handle.IsEmpty);
        // Looks for the cue's name in a warning rather than for a single warning, because opening
        // without a device has already logged one.
        Assert.Contains(entries, e => e.Kind == LogKind.Warning && e.Message.Contains("\"nothing\"", StringComparison.Ordinal));
    }
}
