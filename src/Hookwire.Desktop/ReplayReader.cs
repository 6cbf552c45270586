using System.Text;

namespace Hookwire.Desktop;

/// <summary>
/// A replay read frame by frame as it plays, so a recording of hours holds no more memory than one of seconds. Any
/// mistake is a <see cref="ReplayFormatException"/> naming its line.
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
    private readonly StringBuilder _text = new();
    private int _number = 1;

    // The "f" line that starts the next frame, read ahead to know where the frame before it ends.
    private string[]? _next;
    private int _nextNumber;
    private bool _nextEnded;

    /// <summary>Reads the header and the scene line; the frames come with <see cref="Next"/>.</summary>
    public ReplayReader(string name, TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(reader);
        _name = name;
        _reader = reader;
        var header = ReplayFile.NextLine(name, 1, reader, _text, out _)?.Trim();
        if (header != ReplayFile.Header)
        {
            throw new ReplayFormatException(name, 1, header is not null && header.StartsWith(ReplayFile.HeaderWord + " ", StringComparison.Ordinal)
                ? $"a replay of another version (\"{ReplayFile.Shorten(header)}\"): this game plays \"{ReplayFile.Header}\""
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
        if (_next is not { } line)
        {
            return false;
        }

        _next = null;
        try
        {
            ReplayFile.StartFrame(_name, _nextNumber, line, frame);
        }
        catch (ReplayFormatException) when (!_nextEnded)
        {
            CutAtLine = _nextNumber;
            return false;
        }

        ReadUntilFrame(frame, allowScene: false);
        return true;
    }

    /// <summary>Applies lines to the frame until the next frame's line, which is kept for the next call, or the end.</summary>
    private void ReadUntilFrame(InputFrame? frame, bool allowScene)
    {
        while (CutAtLine is null && ReplayFile.NextLine(_name, _number + 1, _reader, _text, out var ended) is { } line)
        {
            _number++;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
            {
                continue;
            }

            if (parts[0] == "f")
            {
                (_next, _nextNumber, _nextEnded) = (parts, _number, ended);
                return;
            }

            if (allowScene && parts is ["scene", var scene])
            {
                Scene = scene;
                continue;
            }

            try
            {
                ReplayFile.Apply(_name, _number, parts, frame);
            }
            catch (ReplayFormatException) when (!ended)
            {
                // A line that fails to read adds nothing, so the replay ends on the last whole line.
                CutAtLine = _number;
            }
        }
    }
}
