namespace Hookwire.Bench;

/// <summary>
/// A worker thread with the 1 MB stack of an ordinary thread, less than a game's main thread has: the flood and the
/// wave of a 10,000-piece board must fit in it. Both they and their baselines run here, so the hand-over costs the
/// same on both sides.
/// </summary>
internal sealed class NormalStack : IDisposable
{
    private const int StackBytes = 1024 * 1024;

    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Action? _work;
    private Exception? _fault;
    private bool _stopping;

    public NormalStack()
    {
        _thread = new Thread(Loop, StackBytes) { IsBackground = true, Name = "normal stack" };
        _thread.Start();
    }

    /// <summary>Runs the work on the worker and waits for it; a fault is thrown again here.</summary>
    public void Run(Action work)
    {
        _work = work;
        _go.Release();
        _done.Wait();
        if (_fault is { } fault)
        {
            _fault = null;
            throw new InvalidOperationException("The work on the normal stack failed.", fault);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                _work!();
            }
#pragma warning disable CA1031 // Handed back to the caller's thread.
            catch (Exception e)
#pragma warning restore CA1031
            {
                _fault = e;
            }

            _done.Release();
        }
    }
}
