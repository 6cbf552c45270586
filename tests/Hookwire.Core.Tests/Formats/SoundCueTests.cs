/*
 * Tests the sound cues from text to samples: a cue file is parsed, and where sound matters the cue
 * is rendered at a sample rate the test picks. The game's real file, read from the content folder
 * beside the test binaries, is checked for its names, loudness, loop seam and resistance to
 * damage. Short cue texts written in the tests serve where the pitch, the slope or the place of an
 * error has to be worked out by hand.
 */
namespace Hookwire.Core.Tests.Formats;

public class SoundCueTests
{
    private static readonly string CueFile = Path.Combine(AppContext.BaseDirectory, "content", "sounds.cues");

    [Fact]
    public void The_game_has_every_cue_it_plays_and_only_the_roll_loops()
    {
        // ToDictionary throws on a repeated key, so two cues of one name in the file would fail
        // here.
        var cues = CueParser.ParseFile(CueFile).ToDictionary(c => c.Name);
        Assert.Equal(["fail", "levelFinished", "roll", "rollend", "t1"], cues.Keys.Order(StringComparer.Ordinal));
        Assert.All(cues.Values, c => Assert.Equal(c.Name == "roll", c.Info.Loop));
        Assert.All(cues.Values, c => Assert.InRange(c.Info.Duration, 0.1f, 1.5f));
    }

    [Fact]
    public void Rendering_is_pure_audible_and_never_clips()
    {
        foreach (var cue in CueParser.ParseFile(CueFile))
        {
            var a = CueSynth.Render(cue, 22050);
            var b = CueSynth.Render(cue, 22050);
            // Equality is sample by sample, so any noise in a cue has to repeat exactly and no
            // state may carry over from one render to the next.
            Assert.Equal(a, b);
            Assert.Equal((int)MathF.Round(cue.Length * 22050), a.Length);
            Assert.All(a, s => Assert.InRange(s, -1f, 1f));
            // The root of the mean square weighs the whole cue: one loud click in silence passes
            // the range check above but not this one.
            var rms = MathF.Sqrt(a.Sum(s => s * s) / a.Length);
            Assert.True(rms > 0.02f, $"{cue.Name} is nearly silent (rms {rms})");
        }
    }

    [Fact]
    public void The_looping_roll_joins_its_end_to_its_start_without_a_click()
    {
        var roll = CueParser.ParseFile(CueFile).Single(c => c.Name == "roll");
        var samples = CueSynth.Render(roll, 44100);

        // Across the seam the wave may not jump further than it does inside the loop, give or take the hiss.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        }

        // When the loop repeats, samples[0] follows samples[^1]; this is the one step that the
        // loop over neighbours did not measure.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) <= largestStep + 0.05f);
    }

    [Fact]
    public void A_note_plays_at_its_frequency_and_glides_to_its_target()
    {
        var cues = CueParser.Parse("t.cues", "cue a length=1\n  note len=1 wave=square freq=100 to=300 attack=0 release=0");
        var samples = CueSynth.Render(cues[0], 8000);
        // Counts upward passes through zero, one per cycle. A sample of exactly 0 counts as
        // already up, so a rise that lands on zero is not counted twice.
        int Crossings(int from, int to)
        {
            var n = 0;
            for (var i = from + 1; i < to; i++)
            {
                if (samples[i - 1] < 0f && samples[i] >= 0f)
                {
                    n++;
                }
            }

            return n;
        }

        // 100 Hz rising to 300 Hz: about 11 cycles in the first tenth of a second, about 29 in the last.
        Assert.InRange(Crossings(0, 800), 10, 12);
        // A glide linear in time runs from 280 to 300 Hz in this window, 290 on average, which
        // makes 29 cycles in 0.1 s; one either way allows for where the window cuts the wave.
        Assert.InRange(Crossings(7200, 8000), 28, 30);
    }

    [Theory]
    [InlineData("square")]
    [InlineData("saw")]
    public void Square_and_saw_notes_are_softened_rather_than_raw_edges(string wave)
    {
        var cues = CueParser.Parse("t.cues", $"cue a length=0.5\n  note len=0.5 wave={wave} freq=200 vol=0.5");
        var samples = CueSynth.Render(cues[0], 44100);
        // Stays 0 for a silent render, which the lower bound of the final check rejects.
        var steepest = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            steepest = MathF.Max(steepest, MathF.Abs(samples[i] - samples[i - 1]));
        }

        // A raw edge would jump the whole swing, 2 x 0.5, from one sample to the next.
        Assert.InRange(steepest, 0.01f, 0.4f);
    }

    [Fact]
    public void Nothing_but_a_content_error_escapes_the_cue_parser_for_any_mangled_file()
    {
        var good = File.ReadAllText(CueFile);
        // The fixed seed makes a failing round repeatable as long as the cue file and the order of
        // the draws stay the same.
        var random = new Random(5);
        for (var round = 0; round < 2000; round++)
        {
            var chars = good.ToCharArray().ToList();
            for (var e = random.Next(1, 6); e > 0; e--)
            {
                var at = random.Next(chars.Count);
                if (random.Next(2) == 0)
                {
                    chars.RemoveAt(at);
                }
                else
                {
                    // The 27 is the length of this string and must change with it. Its letters can
                    // build or break the words cue and note, so that damage reaches past the first
                    // check.
                    chars.Insert(at, "=:.,-0123456789 \n\"cuenotlaq"[random.Next(27)]);
                }
            }

            try
            {
                // Some mangled texts still parse; those must also render within range. An
                // exception of another type is not caught below and fails the test.
                foreach (var cue in CueParser.Parse("fuzz.cues", new string(chars.ToArray())))
                {
                    Assert.All(CueSynth.Render(cue, 8000), s => Assert.InRange(s, -1f, 1f));
                }
            }
            catch (ContentFormatException error)
            {
                Assert.Equal("fuzz.cues", error.File);
            }
        }
    }

    /// <summary>
    /// Text, line, column and a fragment of the message, with places counted from 1. In " note
    /// len=0.5 freq=100 vol=2" the word vol starts at column 24; a missing setting is reported at
    /// the word note or at the cue's name.
    /// </summary>
    public static TheoryData<string, int, int, string> Mistakes => new()
    {
        { "note ", 1, 1, "\"cue\" line before" },
        { "cue a", 1, 5, "length=" },
        { "cue a length=0", 1, 7, "above 0" },
        { "cue a length=1\ncue a length=1", 2, 5, "once only" },
        { "cue a length=1\n note freq=100", 2, 2, "len=" },
        { "cue a length=1\n note len=0.5", 2, 2, "freq=" },
        { "cue a length=1\n note len=0.5 freq=100 wave=buzz", 2, 24, "sine, square" },
        { "cue a length=1\n note at=0.8 len=0.5 freq=100", 2, 2, "end within" },
        { "cue a length=1\n note len=0.5 freq=100 vol=2", 2, 24, "volume" },
        { "cue a length=1\n note len=0.5 freq=100 tremolo=3", 2, 24, "RATE:DEPTH" },
        { "cue a length=1 fade=yes", 1, 16, "unknown setting" },
        { "beep", 1, 1, "cue or note" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_cue_file_mistake_is_reported_with_its_place(string text, int line, int column, string expected)
    {
        var error = Assert.Throws<ContentFormatException>(() => CueParser.Parse("bad.cues", text));
        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.Contains(expected, error.Problem, StringComparison.Ordinal);
    }
}
