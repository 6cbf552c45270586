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
public sealed partial class Engine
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

    internal DebugDraw Debug { get; } = new();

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

    /// <summary>
    /// Asked, with the scene's name, before a requested load is applied at the end of a frame; false drops the request
    /// and the current scene stays as it is. Null lets every load through, as the game plays.
    /// </summary>
    internal Func<string, bool>? LoadGate { get; set; }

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
            if (LoadGate is { } gate && !gate(next))
            {
                _pendingLoad = null;
            }
            else
            {
                LoadSceneNow(next);
            }
        }
    }

    /// <summary>The immediate-mode GUI pass: the host calls it once per drawn frame.</summary>
    public void RunGuiPass(IGui gui)
    {
        ArgumentNullException.ThrowIfNull(gui);
        CurrentScene?.RunGui(gui);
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
