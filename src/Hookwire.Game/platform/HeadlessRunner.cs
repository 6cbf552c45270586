using System.Globalization;
using System.Runtime.ExceptionServices;

namespace Hookwire.Platform;

/// <summary>
/// Plays scenes without a window on a virtual clock: a fixed frame time, a recording mixer, a scripted GUI and an
/// in-memory store unless given others. The same calls give the same frames on every run.
/// </summary>
/// <remarks>
/// The engine catches what a component's step, a routine or a message throws, logs it and plays on, as a game must.
/// A runner does not let that pass: the first exception caught during a frame (or a load) is thrown again, with its
/// original stack, when that frame ends, so whatever drives the runner sees the fault where it happened. A test that
/// provokes faults on purpose says so with <see cref="ExpectExceptions"/> and reads them from <see cref="LogEntries"/>.
/// </remarks>
internal sealed class HeadlessRunner
{
    private Exception? _caught;
    private bool _exceptionsExpected;

    public HeadlessRunner(
        SceneRegistry? scenes = null,
        IProgressStore? store = null,
        float frameTime = 1f / 60f,
        IReadOnlyDictionary<string, CueInfo>? cues = null,
        EngineLog? log = null)
    {
        if (!(frameTime > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "A frame must last longer than 0 s.");
        }

        FrameTime = frameTime;
        Log = log ?? new EngineLog();
        Log.AddListener(Record);
        Mixer = new RecordingMixer(Log, cues);
        Store = store ?? new MemoryProgressStore();
        Scenes = scenes ?? new SceneRegistry();
        Engine = new Engine(Log, Mixer, Store, Scenes);
    }

    public Engine Engine { get; }

    public EngineLog Log { get; }

    /// <summary>Every log message so far.</summary>
    public List<LogEntry> LogEntries { get; } = [];

    public RecordingMixer Mixer { get; }

    public IProgressStore Store { get; }

    public SceneRegistry Scenes { get; }

    public ScriptedGui Gui { get; } = new();

    /// <summary>Whether each frame ends with a GUI pass on <see cref="Gui"/> (on by default).</summary>
    public bool RunGui { get; set; } = true;

    public float FrameTime { get; }

    public Scene Scene => Engine.CurrentScene ?? throw new InvalidOperationException("No scene is loaded.");

    public double Time => Engine.Time;

    /// <summary>Loads a registered scene at once; its start steps run with the first frame.</summary>
    public Scene Load(string name)
    {
        var loaded = Engine.LoadSceneNow(name);
        ThrowCaught();
        if (!loaded)
        {
            throw new InvalidOperationException($"Scene \"{name}\" is not registered.");
        }

        return Scene;
    }

    /// <summary>
    /// Leaves exceptions the engine catches and logs as entries of <see cref="LogEntries"/>, for a test that provokes
    /// them, instead of throwing the first one again at the end of its frame.
    /// </summary>
    public HeadlessRunner ExpectExceptions()
    {
        _exceptionsExpected = true;
        _caught = null;
        return this;
    }

    /// <summary>Registers a hand-built scene under a name and loads it at once.</summary>
    public Scene Run(string name, Action<Scene> build)
    {
        Scenes.Register(name, build);
        return Load(name);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameTime);
            if (RunGui)
            {
                Gui.BeginPass();
                Engine.RunGuiPass(Gui);
                Gui.EndPass();
            }

            ThrowCaught();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> have passed on the clock.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Engine.Time + seconds - 1e-9;
        while (Engine.Time < end)
        {
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) or the time runs out.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 60d)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Engine.Time + maxSeconds;
        while (!condition())
        {
            if (Engine.Time >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame). When <paramref name="seconds"/> of game time
    /// pass first, it throws, saying what it waited for, at what game time, and the last warnings and errors logged.
    /// </summary>
    /// <exception cref="TimeoutException">The condition did not hold in time.</exception>
    public void WaitUntil(string description, Func<bool> condition, double seconds = 60d)
    {
        var from = Engine.Time;
        if (StepUntil(condition, seconds))
        {
            return;
        }

        var faults = LogEntries.Where(e => e.Kind != LogKind.Log).TakeLast(5).Select(e => $"\n  [{e.Kind}] {e.Message}").ToList();
        throw new TimeoutException(string.Create(
            CultureInfo.InvariantCulture,
            $"Waited {seconds:0.##} s of game time for {description}, in vain: from {from:0.00} s to {Engine.Time:0.00} s in scene \"{Engine.SceneName}\". ")
            + (faults.Count == 0 ? "Nothing was logged as a warning or an error." : "The last warnings and errors:" + string.Concat(faults)));
    }

    public SceneObject? Find(string name) => Engine.CurrentScene?.Find(name);

    /// <summary>Presses and releases the pointer over a named object in the next frame, then runs that frame.</summary>
    public void Press(string objectName)
    {
        var target = Find(objectName) ?? throw new InvalidOperationException($"No active object \"{objectName}\" to press.");
        PressAt(target.Position);
    }

    public void Press(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        PressAt(target.Position);
    }

    /// <summary>Presses and releases the pointer over a world point in the next frame, then runs that frame.</summary>
    public void PressAt(Vector3 world)
    {
        var camera = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera to press through.");
        var screen = camera.WorldToScreen(world, Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);
        Engine.Input.AddPointer(new PointerEvent(0, true, screen));
        Engine.Input.AddPointer(new PointerEvent(0, false, screen));
        Step();
    }

    public void HoldKey(Key key) => Engine.Input.SetKey(key, true);

    private void Record(LogEntry entry)
    {
        LogEntries.Add(entry);
        if (entry.Exception is not null && !_exceptionsExpected)
        {
            _caught ??= entry.Exception;
        }
    }

    private void ThrowCaught()
    {
        if (_caught is { } caught)
        {
            _caught = null;
            ExceptionDispatchInfo.Throw(caught);
        }
    }

    /// <summary>Messages of a given kind logged so far.</summary>
    public IEnumerable<LogEntry> Logged(LogKind kind) => LogEntries.Where(e => e.Kind == kind);
}
