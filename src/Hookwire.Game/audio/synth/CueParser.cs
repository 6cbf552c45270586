/*
 * Walks the text once, line by line, keeping the cue being read in a handful of locals until it is
 * complete. A cue line commits the cue before it and opens a new one; a note line adds to the open
 * cue; the end of the text commits the last. Note turns one note line into a CueNote and checks it
 * against the open cue's length, so a cue line must be read in full before its notes. The first
 * mistake throws and no partial list is returned.
 */
namespace Hookwire.Audio.Synth;

/// <summary>
/// Reads the sound cue file (see docs/level-format.md, "Sound cues"): "cue NAME length=S [loop=yes]" lines, each
/// followed by its "note ..." lines. Mistakes come out as one <see cref="ContentFormatException"/> with the place.
/// </summary>
public static class CueParser
{
    /// <summary>The longest cue the game needs; anything longer is a typing mistake.</summary>
    public const float MaxLength = 10f;

    /// <summary>
    /// The path doubles as the file name that errors report.
    /// </summary>
    public static IReadOnlyList<SoundCue> ParseFile(string path) => Parse(path, ContentText.Read(path));

    public static IReadOnlyList<SoundCue> Parse(string file, string text)
    {
        // These checks stand outside Guard, so a null argument reaches the caller as a plain
        // ArgumentNullException.
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(text);
        return ContentText.Guard(file, "sound cues", () => Run(file, text));
    }

    private static List<SoundCue> Run(string file, string text)
    {
        var cues = new List<SoundCue>();
        string? name = null;
        var length = 0f;
        var loop = false;
        var notes = new List<CueNote>();
        // Windows line ends are folded first, or every split line would keep a trailing carriage
        // return.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

        // Commits the open cue from the locals above, so it must run before any of them is
        // overwritten. Before the first cue line name is null and nothing is added. A cue with no
        // notes is still kept, with an empty array.
        void Close()
        {
            if (name is not null)
            {
                cues.Add(new SoundCue(name, length, loop, notes.ToArray()));
            }
        }

        for (var n = 0; n < lines.Length; n++)
        {
            // Line numbers count from 1 for error messages, while the array counts from 0. A null
            // result means the line holds nothing to parse.
            var line = LineReader.Read(file, n + 1, lines[n]);
            if (line is null)
            {
                continue;
            }

            var head = line.Word(0, "cue or note");
            switch (head.Value)
            {
                case "cue":
                    // Closing comes before the duplicate check because the check sees only
                    // committed cues: two neighbouring cues of the same name would otherwise slip
                    // past it.
                    Close();
                    var nameToken = line.Word(1, "the cue's name");
                    if (cues.Any(c => c.Name == nameToken.Value))
                    {
                        throw line.Error(nameToken, $"expected cue \"{nameToken.Value}\" once only");
                    }

                    name = nameToken.Value;
                    line.NoMoreWords(2);
                    // -1 marks the length as not given yet. Accepted lengths are above 0, so a
                    // negative value after the settings loop can only mean that the setting was
                    // missing.
                    length = -1f;
                    loop = false;
                    notes = [];
                    foreach (var s in line.Settings(2))
                    {
                        switch (s.Key)
                        {
                            case "length":
                                length = line.Float(s, "the cue's length in seconds");
                                // Written as a negated comparison so that NaN is refused too; a
                                // plain "length <= 0" would let it through.
                                if (!(length > 0f) || length > MaxLength)
                                {
                                    throw line.Error(s, $"expected a length above 0 and at most {MaxLength} s, found {s.Value}");
                                }

                                break;
                            case "loop":
                                loop = line.Bool(s);
                                break;
                            default:
                                throw line.Error(s, $"unknown setting \"{s.Key}\" for a cue: expected length or loop");
                        }
                    }

                    if (length < 0f)
                    {
                        throw line.Error(nameToken, "expected length=SECONDS for the cue");
                    }

                    break;
                case "note":
                    if (name is null)
                    {
                        throw line.Error(head, "expected a \"cue\" line before its notes");
                    }

                    line.NoMoreWords(1);
                    // The cue's length is final here, since its own line was checked in full
                    // before any note could be reached.
                    notes.Add(Note(line, length));
                    break;
                default:
                    throw line.Error(head, $"expected cue or note, found \"{head.Value}\"");
            }
        }

        // No cue line follows the last cue, so it is committed here; without this call it would be
        // lost.
        Close();
        return cues;
    }

    private static CueNote Note(LineReader line, float cueLength)
    {
        // Null tells a setting left out from one given as a number. Only len and freq must be
        // given: at falls back to 0, to falls back to freq, and the rest start from the defaults
        // below.
        float? at = null, len = null, freq = null, to = null;
        var wave = Wave.Sine;
        var volume = 0.3f;
        var attack = 0.005f;
        var release = 0.02f;
        var tremoloRate = 0f;
        var tremoloDepth = 0f;
        foreach (var s in line.Settings(1))
        {
            switch (s.Key)
            {
                case "at":
                    // A start equal to the cue's length passes here, but the end check below then
                    // refuses it, as len is at least 0.001.
                    at = Range(line, s, 0f, cueLength, "the start in seconds");
                    break;
                case "len":
                    len = Range(line, s, 0.001f, MaxLength, "the length in seconds");
                    break;
                case "wave":
                    wave = s.Value switch
                    {
                        "sine" => Wave.Sine,
                        "square" => Wave.Square,
                        "triangle" => Wave.Triangle,
                        "saw" => Wave.Saw,
                        "noise" => Wave.Noise,
                        _ => throw line.Error(s, $"expected sine, square, triangle, saw or noise, found \"{s.Value}\""),
                    };
                    break;
                case "freq":
                    freq = Range(line, s, 1f, 20000f, "the frequency in Hz");
                    break;
                case "to":
                    to = Range(line, s, 1f, 20000f, "the final frequency in Hz");
                    break;
                case "vol":
                    volume = Range(line, s, 0f, 1f, "the volume");
                    break;
                case "attack":
                    attack = Range(line, s, 0f, MaxLength, "the attack in seconds");
                    break;
                case "release":
                    release = Range(line, s, 0f, MaxLength, "the release in seconds");
                    break;
                case "tremolo":
                    var parts = s.Value.Split(':');
                    if (parts.Length != 2)
                    {
                        throw line.Error(s, $"expected tremolo=RATE:DEPTH, found \"{s.Value}\"");
                    }

                    // Each half is checked as a copy of the setting with only its value swapped,
                    // so an error quotes the half that failed: tremolo=5:2 takes the rate 5 and
                    // then reports the depth 2.
                    tremoloRate = Range(line, s with { Value = parts[0] }, 0f, 100f, "the tremolo rate in Hz");
                    tremoloDepth = Range(line, s with { Value = parts[1] }, 0f, 1f, "the tremolo depth");
                    break;
                default:
                    throw line.Error(s, $"unknown setting \"{s.Key}\" for a note: expected at, len, wave, freq, to, vol, attack, release or tremolo");
            }
        }

        var head = line.Tokens[0];
        var start = at ?? 0f;
        var length = len ?? throw line.Error(head, "expected len=SECONDS for the note");
        var f = freq ?? throw line.Error(head, "expected freq=HZ for the note");
        // The small allowance absorbs float rounding when a note ends exactly with its cue. In a
        // cue of 1 s, at=0.9 len=0.2 ends at about 1.1 and is refused.
        if (start + length > cueLength + 1e-4f)
        {
            throw line.Error(head, $"expected the note to end within the cue's {cueLength} s, but it ends at {start + length} s");
        }

        // The defaults count as well: a note with len=0.02 that sets neither attack nor release
        // fails, because 0.005 + 0.02 is more than 0.02. Such a short note must set shorter ones
        // itself.
        if (attack + release > length + 1e-6f)
        {
            throw line.Error(head, "expected attack and release together no longer than the note");
        }

        // Without a final frequency the glide ends where it starts, which gives a steady pitch.
        return new CueNote(start, length, wave, f, to ?? f, volume, attack, release, tremoloRate, tremoloDepth);
    }

    /// <summary>
    /// Reads a setting as a number and refuses it outside the limits; both limits themselves are
    /// allowed, so vol=0 and vol=1 pass.
    /// </summary>
    private static float Range(LineReader line, LineReader.Token s, float min, float max, string what)
    {
        var v = line.Float(s, what);
        if (v < min || v > max)
        {
            throw line.Error(s, $"expected {what} from {min} to {max}, found {s.Value}");
        }

        return v;
    }
}
