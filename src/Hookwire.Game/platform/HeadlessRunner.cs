namespace Hookwire.Platform;

/// <summary>
/// Plays scenes without a window on a virtual clock: a fixed frame time, a recording mixer, a scripted GUI and an
/// in-memory store unless given others. The same calls give the same frames on every run.
/// </summary>
public sealed class HeadlessRunner
{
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
        Log.AddListener(LogEntries.Add);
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
        if (!Engine.LoadSceneNow(name))
        {
            throw new InvalidOperationException($"Scene \"{name}\" is not registered.");
        }

        return Scene;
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

    /// <summary>Messages of a given kind logged so far.</summary>
    public IEnumerable<LogEntry> Logged(LogKind kind) => LogEntries.Where(e => e.Kind == kind);
}
