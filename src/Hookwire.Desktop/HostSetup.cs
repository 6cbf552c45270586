using System.Diagnostics;

namespace Hookwire.Desktop;

/// <summary>Everything start-up found out, handed to the host.</summary>
internal sealed record HostSetup(
    HostOptions Options,
    DataPaths Data,
    Task<(GameScenes? Game, string Problem)> Loading,
    Task<PreparedFaces> Faces,
    Replay? Replay,
    string? RecordPath,
    string? ScreenshotPath,
    Stopwatch SinceStart);
