using System.Globalization;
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
    public const string Header = "hookwire-replay 1";

    /// <summary>The longest replay read: about nine hours at 60 frames a second.</summary>
    public const int MaxFrames = 2_000_000;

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

    /// <summary>Reads a whole replay; any mistake is a <see cref="ReplayFormatException"/> naming its line.</summary>
    public static Replay Read(string name, TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(reader);
        var header = reader.ReadLine();
        if (header?.Trim() != Header)
        {
            throw new ReplayFormatException(name, 1, $"not a replay (the first line must be \"{Header}\")");
        }

        string? scene = null;
        var frames = new List<InputFrame>();
        InputFrame? current = null;
        var number = 1;
        while (reader.ReadLine() is { } line)
        {
            number++;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
            {
                continue;
            }

            switch (parts[0])
            {
                case "scene" when parts.Length == 2 && frames.Count == 0:
                    scene = parts[1];
                    break;
                case "f":
                    Expect(name, number, parts, 5, 6);
                    if (frames.Count >= MaxFrames)
                    {
                        throw new ReplayFormatException(name, number, $"more than {MaxFrames} frames");
                    }

                    current = new InputFrame
                    {
                        DeltaTime = Float(name, number, parts[1], 0f, 10f),
                        Width = Int(name, number, parts[2], 1, 65536),
                        Height = Int(name, number, parts[3], 1, 65536),
                        Mouse = parts[4] == "-" && parts.Length == 5
                            ? null
                            : parts.Length == 6
                                ? new Vector2(Float(name, number, parts[4]), Float(name, number, parts[5]))
                                : throw new ReplayFormatException(name, number, "a frame needs the pointer as X Y, or \"-\""),
                    };
                    frames.Add(current);
                    break;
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
                    throw new ReplayFormatException(name, number, $"unknown line \"{Shorten(line)}\"");
            }
        }

        return new Replay(scene, frames);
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

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

/// <summary>A replay read from a file: the scene it started in (if it says) and its frames.</summary>
internal sealed record Replay(string? Scene, IReadOnlyList<InputFrame> Frames);
