using System.Globalization;
using System.Runtime;

namespace Hookwire.Desktop;

/// <summary>
/// What the host's frames allocate once warm, summed up in one line for the log at close. A frame that allocates
/// feeds the collector, whose pauses show as stutters; once the game has drawn its first frames, a frame should
/// allocate nothing unless something new happens in it (a scene loads, a message is logged).
/// </summary>
/// <remarks>
/// Frames in which a collection ran or code was compiled on this thread are left out: a collection retires the
/// thread's allocation buffer, and compiling allocates in the runtime, so neither reading says anything about the
/// frame.
/// </remarks>
internal sealed class FrameAllocations
{
    /// <summary>Frames drawn before any counts: the code compiles and the draw lists grow to the scene's size.</summary>
    public const int WarmFrames = 60;

    private long _frames;
    private long _counted;
    private long _bytes;
    private long _worst;
    private long _startBytes;
    private int _startCollections;
    private long _startCompiled;

    public void Begin()
    {
        _startCollections = GC.CollectionCount(0);
        _startCompiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        if (++_frames <= WarmFrames
            || GC.CollectionCount(0) != _startCollections
            || JitInfo.GetCompiledMethodCount(currentThread: true) != _startCompiled)
        {
            return;
        }

        _counted++;
        _bytes += bytes;
        _worst = Math.Max(_worst, bytes);
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"Allocated {_bytes} B in {_counted} warm frames, {_worst} B at most in one.");
}
