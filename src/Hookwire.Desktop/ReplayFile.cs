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
}
