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
/// frame. A build not compiled ahead also has the runtime compiling hot methods again in the background; its type
/// questions can fill the runtime's cache of type checks, and the frame that next checks a type then allocates the
/// cache's larger table (12,336 B once, in any step). That is the runtime's work, not the game's; a release does not
/// compile in the background.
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

    // Where in the frame the bytes went: the thread's count read after each step, and the steps of the worst frame.
    private readonly long[] _marks = new long[Steps.Length];
    private readonly long[] _worstSteps = new long[Steps.Length];
    private int _step;
    private long _worstFrame;
    private float _worstSeconds;

    /// <summary>The frame's steps, in the order the host marks them.</summary>
    public static readonly string[] Steps = ["window", "input", "keys and screens", "game", "aids", "scene drawn", "gui", "overlays", "handed over"];

    public void Begin()
    {
        _startCollections = GC.CollectionCount(0);
        _startCompiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        _step = 0;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The end of one of the frame's <see cref="Steps"/>.</summary>
    public void Mark()
    {
        if (_step < _marks.Length)
        {
            _marks[_step++] = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <param name="seconds">The frame's time on the wall clock, kept with the worst frame.</param>
    public void End(float seconds)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        var bytes = now - _startBytes;
        if (++_frames <= WarmFrames
            || GC.CollectionCount(0) != _startCollections
            || JitInfo.GetCompiledMethodCount(currentThread: true) != _startCompiled)
        {
            return;
        }

        _counted++;
        _bytes += bytes;
        if (bytes > _worst)
        {
            _worst = bytes;
            _worstFrame = _frames;
            _worstSeconds = seconds;
            var before = _startBytes;
            for (var i = 0; i < _worstSteps.Length; i++)
            {
                var at = i < _step ? _marks[i] : now;
                _worstSteps[i] = at - before;
                before = at;
            }
        }
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"Allocated {_bytes} B in {_counted} warm frames, {_worst} B at most in one.");

    /// <summary>For a log line when a warm frame allocated: which frame, how long it took, and its bytes step by step.</summary>
    public string? Where()
    {
        if (_worst == 0)
        {
            return null;
        }

        var steps = string.Join(", ", Steps.Select((s, i) => string.Create(CultureInfo.InvariantCulture, $"{s} {_worstSteps[i]} B")));
        return string.Create(CultureInfo.InvariantCulture, $"The worst was frame {_worstFrame}, {_worstSeconds * 1000f:F0} ms long: {steps}.");
    }
}
