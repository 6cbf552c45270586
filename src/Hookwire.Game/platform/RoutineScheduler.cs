namespace Hookwire.Platform;

/// <summary>
/// Runs timed routines: C# iterators whose yielded values are waits in seconds.
/// </summary>
/// <remarks>
/// Slots are kept in the order their routines were started (the slot is taken before the first step runs, so a
/// routine started from inside another's first step comes after it) and walked in that order once per frame; slot
/// objects are pooled, so resuming allocates nothing. A routine resumes at most once per frame.
/// </remarks>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// A wait counts as over when the clock is within this of its end: waits and frame times are floats, and five
    /// frames of 0.01 s sum to a hair less than 0.05 s; that hair must not cost a whole frame.
    /// </summary>
    private const double ClockTolerance = 1e-7;

    private readonly Engine _engine;
    private readonly List<Slot> _slots = [];
    private readonly Stack<Slot> _pool = new();
    private int _live;

    public RoutineScheduler(Engine engine) => _engine = engine;

    public int LiveCount => _live;

    public RoutineHandle Start(Component host, Routine routine)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(routine);
        var obj = host.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            _engine.Log.Warning($"A timed routine was not started on \"{obj.Name}\": the object is inactive.");
            routine.Dispose();
            return default;
        }

        var slot = _pool.Count > 0 ? _pool.Pop() : new Slot();
        slot.Host = host;
        slot.Object = obj;
        slot.Epoch = obj.DeactivationEpoch;
        slot.Iterator = routine;
        slot.Running = true;
        slot.ResumeFrame = _engine.FrameCount;
        _slots.Add(slot);
        _live++;
        var handle = new RoutineHandle(slot, slot.Generation);
        Step(slot);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.Slot is Slot slot && slot.Generation == handle.Generation && slot.Iterator is not null)
        {
            End(slot);
        }
    }

    /// <summary>Resumes every routine whose wait has ended, in start order, then drops the finished slots.</summary>
    public void ResumeDue()
    {
        var now = _engine.Time;
        var frame = _engine.FrameCount;
        var count = _slots.Count;
        for (var i = 0; i < count; i++)
        {
            var slot = _slots[i];
            if (slot.Iterator is null || slot.Running)
            {
                continue;
            }

            if (slot.Object!.DeactivationEpoch != slot.Epoch || !slot.Object.ActiveInHierarchy)
            {
                End(slot);
                continue;
            }

            if (slot.ResumeAt <= now + ClockTolerance && slot.ResumeFrame < frame)
            {
                Step(slot);
            }
        }

        Compact();
    }

    /// <summary>Live routines hosted by objects that are no longer active: always none once a frame has run.</summary>
    public int CountOnInactiveHosts()
    {
        var n = 0;
        foreach (var slot in _slots)
        {
            if (slot.Iterator is not null && (slot.Object!.DeactivationEpoch != slot.Epoch || !slot.Object.ActiveInHierarchy))
            {
                n++;
            }
        }

        return n;
    }

    public void Clear()
    {
        foreach (var slot in _slots)
        {
            if (slot.Iterator is not null)
            {
                End(slot);
            }
        }

        Compact();
    }

    private void Step(Slot slot)
    {
        var iterator = slot.Iterator!;
        slot.Running = true;
        bool more;
        try
        {
            more = iterator.MoveNext();
        }
#pragma warning disable CA1031 // A failing routine is logged and ended; the frame goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _engine.Log.Exception(e);
            more = false;
        }

        slot.Running = false;
        if (slot.Iterator is null)
        {
            // Stopped from inside its own step (by its own handle, its host switched off, or the scene replaced). It
            // could not be disposed while it ran; now that it has come to a wait, its finally blocks run.
            DisposeQuietly(iterator);
            return;
        }

        if (!more || slot.Object!.DeactivationEpoch != slot.Epoch || !slot.Object.ActiveInHierarchy)
        {
            End(slot);
            return;
        }

        var wait = slot.Iterator.Current;
        slot.ResumeAt = _engine.Time + (float.IsFinite(wait) && wait > 0f ? wait : 0f);
        slot.ResumeFrame = _engine.FrameCount;
    }

    private void End(Slot slot)
    {
        var iterator = slot.Iterator;
        slot.Iterator = null;
        slot.Host = null;
        slot.Object = null;
        slot.Generation++;
        _live--;
        if (!slot.Running)
        {
            DisposeQuietly(iterator);
        }
    }

    private void DisposeQuietly(IDisposable? iterator)
    {
        try
        {
            iterator?.Dispose();
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            _engine.Log.Exception(e);
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _slots.Count; read++)
        {
            var slot = _slots[read];
            if (slot.Iterator is null && !slot.Running)
            {
                _pool.Push(slot);
                continue;
            }

            _slots[write++] = slot;
        }

        _slots.RemoveRange(write, _slots.Count - write);
    }

    private sealed class Slot
    {
        public Component? Host;
        public SceneObject? Object;
        public Routine? Iterator;
        public int Epoch;
        public int Generation;
        public double ResumeAt;
        public long ResumeFrame;
        public bool Running;
    }
}
