namespace Hookwire.Platform;

/// <summary>
/// A unit of game behaviour attached to a scene object.
/// </summary>
/// <remarks>
/// Lifecycle, the one place it is written down:
/// <list type="number">
/// <item>Creation step (<see cref="OnCreate"/>): when a scene loads, every component's creation step runs, in the order
/// the components were added, before any start step of that scene. A component added to a live scene, or an object
/// created from a template, runs its creation step inside the creating call.</item>
/// <item><see cref="OnEnabled"/> follows the creation step at once when the component is enabled and its object is
/// active, and again on every later return to that state; <see cref="OnDisabled"/> runs on leaving it, and when the
/// scene is replaced.</item>
/// <item>Start step (<see cref="OnStart"/>): once, before the component's first press, physics step or frame step.</item>
/// <item>Each frame: input and presses (<see cref="IPressable"/>), then up to five physics steps
/// (<see cref="OnPhysicsStep"/>, each followed by <see cref="OnTriggerBegin"/> reports), then frame steps
/// (<see cref="OnFrame"/>), then timed routines resume, then a requested scene load replaces the scene.</item>
/// </list>
/// Components of inactive objects get none of the step callbacks, contacts, messages or presses; disabled components
/// get no step callbacks, contacts or presses, but upward messages still reach them, as they reach every component of
/// an active object. Either way their methods can still be called directly.
/// <para>The steps above are one value, <see cref="State"/>: New, Created, StartDue, then On and Off in turn; a
/// component whose step, press, contact or GUI pass throws is Faulted, logged once, and gets none of them again.</para>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Scene Scene => SceneObject.Scene;

    public Engine Engine => SceneObject.Scene.Engine;

    /// <summary>A disabled component keeps its state but gets no step callbacks, contacts or presses.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject.Scene.OnEnabledChanged(this);
        }
    }

    /// <summary>Where the component stands in its lifecycle; only the scene and the engine move it.</summary>
    public ComponentState State { get; private set; }

    /// <summary>Whether its creation step has run and no step of it has thrown.</summary>
    internal bool IsCreated => State is not (ComponentState.New or ComponentState.Faulted);

    /// <summary>Whether its start step has run (or is running) and no step of it has thrown.</summary>
    internal bool IsStarted => State is ComponentState.On or ComponentState.Off;

    internal bool IsLive => _enabled && IsStarted && SceneObject.ActiveInHierarchy;

    /// <summary>Moves the component on in its lifecycle; a move the lifecycle does not allow is refused.</summary>
    /// <exception cref="InvalidOperationException">The lifecycle does not go from the current state to that one.</exception>
    internal void MoveTo(ComponentState next)
    {
        var allowed = (State, next) switch
        {
            (_, ComponentState.Faulted) => State != ComponentState.Faulted,
            (ComponentState.New, ComponentState.Created) => true,
            (ComponentState.Created, ComponentState.StartDue) => true,
            (ComponentState.StartDue, ComponentState.Created or ComponentState.On) => true,
            (ComponentState.On, ComponentState.Off) => true,
            (ComponentState.Off, ComponentState.On) => true,
            _ => false,
        };
        if (!allowed)
        {
            throw new InvalidOperationException($"{GetType().Name} on \"{SceneObject.Name}\" cannot go from {State} to {next}.");
        }

        State = next;
    }

    /// <summary>
    /// Starts a timed routine hosted by this component. Its first step runs inside this call, up to its first wait.
    /// </summary>
    /// <remarks>
    /// Each value the routine yields is a wait in seconds. It resumes on the first frame whose clock has reached the
    /// end of the wait; routines due in the same frame resume in the order they were started. It ends when this
    /// component's scene object leaves the active hierarchy (it does not resume, even on reactivation) or when the
    /// scene is replaced. Starting a routine on an inactive object runs nothing and logs a warning.
    /// </remarks>
    internal RoutineHandle StartRoutine(Routine routine) => SceneObject.Scene.Routines.Start(this, routine);

    internal void StopRoutine(RoutineHandle handle) => SceneObject.Scene.Routines.Stop(handle);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first active scene object with this name, in tree order, or null.</summary>
    protected SceneObject? Find(string name) => SceneObject.Scene.Find(name);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    /// <summary>A collider began to overlap a trigger on this component's object during the last physics step.</summary>
    protected virtual void OnTriggerBegin(BoxCollider other)
    {
    }

    /// <summary>The immediate-mode GUI pass, once per drawn frame.</summary>
    protected virtual void OnGui(IGui gui)
    {
    }

    internal void InvokeCreate() => OnCreate();

    internal void InvokeStart() => OnStart();

    internal void InvokeFrame() => OnFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeTriggerBegin(BoxCollider other) => OnTriggerBegin(other);

    internal void InvokeGui(IGui gui) => OnGui(gui);
}
