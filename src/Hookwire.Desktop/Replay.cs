namespace Hookwire.Desktop;

/// <summary>
/// A replay read from a file: the scene it started in (if it says) and its frames, and the line where the file was
/// cut off when its recording stopped short (null for a whole file).
/// </summary>
internal sealed record Replay(string? Scene, IReadOnlyList<InputFrame> Frames, int? CutAtLine = null)
{
    /// <summary>How many frames it holds: those in <see cref="Frames"/>, or those a <see cref="ReplayFile.Check"/> counted.</summary>
    public int FrameCount { get; init; } = Frames.Count;
}
