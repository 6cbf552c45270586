namespace Hookwire.Platform;

/// <summary>
/// One message of the engine log. An entry of a caught exception carries the exception itself, inner exceptions and
/// original stack included, so a test runner can throw it again where the test sees it.
/// </summary>
public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace, Exception? Exception = null);
