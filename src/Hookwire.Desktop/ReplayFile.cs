using System.Globalization;
using System.Text;
using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// The input replay format: plain text, one frame per <c>f</c> line and its events on the lines after it.
/// </summary>
/// <remarks>
/// <code>
/// hookwire-replay 1
/// scene NAME                    the scene the recording started in
/// f DT WIDTH HEIGHT X Y         a frame: its length in seconds, the window size, the pointer (or "-" outside)
/// p ID d|u X Y                  a pointer went down or up
/// k KEY d|u                     a key (its engine code) went down or up
/// c CODEPOINT                   a typed character (8 backspace, 10 line break)
/// w AMOUNT                      the wheel turned
/// </code>
/// Floats are written so they read back to the same bits, so a replay runs the very frames that were recorded.
/// </remarks>
internal static class ReplayFile
{
    /// <summary>The first word of every replay, whatever its version.</summary>
    public const string HeaderWord = "hookwire-replay";

    public const string Header = HeaderWord + " 1";

    public static void WriteHeader(TextWriter writer, string scene)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Header);
        writer.Write('\n');
        writer.Write("scene ");
        writer.Write(scene);
        writer.Write('\n');
    }

    public static void WriteFrame(TextWriter writer, InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(frame);
        var c = CultureInfo.InvariantCulture;
        writer.Write(string.Create(c, $"f {frame.DeltaTime:R} {frame.Width} {frame.Height} "));
        writer.Write(frame.Mouse is { } m ? string.Create(c, $"{m.X:R} {m.Y:R}") : "-");
        writer.Write('\n');
        foreach (var p in frame.Pointers)
        {
            writer.Write(string.Create(c, $"p {p.PointerId} {(p.Down ? 'd' : 'u')} {p.Screen.X:R} {p.Screen.Y:R}\n"));
        }

        foreach (var k in frame.Keys)
        {
            writer.Write(string.Create(c, $"k {(int)k.Key} {(k.Down ? 'd' : 'u')}\n"));
        }

        foreach (var t in frame.Typed)
        {
            writer.Write(string.Create(c, $"c {t}\n"));
        }

        if (frame.Wheel != 0f)
        {
            writer.Write(string.Create(c, $"w {frame.Wheel:R}\n"));
        }
    }

    /// <summary>
    /// The longest line read. The writer's longest is a frame line of some sixty characters; a file with longer
    /// lines is no replay (a device such as /dev/zero has no line breaks at all), and reading on would exhaust memory.
    /// </summary>
    public const int MaxLineLength = 256;

    /// <summary>Reads a whole replay into memory; any mistake is a <see cref="ReplayFormatException"/> naming its line.</summary>
    /// <remarks>For a short replay made in a test; the game itself plays a replay through a <see cref="ReplayReader"/>, frame by frame.</remarks>
    public static Replay Read(string name, TextReader reader)
    {
        var replay = new ReplayReader(name, reader);
        var frames = new List<InputFrame>();
        for (var frame = new InputFrame(); replay.Next(frame); frame = new InputFrame())
        {
            frames.Add(frame);
        }

        return new Replay(replay.Scene, frames, replay.CutAtLine);
    }

    /// <summary>
    /// Reads a replay file through once, with every check the game makes as it plays it, and keeps only what it
    /// learns: its scene, its length and where it was cut. Its memory does not grow with the file.
    /// </summary>
    public static Replay Check(string path)
    {
        using var reader = Open(path);
        var replay = new ReplayReader(path, reader);
        var frame = new InputFrame();
        var count = 0;
        while (replay.Next(frame))
        {
            count++;
        }

        return new Replay(replay.Scene, [], replay.CutAtLine) { FrameCount = count };
    }

    /// <summary>Opens a replay file to read: a regular file only, never waiting on a pipe.</summary>
    public static StreamReader Open(string path)
    {
        var stream = PlainFile.OpenRead(path, out var failed);
        if (stream is null)
        {
            throw new IOException(failed.Status == PlainFileStatus.Missing ? $"\"{path}\": there is no such file" : $"\"{path}\": {failed.Problem}");
        }

        return new StreamReader(stream, Encoding.UTF8);
    }

    internal static void Apply(string name, int number, string[] parts, InputFrame? current)
    {
        switch (parts[0])
        {
            case "p":
                Expect(name, number, parts, 5, 5);
                Frame(name, number, current).Pointers.Add(new PointerEvent(
                    Int(name, number, parts[1], 0, 9), Direction(name, number, parts[2]),
                    new Vector2(Float(name, number, parts[3]), Float(name, number, parts[4]))));
                break;
            case "k":
                Expect(name, number, parts, 3, 3);
                Frame(name, number, current).Keys.Add(new KeyChange((Key)Int(name, number, parts[1], 0, 511), Direction(name, number, parts[2])));
                break;
            case "c":
                Expect(name, number, parts, 2, 2);
                Frame(name, number, current).Typed.Add(Int(name, number, parts[1], 1, 0x10FFFF));
                break;
            case "w":
                Expect(name, number, parts, 2, 2);
                Frame(name, number, current).Wheel = Float(name, number, parts[1], -1000f, 1000f);
                break;
            default:
                throw new ReplayFormatException(name, number, $"unknown line \"{Shorten(string.Join(' ', parts))}\"");
        }
    }

    /// <summary>Fills a frame from its "f" line.</summary>
    internal static void StartFrame(string name, int number, string[] parts, InputFrame frame)
    {
        Expect(name, number, parts, 5, 6);
        frame.Clear();
        frame.DeltaTime = Float(name, number, parts[1], 0f, 10f);
        frame.Width = Int(name, number, parts[2], 1, 65536);
        frame.Height = Int(name, number, parts[3], 1, 65536);
        frame.Mouse = parts[4] == "-" && parts.Length == 5
            ? null
            : parts.Length == 6
                ? new Vector2(Float(name, number, parts[4]), Float(name, number, parts[5]))
                : throw new ReplayFormatException(name, number, "a frame needs the pointer as X Y, or \"-\"");
    }

    /// <summary>The next line without its break, or null at the end; <paramref name="ended"/> says whether a break ended it.</summary>
    internal static string? NextLine(string name, int number, TextReader reader, StringBuilder text, out bool ended)
    {
        text.Clear();
        ended = false;
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c == '\n')
            {
                ended = true;
                break;
            }

            if (text.Length == MaxLineLength)
            {
                throw new ReplayFormatException(name, number, $"a line longer than {MaxLineLength} characters: not a replay");
            }

            text.Append((char)c);
        }

        if (!ended && text.Length == 0)
        {
            return null;
        }

        if (text.Length > 0 && text[^1] == '\r')
        {
            text.Length--;
        }

        return text.ToString();
    }

    private static InputFrame Frame(string name, int line, InputFrame? current) =>
        current ?? throw new ReplayFormatException(name, line, "an event before the first frame");

    private static void Expect(string name, int line, string[] parts, int min, int max)
    {
        if (parts.Length < min || parts.Length > max)
        {
            throw new ReplayFormatException(name, line, $"\"{parts[0]}\" takes {min - 1}{(max > min ? $" or {max - 1}" : string.Empty)} values, not {parts.Length - 1}");
        }
    }

    private static bool Direction(string name, int line, string text) => text switch
    {
        "d" => true,
        "u" => false,
        _ => throw new ReplayFormatException(name, line, $"expected d or u, not \"{Shorten(text)}\""),
    };

    private static int Int(string name, int line, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new ReplayFormatException(name, line, $"expected a whole number from {min} to {max}, not \"{Shorten(text)}\"");

    private static float Float(string name, int line, string text, float min = -1e6f, float max = 1e6f) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max
            ? v
            : throw new ReplayFormatException(name, line, $"expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not \"{Shorten(text)}\"");

    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

/// <summary>
/// A replay read from a file: the scene it started in (if it says) and its frames, and the line where the file was
/// cut off when its recording stopped short (null for a whole file).
/// </summary>
internal sealed record Replay(string? Scene, IReadOnlyList<InputFrame> Frames, int? CutAtLine = null)
{
    /// <summary>How many frames it holds: those in <see cref="Frames"/>, or those a <see cref="ReplayFile.Check"/> counted.</summary>
    public int FrameCount { get; init; } = Frames.Count;
}
