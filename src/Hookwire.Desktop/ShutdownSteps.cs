using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// Closes the host's parts in turn. A part that fails as it closes is logged once and the rest still close: a sound
/// device that throws must not leave the window open or the log file unflushed.
/// </summary>
internal sealed class ShutdownSteps(EngineLog log)
{
    public void Close(string what, Action close)
    {
        ArgumentNullException.ThrowIfNull(close);
        try
        {
            close();
        }
#pragma warning disable CA1031 // Whatever one part throws as it closes, the others still close.
        catch (Exception e)
#pragma warning restore CA1031
        {
            log.Warning($"Closing {what} failed ({e.GetType().Name}: {e.Message}); the rest of the game closes as usual.");
        }
    }
}
