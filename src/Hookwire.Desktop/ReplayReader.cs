using System.Globalization;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// A replay read frame by frame as it plays, so a recording of hours holds no more memory than one of seconds, and a
/// frame read costs no allocation: each line is parsed where it lies in a buffer of the reader's own. Any mistake is a
/// <see cref="ReplayFormatException"/> naming its line.
/// </summary>
/// <remarks>
/// The writer ends every line with a line break. A last line without one that does not read was cut off when the
/// recording stopped (the game was killed, or crashed, before it could close the file): the frames before it play,
/// and <see cref="CutAtLine"/> says where the cut was.
/// </remarks>
internal sealed class ReplayReader
{
    private readonly string _name;
    private readonly TextReader _reader;
    private readonly Line _line = new();

    // The "f" line that starts the next frame, read ahead to know where the frame before it ends.
    private readonly Line _next = new();
    private bool _hasNext;
    private int _number;

    /// <summary>Reads the header and the scene line; the frames come with <see cref="Next"/>.</summary>
    public ReplayReader(string name, TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(reader);
        _name = name;
        _reader = reader;
        var header = ReadLine() ? _line.Text.Trim().ToString() : null;
        if (header != ReplayFile.Header)
        {
            throw new ReplayFormatException(name, 1, header is not null && header.StartsWith(ReplayFile.HeaderWord + " ", StringComparison.Ordinal)
                ? $"a replay of another version (\"{Shorten(header)}\"): this game plays \"{ReplayFile.Header}\""
                : $"not a replay (the first line must be \"{ReplayFile.Header}\")");
        }

        ReadUntilFrame(null, allowScene: true);
    }

    /// <summary>The scene the recording started in, if it says.</summary>
    public string? Scene { get; private set; }

    /// <summary>The line where the file was cut off when its recording stopped short; null while it reads whole.</summary>
    public int? CutAtLine { get; private set; }

    /// <summary>Fills <paramref name="frame"/> with the next frame; false at the end of the replay.</summary>
    public bool Next(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (!_hasNext)
        {
            return false;
        }

        _hasNext = false;
        try
        {
            StartFrame(_next, frame);
        }
        catch (ReplayFormatException) when (!_next.Ended)
        {
            CutAtLine = _next.Number;
            return false;
        }

        ReadUntilFrame(frame, allowScene: false);
        return true;
    }

    /// <summary>Applies lines to the frame until the next frame's line, which is kept for the next call, or the end.</summary>
    private void ReadUntilFrame(InputFrame? frame, bool allowScene)
    {
        while (CutAtLine is null && ReadLine())
        {
            var line = _line;
            if (line.Count == 0 || line.Token(0)[0] == '#')
            {
                continue;
            }

            var word = line.Token(0);
            if (word is "f")
            {
                _next.CopyFrom(line);
                _hasNext = true;
                return;
            }

            if (allowScene && word is "scene" && line.Count == 2)
            {
                Scene = line.Token(1).ToString();
                continue;
            }

            try
            {
                Apply(line, frame);
            }
            catch (ReplayFormatException) when (!line.Ended)
            {
                // A line that fails to read adds nothing, so the replay ends on the last whole line.
                CutAtLine = line.Number;
            }
        }
    }

    private void Apply(Line line, InputFrame? current)
    {
        switch (line.Token(0))
        {
            case "p":
                Expect(line, 5, 5);
                Frame(line, current).Pointers.Add(new PointerEvent(
                    Int(line, 1, 0, 9), Direction(line, 2), new Vector2(Float(line, 3), Float(line, 4))));
                break;
            case "k":
                Expect(line, 3, 3);
                Frame(line, current).Keys.Add(new KeyChange((Key)Int(line, 1, 0, 511), Direction(line, 2)));
                break;
            case "c":
                Expect(line, 2, 2);
                Frame(line, current).Typed.Add(Int(line, 1, 1, 0x10FFFF));
                break;
            case "w":
                Expect(line, 2, 2);
                Frame(line, current).Wheel = Float(line, 1, -1000f, 1000f);
                break;
            default:
                throw Mistake(line, $"unknown line \"{Shorten(line.Text.ToString())}\"");
        }
    }

    /// <summary>Fills a frame from its "f" line.</summary>
    private void StartFrame(Line line, InputFrame frame)
    {
        Expect(line, 5, 6);
        frame.Clear();
        frame.DeltaTime = Float(line, 1, 0f, 10f);
        frame.Width = Int(line, 2, 1, 65536);
        frame.Height = Int(line, 3, 1, 65536);
        frame.Mouse = line.Count == 5 && line.Token(4) is "-"
            ? null
            : line.Count == 6
                ? new Vector2(Float(line, 4), Float(line, 5))
                : throw Mistake(line, "a frame needs the pointer as X Y, or \"-\"");
    }

    /// <summary>Reads the next line into the buffer; false at the end of the file.</summary>
    private bool ReadLine()
    {
        var line = _line;
        var number = _number + 1;
        line.Clear(number);
        int c;
        while ((c = _reader.Read()) >= 0)
        {
            if (c == '\n')
            {
                line.Ended = true;
                break;
            }

            if (!line.Append((char)c))
            {
                throw new ReplayFormatException(_name, number, $"a line longer than {ReplayFile.MaxLineLength} characters: not a replay");
            }
        }

        if (!line.Ended && line.Length == 0)
        {
            return false;
        }

        _number = number;
        line.Split();
        return true;
    }

    private InputFrame Frame(Line line, InputFrame? current) =>
        current ?? throw Mistake(line, "an event before the first frame");

    private void Expect(Line line, int min, int max)
    {
        if (line.Count < min || line.Count > max)
        {
            throw Mistake(line, $"\"{line.Token(0)}\" takes {min - 1}{(max > min ? $" or {max - 1}" : string.Empty)} values, not {line.Count - 1}");
        }
    }

    private bool Direction(Line line, int token) => line.Token(token) switch
    {
        "d" => true,
        "u" => false,
        var other => throw Mistake(line, $"expected d or u, not \"{Shorten(other.ToString())}\""),
    };

    private int Int(Line line, int token, int min, int max)
    {
        var text = line.Token(token);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw Mistake(line, $"expected a whole number from {min} to {max}, not \"{Shorten(text.ToString())}\"");
    }

    private float Float(Line line, int token, float min = -1e6f, float max = 1e6f)
    {
        var text = line.Token(token);
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max
            ? v
            : throw Mistake(line, $"expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{Shorten(text.ToString())}\"");
    }

    private ReplayFormatException Mistake(Line line, string problem) => new(_name, line.Number, problem);

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>One line of the file in a buffer kept from line to line, and where its words lie.</summary>
    private sealed class Line
    {
        // A frame line has six words; a few more are counted so a line of too many says how many.
        private const int MaxWords = 16;
        private readonly char[] _chars = new char[ReplayFile.MaxLineLength];
        private readonly int[] _starts = new int[MaxWords];
        private readonly int[] _lengths = new int[MaxWords];

        public int Number { get; private set; }

        public int Length { get; private set; }

        /// <summary>Whether a line break ended it (a last line cut off has none).</summary>
        public bool Ended { get; set; }

        /// <summary>How many words it has.</summary>
        public int Count { get; private set; }

        public ReadOnlySpan<char> Text => _chars.AsSpan(0, Length);

        public ReadOnlySpan<char> Token(int i) => _chars.AsSpan(_starts[i], _lengths[i]);

        public void Clear(int number)
        {
            Number = number;
            Length = 0;
            Count = 0;
            Ended = false;
        }

        public bool Append(char c)
        {
            if (Length == _chars.Length)
            {
                return false;
            }

            _chars[Length++] = c;
            return true;
        }

        /// <summary>Finds the words, between single spaces as the writer puts them, or runs of them.</summary>
        public void Split()
        {
            if (Length > 0 && _chars[Length - 1] == '\r')
            {
                Length--;
            }

            Count = 0;
            for (var i = 0; i < Length;)
            {
                if (_chars[i] == ' ')
                {
                    i++;
                    continue;
                }

                var start = i;
                while (i < Length && _chars[i] != ' ')
                {
                    i++;
                }

                if (Count < MaxWords)
                {
                    (_starts[Count], _lengths[Count]) = (start, i - start);
                }

                Count++;
            }
        }

        public void CopyFrom(Line other)
        {
            Array.Copy(other._chars, _chars, other.Length);
            Array.Copy(other._starts, _starts, MaxWords);
            Array.Copy(other._lengths, _lengths, MaxWords);
            (Number, Length, Ended, Count) = (other.Number, other.Length, other.Ended, other.Count);
        }
    }
}
