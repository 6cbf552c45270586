namespace Hookwire.Platform;

/// <summary>
/// Runs the game: the current scene, the clock, the frame loop, presses, messages and scene loading.
/// </summary>
/// <remarks>
/// <para>A frame (<see cref="RunFrame"/>), in this order: due start steps; input and presses; physics steps of
/// <see cref="PhysicsStep"/> seconds driven by an accumulator, at most <see cref="MaxPhysicsStepsPerFrame"/> a frame
/// (time beyond that is dropped, so a stalled host slows the game instead of spiralling), each step followed by its
/// trigger reports; frame steps; timed routines that are due; then a requested scene load.</para>
/// <para>The clock (<see cref="Time"/>) is the frame time, except inside a physics step, where it is that step's own
/// time. Nothing reads the wall clock: the same inputs give the same frames on every run.</para>
/// <para>Two loads requested in one frame: the last request wins.</para>
/// </remarks>
public sealed class Engine
{
    public const float PhysicsStep = 0.02f;
    public const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>How far a press ray reaches from the camera into the scene.</summary>
    private const float PressRayLength = 100000f;

    private const int MaxPointers = 10;

    private readonly BoxCollider?[] _pressTargets = new BoxCollider?[MaxPointers];
    private readonly bool[] _pointerDown = new bool[MaxPointers];
    private readonly Dictionary<Type, object> _lasting = [];
    private (PhysicsWorld World, RoutineScheduler Routines)? _spareStorage;
    private string? _pendingLoad;
    private double _frameTime;
    private double _physicsTime;
    private double _accumulator;

    public Engine(EngineLog log, SoundMixer audio, IProgressStore progress, SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(scenes);
        Log = log;
        Audio = audio;
        Progress = progress;
        Scenes = scenes;
        if (audio is RecordingMixer recording)
        {
            recording.UseClock(() => Time);
        }
    }

    public EngineLog Log { get; }

    public SoundMixer Audio { get; }

    public IProgressStore Progress { get; }

    public SceneRegistry Scenes { get; }

    public InputState Input { get; } = new();

    public DebugDraw Debug { get; } = new();

    /// <summary>
    /// The one object of a kind this engine keeps, made on first use: state that outlives scene loads (a log console's
    /// collected log) without being shared with other engines, such as those that run side by side in tests and in
    /// the hint search.
    /// </summary>
    public T Lasting<T>()
        where T : class, new()
    {
        if (!_lasting.TryGetValue(typeof(T), out var kept))
        {
            kept = new T();
            _lasting.Add(typeof(T), kept);
        }

        return (T)kept;
    }

    /// <summary>Who is told of the board's moments (the window's feedback); null in a game nobody watches.</summary>
    public IBoardWatcher? Watcher { get; set; }

    public Scene? CurrentScene { get; private set; }

    /// <summary>The loaded scene's name; empty before the first load.</summary>
    public string SceneName => CurrentScene?.Name ?? string.Empty;

    /// <summary>Seconds on the engine clock (see the remarks on the class).</summary>
    public double Time { get; private set; }

    /// <summary>The length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Scene loads applied so far.</summary>
    public int LoadCount { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Whether a physics step is running now.</summary>
    public bool InPhysicsStep { get; private set; }

    /// <summary>Asks the host to close the application at the end of this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised for every press a button takes, before its components hear of it (the level's press count).</summary>
    public event Action<SceneObject>? Pressed;

    /// <summary>Screens the game asks the host to open (the menu's Levels and Settings); a host without them ignores them.</summary>
    public HostRequests Requests { get; } = new();

    /// <summary>
    /// Requests a scene load, applied at the end of the current frame. An unknown name logs an error naming it and
    /// keeps the current scene.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene \"{name}\" does not exist; the current scene stays.");
            return;
        }

        _pendingLoad = name;
    }

    /// <summary>Whether a load waits for the end of this frame.</summary>
    public string? PendingLoad => _pendingLoad;

    /// <summary>Loads a scene at once, outside the frame loop (the host's first scene, a test's scene).</summary>
    public bool LoadSceneNow(string name)
    {
        var build = Scenes.Find(name);
        if (build is null)
        {
            Log.Error($"Scene \"{name}\" does not exist; the current scene stays.");
            return false;
        }

        _pendingLoad = null;
        CurrentScene?.Unload();
        Array.Clear(_pressTargets);
        Array.Clear(_pointerDown);
        var scene = new Scene(this, name);
        CurrentScene = scene;
        LoadCount++;
        scene.BeginBatch();
        try
        {
            build(scene);
        }
#pragma warning disable CA1031 // A scene that fails to build is logged; what was built stays.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e);
        }
        finally
        {
            scene.EndBatch();
        }

        return true;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    public void RunFrame(float deltaSeconds)
    {
        if (!(deltaSeconds >= 0f) || !float.IsFinite(deltaSeconds))
        {
            deltaSeconds = 0f;
        }

        FrameCount++;
        DeltaTime = deltaSeconds;
        _frameTime += deltaSeconds;
        Time = _frameTime;
        Debug.Clear();
        var scene = CurrentScene;

        if (scene is not null)
        {
            scene.RunPendingStarts();
            HandlePointers(scene);

            _accumulator += deltaSeconds;
            var steps = 0;
            while (_accumulator >= PhysicsStep && steps < MaxPhysicsStepsPerFrame && CurrentScene == scene)
            {
                _accumulator -= PhysicsStep;
                _physicsTime += PhysicsStep;
                steps++;
                scene.RunPendingStarts();
                InPhysicsStep = true;
                Time = Math.Min(_physicsTime, _frameTime);
                scene.RunPhysicsSteps();
                scene.Physics.ReportContacts();
                InPhysicsStep = false;
            }

            if (steps == MaxPhysicsStepsPerFrame && _accumulator >= PhysicsStep)
            {
                _accumulator = 0d;
                _physicsTime = _frameTime;
            }

            Time = _frameTime;
            scene.RunPendingStarts();
            scene.RunFrameSteps();
            scene.Routines.ResumeDue();
        }
        else
        {
            Input.PendingPointer.Clear();
        }

        Audio.Update(Time);
        Input.EndFrame();

        if (_pendingLoad is { } next)
        {
            LoadSceneNow(next);
        }
    }

    /// <summary>The immediate-mode GUI pass: the host calls it once per drawn frame.</summary>
    public void RunGuiPass(IGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        CurrentScene?.RunGui(gui);
    }

    /// <summary>
    /// Sends the message <typeparamref name="TMessage"/> to every component that receives it, on
    /// <paramref name="target"/> and then on each ancestor up to the root. A receiver that answers with a timed
    /// routine has it started on itself.
    /// </summary>
    /// <returns>Whether any component received it.</returns>
    /// <remarks>
    /// Nothing is delivered from an inactive object or from null. When <paramref name="requireReceiver"/> is set and
    /// nothing received the message, one error is logged and the sender goes on.
    /// </remarks>
    public bool SendMessageUpwards<TMessage>(SceneObject? target, bool requireReceiver)
        where TMessage : IUpwardMessage
    {
        var received = false;
        if (target is not null && target.ActiveInHierarchy)
        {
            // The signal sends the same few messages from the same pieces over and over: walk the route found last
            // time instead of looking every component up again.
            var scene = target.Scene;
            var route = RouteOf<TMessage>(target);
            var version = scene.ShapeVersion;

            received = route.Count > 0;
            var changedAt = Walk<TMessage>(route, scene, version);
            if (changedAt is not null)
            {
                // A receiver added a component or moved an object: finish this send on the tree as it is now.
                var node = changedAt.SceneObject;
                received |= DeliverLive<TMessage>(node, node.IndexOfComponent(changedAt) + 1);
            }
        }

        if (!received && requireReceiver)
        {
            ReportNoReceiver(TMessage.Name, target);
        }

        return received;
    }

    /// <summary>The receivers of <typeparamref name="TMessage"/> from <paramref name="target"/> up, as the tree stands now.</summary>
    internal static MessageRoute RouteOf<TMessage>(SceneObject target)
        where TMessage : IUpwardMessage
    {
        var route = target.Routes;
        if (route is null || (object)route.Message != (object)TMessage.Name)
        {
            route = RouteFor(target, TMessage.Name);
        }

        var version = target.Scene.ShapeVersion;
        if (route.Version != version)
        {
            route.Rebuild<TMessage>(target, version);
        }

        return route;
    }

    /// <summary>The one error of a send that required a receiver and found none.</summary>
    internal void ReportNoReceiver(string message, SceneObject? target) =>
        Log.Error($"Message \"{message}\" sent to \"{target?.Name ?? "nothing"}\" found no receiver.");

    /// <summary>
    /// Delivers along a route; returns the receiver after which the scene's shape changed, or null when it held to
    /// the end.
    /// </summary>
    private Component? Walk<TMessage>(MessageRoute route, Scene scene, int version)
        where TMessage : IUpwardMessage
    {
        // The deliveries run in a method of their own, guarded here once and re-entered after a failing receiver:
        // the common case pays for no handler per delivery, and keeps its loop in registers.
        var stops = route.Stops;
        var count = route.Count;
        var next = 0;
        while (true)
        {
            try
            {
                return DeliverFrom<TMessage>(stops, count, ref next, scene, version);
            }
#pragma warning disable CA1031 // One failing receiver is logged; the others still get the message.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Exception(e);
                var failed = stops[next++];
                if (scene.ShapeVersion != version)
                {
                    return failed;
                }
            }
        }
    }

    /// <summary>
    /// Delivers to the receivers from <paramref name="next"/> on, keeping <paramref name="next"/> at the one being
    /// delivered to; returns the receiver after which the scene's shape changed, or null at the end.
    /// </summary>
    private static Component? DeliverFrom<TMessage>(Component[] stops, int count, ref int next, Scene scene, int version)
        where TMessage : IUpwardMessage
    {
        for (var i = next; i < count; i++)
        {
            next = i;
            var component = stops[i];
            if (TMessage.Deliver(component) is { } routine)
            {
                component.StartRoutine(routine);
            }

            if (scene.ShapeVersion != version)
            {
                return component;
            }
        }

        next = count;
        return null;
    }

    private static MessageRoute RouteFor(SceneObject target, string message)
    {
        for (var route = target.Routes; route is not null; route = route.Next)
        {
            // A message's name is one literal: compare references before text.
            if ((object)route.Message == message || string.Equals(route.Message, message, StringComparison.Ordinal))
            {
                return route;
            }
        }

        return target.Routes = new MessageRoute(message, target.Routes);
    }

    /// <summary>Delivers to the receivers from the component at <paramref name="index"/> of <paramref name="node"/> up.</summary>
    private bool DeliverLive<TMessage>(SceneObject node, int index)
        where TMessage : IUpwardMessage
    {
        var received = false;
        for (SceneObject? at = node; at is not null; at = at.Parent, index = 0)
        {
            var components = at.Components;
            for (var i = index; i < components.Count; i++)
            {
                var component = components[i];
                if (!TMessage.Receives(component))
                {
                    continue;
                }

                received = true;
                try
                {
                    if (TMessage.Deliver(component) is { } routine)
                    {
                        component.StartRoutine(routine);
                    }
                }
#pragma warning disable CA1031 // One failing receiver is logged; the others still get the message.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Exception(e);
                }
            }
        }

        return received;
    }

    /// <summary>The object whose button a press at this window pixel would reach now, or null.</summary>
    public SceneObject? ButtonAt(Vector2 screen)
    {
        var hit = PressRay(screen);
        if (hit is null)
        {
            return null;
        }

        var button = hit.SceneObject.GetComponent<Button>();
        return button is { IsLive: true } ? hit.SceneObject : null;
    }

    private BoxCollider? PressRay(Vector2 screen)
    {
        var scene = CurrentScene;
        var camera = scene?.MainCamera;
        if (scene is null || camera is null || !camera.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        var at = camera.ScreenToWorld(screen, Input.ScreenWidth, Input.ScreenHeight);
        if (at is null)
        {
            return null;
        }

        // Presses come from the camera, in front of everything, and never land on triggers.
        var origin = new Vector3(at.Value.X, at.Value.Y, -PressRayLength * 0.5f);
        return scene.Physics.Raycast(origin, Vector3.UnitZ, PressRayLength, -1, hitTriggers: false, out var hit)
            ? hit.Collider
            : null;
    }

    private void HandlePointers(Scene scene)
    {
        var events = Input.PendingPointer;
        for (var i = 0; i < events.Count && CurrentScene == scene; i++)
        {
            var e = events[i];
            if ((uint)e.PointerId >= MaxPointers)
            {
                continue;
            }

            if (e.Down)
            {
                if (!Input.MultiTouchEnabled && AnyOtherPointerDown(e.PointerId))
                {
                    continue;
                }

                _pointerDown[e.PointerId] = true;
                _pressTargets[e.PointerId] = PressRay(e.Screen);
                continue;
            }

            if (!_pointerDown[e.PointerId])
            {
                continue;
            }

            _pointerDown[e.PointerId] = false;
            var pressed = _pressTargets[e.PointerId];
            _pressTargets[e.PointerId] = null;
            if (pressed is not null && PressRay(e.Screen) == pressed)
            {
                var taken = pressed.SceneObject.GetComponent<Button>() is { IsLive: true };
                Watcher?.PressLanded(pressed.SceneObject, taken);
                DeliverPress(pressed.SceneObject);
            }
            else if (pressed is null)
            {
                Watcher?.PressLanded(null, false);
            }
        }

        events.Clear();
    }

    private bool AnyOtherPointerDown(int id)
    {
        for (var i = 0; i < MaxPointers; i++)
        {
            if (i != id && _pointerDown[i])
            {
                return true;
            }
        }

        return false;
    }

    private void DeliverPress(SceneObject obj)
    {
        var button = obj.GetComponent<Button>();
        if (button is null || !button.IsLive)
        {
            return;
        }

        Pressed?.Invoke(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPressable pressable && components[i].IsCreated)
            {
                try
                {
                    pressable.OnPressed();
                }
#pragma warning disable CA1031
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Fault(components[i], e);
                }
            }
        }
    }

    /// <summary>Keeps a replaced scene's emptied world and routine slots for the next scene.</summary>
    internal void KeepSpareStorage(PhysicsWorld world, RoutineScheduler routines) => _spareStorage = (world, routines);

    internal (PhysicsWorld, RoutineScheduler)? TakeSpareStorage()
    {
        var spare = _spareStorage;
        _spareStorage = null;
        return spare;
    }

    internal void Call(Component component, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Create:
                    component.InvokeCreate();
                    break;
                case CallbackKind.Start:
                    component.InvokeStart();
                    break;
                case CallbackKind.Frame:
                    component.InvokeFrame();
                    break;
                case CallbackKind.Physics:
                    component.InvokePhysicsStep();
                    break;
                case CallbackKind.Enabled:
                    component.InvokeEnabled();
                    break;
                case CallbackKind.Disabled:
                    component.InvokeDisabled();
                    break;
            }
        }
#pragma warning disable CA1031 // A failing callback is logged with its stack trace; the frame goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Fault(component, e);
        }
    }

    internal void CallTrigger(Component component, BoxCollider other)
    {
        try
        {
            component.InvokeTriggerBegin(other);
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            Fault(component, e);
        }
    }

    internal void CallGui(Component component, IGui gui)
    {
        try
        {
            component.InvokeGui(gui);
        }
#pragma warning disable CA1031
        catch (Exception e)
#pragma warning restore CA1031
        {
            Fault(component, e);
        }
    }

    /// <summary>
    /// A component whose step threw is logged once and gets no step, press, contact or GUI pass again: throwing on
    /// every frame would bury the first fault, and a part that failed half-way has no state to go on from.
    /// </summary>
    private void Fault(Component component, Exception e)
    {
        if (component.State == ComponentState.Faulted)
        {
            return;
        }

        component.MoveTo(ComponentState.Faulted);
        Log.Exception(e);
    }
}
