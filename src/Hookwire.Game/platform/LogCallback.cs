namespace Hookwire.Platform;

/// <summary>Receives a log message: its text, its stack trace (empty where there is none) and its kind.</summary>
internal delegate void LogCallback(string message, string stackTrace, LogKind kind);
