using System.Globalization;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// One player pressing at random: starts in one scene with a random progress record, then presses pieces, switches,
/// arrows, buttons and empty places at random moments, and follows every scene load that causes. After every frame
/// it checks what must always hold, and throws a <see cref="SoakFault"/> with the latest actions when something does not.
/// </summary>
internal sealed class SoakLane
{
    /// <summary>Longest pause between two actions; half of them come within a third of a second.</summary>
    private const double LongestPause = 1.5d;

    /// <summary>
    /// More routines than any scene runs at once (a board's fades, a hook's sequences): a count past this means
    /// routines pile up.
    /// </summary>
    private const int RoutineCeiling = 256;

    /// <summary>More sounds than a scene ever plays at once: a count past this means sounds outlive what played them.</summary>
    private const int SoundCeiling = 16;

    private readonly Random _random;
    private readonly MemoryProgressStore _store = new();
    private readonly HeadlessRunner _runner;
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<string, int> _freshCounts = [];
    private int _loadCount;

    public SoakLane(string firstScene, int seed)
    {
        FirstScene = firstScene;
        _random = new Random(seed);
        _runner = GameScenes.Runner(_store);
    }

    public string FirstScene { get; }

    public HashSet<string> Visited { get; } = new(StringComparer.Ordinal);

    public int Presses { get; private set; }

    public int Loads { get; private set; }

    public long Frames { get; private set; }

    public int LivesLost { get; private set; }

    public int MostRoutines { get; private set; }

    public int MostSounds { get; private set; }

    /// <summary>Errors and warnings the engine logged, by message: things to read, not faults by themselves.</summary>
    public Dictionary<string, int> Notes { get; } = new(StringComparer.Ordinal);

    public void Run(double seconds)
    {
        RandomRecord();
        _runner.Load(FirstScene);
        Note($"start in \"{FirstScene}\" with {string.Join(", ", _store.Values.Select(p => $"{p.Key}={p.Value}"))}");
        AfterLoad();
        while (_runner.Time < seconds)
        {
            var pause = _random.NextDouble() < 0.5 ? _random.NextDouble() / 3d : _random.NextDouble() * LongestPause;
            var until = _runner.Time + pause;
            while (_runner.Time < until)
            {
                Frame(() => _runner.Step());
            }

            Act();
        }
    }

    /// <summary>A record a player could have, or one a little past it: any level entered, reached, finished or not.</summary>
    private void RandomRecord()
    {
        var current = _random.Next(0, 51);
        _store.SetInt(ProgressKeys.Current, current);
        _store.SetInt(ProgressKeys.Max, _random.Next(current, 51));
        _store.SetInt(ProgressKeys.Ended, _random.Next(2));
        _store.SetInt(ProgressKeys.Level, _random.Next(1, 51));
        _store.SetInt(ProgressKeys.Restart, _random.Next(2));
    }

    private void Act()
    {
        var scene = _runner.Scene;
        var all = GameScenes.Pressables(scene);
        var pieces = all.Where(o => o.Tag is "Starter" or "Switch" or "Antena").ToList();
        var starter = pieces.Where(o => o.Tag == "Starter").ToList();
        var others = all.Except(pieces).ToList();
        var roll = _random.NextDouble();
        if (roll < 0.3 && starter.Count > 0)
        {
            Press(starter[0]);
        }
        else if (roll < 0.55 && pieces.Count > 0)
        {
            Press(Pick(pieces));
        }
        else if (roll < 0.7 && others.Count > 0)
        {
            Press(Pick(others));
        }
        else if (roll < 0.8 && all.Count > 1)
        {
            // Two fingers in the same frame.
            var (a, b) = (Pick(all), Pick(all));
            Note($"press \"{a.Name}\" and \"{b.Name}\" at once");
            Pointer(0, true, Screen(a));
            Pointer(1, true, Screen(b));
            Pointer(0, false, Screen(a));
            Pointer(1, false, Screen(b));
            Frame(() => _runner.Step());
        }
        else if (roll < 0.9 && all.Count > 0)
        {
            // Down on one thing, up on another a few frames later: a press of neither.
            var (a, b) = (Pick(all), Pick(all));
            Note($"drag from \"{a.Name}\" to \"{b.Name}\"");
            Pointer(0, true, Screen(a));
            var frames = _random.Next(1, 20);
            for (var i = 0; i < frames; i++)
            {
                Frame(() => _runner.Step());
            }

            Pointer(0, false, Screen(b));
            Frame(() => _runner.Step());
        }
        else
        {
            var input = _runner.Engine.Input;
            var at = new Vector2(_random.Next(input.ScreenWidth), _random.Next(input.ScreenHeight));
            Note($"press the screen at {at.X},{at.Y}");
            Pointer(0, true, at);
            Pointer(0, false, at);
            Frame(() => _runner.Step());
        }
    }

    private SceneObject Pick(List<SceneObject> from) => from[_random.Next(from.Count)];

    private void Press(SceneObject target)
    {
        Note($"press \"{target.Name}\"");
        Frame(() => _runner.Press(target));
    }

    private void Pointer(int id, bool down, Vector2 at) => _runner.Engine.Input.AddPointer(new PointerEvent(id, down, at));

    private Vector2 Screen(SceneObject target)
    {
        var input = _runner.Engine.Input;
        return _runner.Scene.MainCamera!.WorldToScreen(target.Position, input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>Runs one frame and checks everything that must hold after it.</summary>
    private void Frame(Action step)
    {
        var livesBefore = GameScenes.Lives(_runner.Scene);
        var sceneBefore = _runner.Scene;
        step();
        Frames++;
        var scene = _runner.Scene;
        foreach (var entry in _runner.LogEntries)
        {
            if (entry.Kind == LogKind.Exception)
            {
                Fail($"an exception was logged: {entry.Message}\n{entry.StackTrace}");
            }

            if (entry.Kind is LogKind.Error or LogKind.Warning)
            {
                Notes[$"{entry.Kind}: {entry.Message}"] = Notes.GetValueOrDefault($"{entry.Kind}: {entry.Message}") + 1;
            }
        }

        // Nothing here needs them again; a long run must not hold every log line and sound it ever made.
        _runner.LogEntries.Clear();
        _runner.Mixer.Calls.Clear();
        _store.Writes.Clear();

        if (GameScenes.Lives(scene) is { } lives)
        {
            if (lives is < 0 or > 3)
            {
                Fail($"the lives display shows {lives}");
            }

            if (scene == sceneBefore && livesBefore is { } before && lives < before)
            {
                LivesLost++;
            }
        }

        var stranded = scene.Routines.CountOnInactiveHosts();
        if (stranded > 0)
        {
            Fail($"{stranded} routines are left on inactive objects");
        }

        MostRoutines = Math.Max(MostRoutines, scene.LiveRoutineCount);
        if (scene.LiveRoutineCount > RoutineCeiling)
        {
            Fail($"{scene.LiveRoutineCount} routines are live at once");
        }

        MostSounds = Math.Max(MostSounds, _runner.Mixer.PlayingCount);
        if (_runner.Mixer.PlayingCount > SoundCeiling)
        {
            Fail($"{_runner.Mixer.PlayingCount} sounds play at once");
        }

        if (_runner.Engine.LoadCount != _loadCount)
        {
            AfterLoad();
        }
    }

    /// <summary>A scene just loaded holds exactly what a fresh build of it holds: nothing came over from the last one.</summary>
    private void AfterLoad()
    {
        _loadCount = _runner.Engine.LoadCount;
        Loads++;
        var scene = _runner.Scene;
        Visited.Add(scene.Name);
        Note($"\"{scene.Name}\" loaded");
        if (!_freshCounts.TryGetValue(scene.Name, out var fresh))
        {
            var copy = new MemoryProgressStore();
            foreach (var (key, value) in _store.Values)
            {
                copy.SetInt(key, value);
            }

            fresh = GameScenes.Runner(copy).Load(scene.Name).ObjectCount;
            _freshCounts[scene.Name] = fresh;
        }

        if (scene.ObjectCount != fresh)
        {
            Fail($"\"{scene.Name}\" loaded with {scene.ObjectCount} objects; a fresh build has {fresh}");
        }

        var inTree = GameScenes.TreeCount(scene);
        if (inTree != scene.ObjectCount)
        {
            Fail($"\"{scene.Name}\" has {inTree} objects in its tree but counts {scene.ObjectCount}");
        }
    }

    private void Note(string action)
    {
        Presses += action.StartsWith("press", StringComparison.Ordinal) ? 1 : 0;
        _recent.Enqueue($"{_runner.Time.ToString("0.00", CultureInfo.InvariantCulture)} s, \"{_runner.Engine.SceneName}\": {action}");
        if (_recent.Count > 12)
        {
            _recent.Dequeue();
        }
    }

    private void Fail(string what) =>
        throw new SoakFault($"lane from \"{FirstScene}\", at {_runner.Time.ToString("0.00", CultureInfo.InvariantCulture)} s in \"{_runner.Engine.SceneName}\": {what}\nlatest actions:\n  {string.Join("\n  ", _recent)}");
}
