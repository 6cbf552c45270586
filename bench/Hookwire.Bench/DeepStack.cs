namespace Hookwire.Bench;

/// <summary>
/// A worker thread with a deep stack. The flood and the removal wave are nested calls, one level per piece along the
/// route: 10,000 pieces in a row need more stack than a process's main thread has, so both they and their
/// baselines run here, and the hand-over costs the same on both sides.
/// </summary>
internal sealed class DeepStack : IDisposable
{
    private const int StackBytes = 256 * 1024 * 1024;

    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Action? _work;
    private Exception? _fault;
    private bool _stopping;

    public DeepStack()
    {
        _thread = new Thread(Loop, StackBytes) { IsBackground = true, Name = "deep stack" };
        _thread.Start();
    }

    /// <summary>Runs the work on the deep stack and waits for it; a fault is thrown again here.</summary>
    public void Run(Action work)
    {
        _work = work;
        _go.Release();
        _done.Wait();
        if (_fault is { } fault)
        {
            _fault = null;
            throw new InvalidOperationException("The work on the deep stack failed.", fault);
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
