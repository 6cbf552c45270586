namespace Hookwire.Platform;

/// <summary>The kinds of engine log messages; the console prints these names.</summary>
public enum LogKind
{
    Error,
    Assert,
    Warning,
    Log,
    Exception,
}
