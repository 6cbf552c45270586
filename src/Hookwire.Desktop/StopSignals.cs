using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

/// <summary>
/// Termination, interrupt and hang-up from outside ask the loop to finish its frame and close everything as the
/// close button does, instead of killing the game mid-write.
/// </summary>
internal sealed class StopSignals
{
    private readonly List<PosixSignalRegistration> _handlers = [];

    public bool Requested { get; private set; }

    /// <summary>The handlers, each closed on its own at shutdown.</summary>
    public IReadOnlyList<IDisposable> Handlers => _handlers;

    public void Listen()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            _handlers.Add(PosixSignalRegistration.Create(signal, c =>
            {
                c.Cancel = true;
                Requested = true;
            }));
        }
    }

    public void Clear() => _handlers.Clear();
}
