namespace Hookwire.Platform;

/// <summary>
/// Runs timed routines: C# iterators whose yielded values are waits in seconds, or steps kept in the component that
/// runs them (<see cref="ITimedSteps"/>).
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

        var slot = Take(host, obj);
        slot.Iterator = routine;
        var handle = new RoutineHandle(slot, slot.Generation);
        Step(slot);
        return handle;
    }

    /// <summary>
    /// Starts the routine <paramref name="routine"/> whose steps <paramref name="steps"/> keeps (see
    /// <see cref="ITimedSteps"/>), with the same place in the order, the same waits and the same ends as an iterator
    /// started here.
    /// </summary>
    public RoutineHandle Start(Component host, ITimedSteps steps, int routine)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(steps);
        var obj = host.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            _engine.Log.Warning($"A timed routine was not started on \"{obj.Name}\": the object is inactive.");
            return default;
        }

        var slot = Take(host, obj);
        slot.Steps = steps;
        slot.StepRoutine = routine;
        slot.StepNumber = 0;
        var handle = new RoutineHandle(slot, slot.Generation);
        Step(slot);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.Slot is Slot slot && slot.Generation == handle.Generation && slot.Live)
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
            if (!slot.Live || slot.Running)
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
            if (slot.Live && (slot.Object!.DeactivationEpoch != slot.Epoch || !slot.Object.ActiveInHierarchy))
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
            if (slot.Live)
            {
                End(slot);
            }
        }

        Compact();
    }

    private Slot Take(Component host, SceneObject obj)
    {
        var slot = _pool.Count > 0 ? _pool.Pop() : new Slot();
        slot.Host = host;
        slot.Object = obj;
        slot.Epoch = obj.DeactivationEpoch;
        slot.Live = true;
        slot.Running = true;
        slot.ResumeFrame = _engine.FrameCount;
        _slots.Add(slot);
        _live++;
        return slot;
    }

    private void Step(Slot slot)
    {
        var iterator = slot.Iterator;
        var steps = slot.Steps;
        slot.Running = true;
        bool more;
        var wait = 0f;
        try
        {
            if (steps is not null)
            {
                more = steps.Step(slot.StepRoutine, slot.StepNumber++, out wait);
            }
            else
            {
                more = iterator!.MoveNext();
            }
        }
#pragma warning disable CA1031 // A failing routine is logged and ended; the frame goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _engine.Log.Exception(e);
            more = false;
        }

        slot.Running = false;
        if (!slot.Live)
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

        if (iterator is not null)
        {
            wait = iterator.Current;
        }

        slot.ResumeAt = _engine.Time + (float.IsFinite(wait) && wait > 0f ? wait : 0f);
        slot.ResumeFrame = _engine.FrameCount;
    }

    private void End(Slot slot)
    {
        var iterator = slot.Iterator;
        slot.Iterator = null;
        slot.Steps = null;
        slot.Live = false;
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
            if (!slot.Live && !slot.Running)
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

        /// <summary>The steps of a routine kept in its component, when it is not an iterator.</summary>
        public ITimedSteps? Steps;

        /// <summary>Which of its routines <see cref="Steps"/> runs here, and its next step.</summary>
        public int StepRoutine;
        public int StepNumber;
        public bool Live;
        public int Epoch;
        public int Generation;
        public double ResumeAt;
        public long ResumeFrame;
        public bool Running;
    }
}
