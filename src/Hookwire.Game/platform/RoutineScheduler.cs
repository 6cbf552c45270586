namespace Hookwire.Platform;

/// <summary>
/// Runs timed routines: C# iterators whose yielded values are waits in seconds, or steps kept in the component that
/// runs them (<see cref="ITimedSteps"/>).
/// </summary>
/// <remarks>
/// Slots are kept in the order their routines were started (the slot is taken before the first step runs, so a
/// routine started from inside another's first step comes after it) and walked in that order once per frame. Slots
/// are entries of one array, numbered and reused, and the order is a list of their numbers: a press that starts a
/// routine on every piece of a large board writes into consecutive memory and allocates nothing once the array has
/// grown. A routine resumes at most once per frame.
/// </remarks>
internal sealed class RoutineScheduler
{
    /// <summary>
    /// A wait counts as over when the clock is within this of its end: waits and frame times are floats, and five
    /// frames of 0.01 s sum to a hair less than 0.05 s; that hair must not cost a whole frame.
    /// </summary>
    private const double ClockTolerance = 1e-7;

    private readonly Engine _engine;

    /// <summary>Every slot by its number, live or free.</summary>
    private Slot[] _slots = new Slot[16];

    /// <summary>The numbers of the slots in start order, <see cref="_orderCount"/> of them.</summary>
    private int[] _order = new int[16];

    /// <summary>Numbers of free slots, reused last freed first.</summary>
    private int[] _free = new int[16];
    private int _slotCount;
    private int _orderCount;
    private int _freeCount;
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

        var id = Take(host, obj);
        ref var slot = ref _slots[id];
        slot.Iterator = routine;
        var handle = new RoutineHandle(this, id, slot.Generation);
        Step(id);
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

        var id = Take(host, obj);
        ref var slot = ref _slots[id];
        slot.Steps = steps;
        slot.StepRoutine = routine;
        slot.StepNumber = 0;
        var handle = new RoutineHandle(this, id, slot.Generation);
        Step(id);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.Owner == this && (uint)handle.Slot < (uint)_slotCount)
        {
            ref var slot = ref _slots[handle.Slot];
            if (slot.Generation == handle.Generation && slot.Live)
            {
                End(handle.Slot);
            }
        }
    }

    /// <summary>Resumes every routine whose wait has ended, in start order, then drops the finished slots.</summary>
    public void ResumeDue()
    {
        var now = _engine.Time;
        var frame = _engine.FrameCount;
        var count = _orderCount;
        for (var i = 0; i < count; i++)
        {
            var id = _order[i];

            // A step may start routines and so grow the array: take the slot afresh for each one.
            ref var slot = ref _slots[id];
            if (!slot.Live || slot.Running)
            {
                continue;
            }

            if (slot.Object!.DeactivationEpoch != slot.Epoch || !slot.Object.ActiveInHierarchy)
            {
                End(id);
                continue;
            }

            if (slot.ResumeAt <= now + ClockTolerance && slot.ResumeFrame < frame)
            {
                Step(id);
            }
        }

        Compact();
    }

    /// <summary>Live routines hosted by objects that are no longer active: always none once a frame has run.</summary>
    public int CountOnInactiveHosts()
    {
        var n = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            ref var slot = ref _slots[_order[i]];
            if (slot.Live && (slot.Object!.DeactivationEpoch != slot.Epoch || !slot.Object.ActiveInHierarchy))
            {
                n++;
            }
        }

        return n;
    }

    public void Clear()
    {
        for (var i = 0; i < _orderCount; i++)
        {
            var id = _order[i];
            if (_slots[id].Live)
            {
                End(id);
            }
        }

        Compact();
    }

    private int Take(Component host, SceneObject obj)
    {
        int id;
        if (_freeCount > 0)
        {
            id = _free[--_freeCount];
        }
        else
        {
            if (_slotCount == _slots.Length)
            {
                Array.Resize(ref _slots, _slotCount * 2);
            }

            id = _slotCount++;
        }

        ref var slot = ref _slots[id];
        slot.Host = host;
        slot.Object = obj;
        slot.Epoch = obj.DeactivationEpoch;
        slot.Live = true;
        slot.Running = true;
        slot.ResumeFrame = _engine.FrameCount;
        if (_orderCount == _order.Length)
        {
            Array.Resize(ref _order, _orderCount * 2);
        }

        _order[_orderCount++] = id;
        _live++;
        return id;
    }

    private void Step(int id)
    {
        ref var slot = ref _slots[id];
        var iterator = slot.Iterator;
        var steps = slot.Steps;
        var routine = slot.StepRoutine;
        var number = slot.StepNumber++;
        slot.Running = true;
        bool more;
        var wait = 0f;
        try
        {
            more = steps is not null ? steps.Step(routine, number, out wait) : iterator!.MoveNext();
        }
#pragma warning disable CA1031 // A failing routine is logged and ended; the frame goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _engine.Log.Exception(e);
            more = false;
        }

        // The step may have started routines and grown the array under the reference taken above.
        slot = ref _slots[id];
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
            End(id);
            return;
        }

        if (iterator is not null)
        {
            wait = iterator.Current;
        }

        slot.ResumeAt = _engine.Time + (float.IsFinite(wait) && wait > 0f ? wait : 0f);
        slot.ResumeFrame = _engine.FrameCount;
    }

    private void End(int id)
    {
        ref var slot = ref _slots[id];
        var iterator = slot.Iterator;
        var running = slot.Running;
        slot.Iterator = null;
        slot.Steps = null;
        slot.Live = false;
        slot.Host = null;
        slot.Object = null;
        slot.Generation++;
        _live--;
        if (!running)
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
        for (var read = 0; read < _orderCount; read++)
        {
            var id = _order[read];
            ref var slot = ref _slots[id];
            if (!slot.Live && !slot.Running)
            {
                if (_freeCount == _free.Length)
                {
                    Array.Resize(ref _free, _freeCount * 2);
                }

                _free[_freeCount++] = id;
                continue;
            }

            _order[write++] = id;
        }

        _orderCount = write;
    }

    private struct Slot
    {
        public Component? Host;
        public SceneObject? Object;
        public Routine? Iterator;

        /// <summary>The steps of a routine kept in its component, when it is not an iterator.</summary>
        public ITimedSteps? Steps;
        public double ResumeAt;
        public long ResumeFrame;

        /// <summary>Which of its routines <see cref="Steps"/> runs here, and its next step.</summary>
        public int StepRoutine;
        public int StepNumber;
        public int Epoch;
        public int Generation;
        public bool Live;
        public bool Running;
    }
}
