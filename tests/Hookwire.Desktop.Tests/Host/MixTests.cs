namespace Hookwire.Desktop.Tests.Host;

/// <summary>The sounds as the device gets them: no click where a cue starts or stops, and headroom in a busy mix.</summary>
public class MixTests
{
    /// <summary>The largest step from or into silence, and between samples near the ends, that is not heard as a click.</summary>
    private const float Step = 0.02f;

    /// <summary>-1 dBFS.</summary>
    private static readonly float Headroom = MathF.Pow(10f, -1f / 20f);

    private static readonly Lazy<IReadOnlyList<CueSound>> Sounds = new(() =>
    {
        var game = GameScenes.TryLoad(out var problem) ?? throw new InvalidOperationException(problem);
        return [.. game.RenderCues(), .. HostSounds.Render(GameScenes.SampleRate)];
    });

    private static CueSound Sound(string name) => Sounds.Value.Single(s => s.Name == name);

    public static TheoryData<string> Names() => new(["t1", "roll", "rollend", "fail", "levelFinished", HostSounds.Click, HostSounds.Tick, HostSounds.Thud, HostSounds.Dead]);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_sound_starts_and_ends_without_a_step(string name)
    {
        var samples = Sound(name).Samples;

        // A quarter of a millisecond at each end: where a cue that jumps from or into silence clicks.
        var edge = GameScenes.SampleRate / 4000;

        Assert.True(MathF.Abs(samples[0]) <= Step, $"{name} starts at {samples[0]}");
        Assert.True(MathF.Abs(samples[^1]) <= Step, $"{name} ends at {samples[^1]}");
        for (var i = 1; i < edge; i++)
        {
            Assert.True(MathF.Abs(samples[i] - samples[i - 1]) <= Step, $"{name} steps by {samples[i] - samples[i - 1]} at sample {i}");
            var j = samples.Length - i;
            Assert.True(MathF.Abs(samples[j] - samples[j - 1]) <= Step, $"{name} steps by {samples[j] - samples[j - 1]} {i} samples before its end");
        }
    }

    /// <summary>
    /// The largest step between two samples anywhere in a sound: a rasping edge or a jumping noise grain at half the
    /// swing is heard as a hard buzz, however smooth the sound's two ends are.
    /// </summary>
    private const float Steepest = 0.08f;

    [Theory]
    [MemberData(nameof(Names))]
    public void No_sound_steps_hard_anywhere_in_it(string name)
    {
        var samples = Sound(name).Samples;
        var (at, step) = (0, 0f);
        for (var i = 1; i < samples.Length; i++)
        {
            var d = MathF.Abs(samples[i] - samples[i - 1]);
            if (d > step)
            {
                (at, step) = (i, d);
            }
        }

        Assert.True(step <= Steepest, $"{name} steps by {step} at sample {at} of {samples.Length}");
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(0, 735, 1470, false)]
    [InlineData(0, 0, 8820, true)]
    public void Three_rolling_hooks_and_a_crash_at_once_peak_below_minus_one_dBFS(int first, int second, int third, bool loud)
    {
        var roll = Sound("roll").Samples;
        var fail = Sound("fail").Samples;
        var mix = new float[fail.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            // Three hooks that started some frames apart (a whole turn of the roll apart at worst), and the crash.
            mix[i] = roll[(i + first) % roll.Length] + roll[(i + second) % roll.Length] + roll[(i + third) % roll.Length] + fail[i];
        }

        var raw = mix.Max(MathF.Abs);
        MixLimiter.Apply(mix);

        // Hooks a frame apart rarely line their peaks up; those in step must be loud enough to need the limiter.
        Assert.True(!loud || raw > MixLimiter.Knee, $"the fixture is too quiet to reach the limiter (peak {raw})");
        Assert.True(mix.Max(MathF.Abs) < Headroom, $"the mix peaks at {mix.Max(MathF.Abs)} (at {raw} before the limiter)");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(1000f)]
    public void However_loud_the_mix_the_limiter_holds_it_under_the_headroom(float level)
    {
        Assert.InRange(MixLimiter.Limit(level), MixLimiter.Knee, Headroom);
        Assert.InRange(MixLimiter.Limit(-level), -Headroom, -MixLimiter.Knee);
    }

    [Fact]
    public void The_limiter_leaves_a_single_cue_as_it_is_and_keeps_the_order_of_loud_samples()
    {
        var cue = Sound("rollend").Samples;
        var limited = cue.ToArray();
        MixLimiter.Apply(limited);

        Assert.Equal(cue, limited);
        Assert.True(MixLimiter.Limit(0.9f) < MixLimiter.Limit(1.5f));
        Assert.Equal(-MixLimiter.Limit(1.2f), MixLimiter.Limit(-1.2f));
    }
}
