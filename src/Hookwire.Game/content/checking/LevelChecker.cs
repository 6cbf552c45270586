using System.Globalization;
using Hookwire.Audio;
using Hookwire.Diag;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Content.Checking;

/// <summary>
/// Checks a built scene against everything the game's components rely on, with the real probe on the real headless
/// engine, then (for a level) proves with <see cref="LevelSolver"/> that it can be finished.
/// </summary>
public static partial class LevelChecker
{
    private const int ProbeLayer = NeighbourProbe.ProbeLayer;
    private const int ProbeMask = NeighbourProbe.ProbeMask;
    private const float SignalReach = NeighbourProbe.SignalReach;

    /// <summary>Levels below this may be won by one press of the start piece: they teach it.</summary>
    public const int TutorialLevels = 4;

    /// <summary>
    /// Checks one scene. A fault inside the game while the level is built or played is a failed level in the report,
    /// with the fault's words, not the end of the whole check: the author learns which level broke and the other
    /// levels are still checked.
    /// </summary>
    public static LevelReport Check(GameContent content, string scene, bool solve = true)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scene);
        try
        {
            return CheckPlayed(content, scene, solve);
        }
        catch (Exception fault) when (fault is not (OutOfMemoryException or StackOverflowException))
        {
            return new LevelReport(scene, content.File(scene).Path, 0, 0, [$"the game failed while the level was played: {fault.GetType().Name}: {fault.Message}"], null);
        }
    }

    private static LevelReport CheckPlayed(GameContent content, string scene, bool solve)
    {
        var file = content.File(scene);
        var problems = new List<string>();
        var runner = new HeadlessRunner(frameTime: PlaySession.FrameTime, cues: content.CueInfos);
        runner.RunGui = false;
        content.Register(runner.Scenes);
        var log = runner.LogEntries;
        runner.Load(scene);
        foreach (var entry in log.Where(e => e.Kind is LogKind.Error or LogKind.Exception))
        {
            problems.Add($"building the scene logged: {entry.Message}");
        }

        var plan = content.Plan(scene);
        problems.AddRange(Validate(file, plan, runner.Scene));
        var pieces = 0;
        var hooks = 0;
        SolveResult? result = null;
        BoardExplorer? boards = null;
        if (plan is not null)
        {
            pieces = plan.Pieces.Count(p => p.Kind is not (PieceKind.Hook or PieceKind.Obstacle));
            hooks = plan.Hooks.Count();
            if (solve && problems.Count == 0)
            {
                result = LevelSolver.Solve(content, scene, out boards);
                if (result is { Finishable: true, OnePressWins: true } && int.Parse(scene, System.Globalization.CultureInfo.InvariantCulture) >= TutorialLevels)
                {
                    problems.Add("one press of the start piece wins: only the tutorial levels may allow that");
                }
            }

            if (file.Par is null)
            {
                problems.Add(result?.Par is { } found
                    ? $"the file states no par: add \"par {found}\" after the title"
                    : "the file states no par");
            }
            else if (result is { Finishable: true, Par: { } par } && par != file.Par)
            {
                problems.Add($"the file states par {file.Par} but the fewest presses that finish the level are {par}");
            }
        }

        var metrics = result is { Finishable: true, Par: { } solved } && boards is not null ? LevelGrader.Grade(plan!, boards, solved) : null;
        return new LevelReport(scene, file.Path, pieces, hooks, problems, result) { Metrics = metrics };
    }

    /// <summary>
    /// The reports of the whole run again, with what only the run shows: the later level of a near-copy pair fails
    /// with the level it copies (two levels the player solves the same way teach nothing the second time), and a
    /// level that breaks the curve of its chapter fails with how (<see cref="LevelCurve"/>).
    /// </summary>
    public static LevelReport[] CheckRun(GameContent content, IReadOnlyList<LevelReport> reports)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(reports);
        var levels = reports
            .Where(r => r.Solve is { Finishable: true } && content.Plan(r.Scene) is not null)
            .Select(r => (r.Scene, LevelDistance.Of(content.Plan(r.Scene)!, r.Solve!.Solution)))
            .ToList();
        var copies = LevelDistance.NearCopies(levels).ToLookup(n => n.Later);
        var breaks = LevelCurve.Breaks(LevelCurve.Measured(reports));
        var titles = SharedTitles(content, reports);
        return reports.Select(r =>
        {
            var more = copies[r.Scene].Select(n => string.Create(CultureInfo.InvariantCulture,
                $"a near-copy of level {n.Earlier}: distance {n.Distance:0.000}, below {LevelDistance.NearCopy}"))
                .Concat(breaks.GetValueOrDefault(r.Scene) ?? [])
                .Concat(titles.TryGetValue(r.Scene, out var first) ? [$"has the same title as level {first}: each level's title says what it alone asks"] : [])
                .ToList();
            return more.Count == 0 ? r : r with { Problems = [.. r.Problems, .. more] };
        }).ToArray();
    }

    /// <summary>Each level whose title an earlier level of the run already has, with that earlier level.</summary>
    private static Dictionary<string, string> SharedTitles(GameContent content, IReadOnlyList<LevelReport> reports)
    {
        var firstWith = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var later = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in reports.Where(r => content.Plan(r.Scene) is not null))
        {
            if (content.File(r.Scene).Title is not { } title)
            {
                continue;
            }

            if (!firstWith.TryAdd(title, r.Scene))
            {
                later[r.Scene] = firstWith[title];
            }
        }

        return later;
    }

    /// <summary>Every validation of a built scene, without playing it: what is wrong, or nothing.</summary>
    internal static List<string> Validate(SceneFile file, BoardPlan? plan, Scene scene)
    {
        var problems = new List<string>();
        CheckCommon(scene, problems);
        if (plan is not null)
        {
            CheckLevel(file, plan, scene, problems);
        }
        else
        {
            CheckScreen(file, scene, problems);
        }

        return problems;
    }

    private static void CheckCommon(Scene scene, List<string> problems)
    {
        if (scene.MainCamera is null)
        {
            problems.Add("no main camera");
        }

        var desks = FindAll(scene, "SoundDesk");
        if (desks.Count != 1 || desks[0].GetComponent<AudioControl>() is null)
        {
            problems.Add("expected one \"SoundDesk\" with its AudioControl in the scene");
        }

        foreach (var console in scene.FindAll<debuger>().Cast<Component>().Concat(scene.FindAll<MyLog>()))
        {
            var max = console is debuger d ? d.maxLines : ((MyLog)console).maxLines;
            if (max < 0)
            {
                problems.Add($"console on \"{console.SceneObject.Name}\" keeps {max} lines: expected 0 or more");
            }
        }

        foreach (var obj in PlaySession.Walk(scene))
        {
            if (obj.Layer == ProbeLayer)
            {
                problems.Add($"\"{obj.Name}\" stands on the probe layer 8, where no probe can see it");
            }
        }
    }

    /// <summary>The screens around the levels need the one component that leads on from them.</summary>
    private static void CheckScreen(SceneFile file, Scene scene, List<string> problems)
    {
        switch (file.Kind)
        {
            case SceneKind.Menu:
                var start = scene.FindAll<StartGame>();
                if (start.Count != 1 || start[0].faderPrefab is null || start[0].GetComponent<Button>() is null)
                {
                    problems.Add("the menu needs one start button with its fader template");
                }

                break;
            case SceneKind.Loader when scene.FindAll<goToMain>().Count != 1:
                problems.Add("the loader needs its goToMain");
                break;
            case SceneKind.Ending when scene.FindAll<endingButton>().Count != 1:
                problems.Add("the ending needs its button back to level 1");
                break;
        }
    }

    private static List<SceneObject> FindAll(Scene scene, string name) =>
        PlaySession.Walk(scene).Where(o => o.Name == name).ToList();

    private static void CheckLevel(SceneFile file, BoardPlan plan, Scene scene, List<string> problems)
    {
        var generals = FindAll(scene, "General");
        var general = generals.Count == 1 ? generals[0].GetComponent<General>() : null;
        if (general is null || generals[0].GetComponent<BS>() is null)
        {
            problems.Add("expected one \"General\" carrying General and BS");
            return;
        }

        CheckFader(general, problems);
        if (general.hooksRoot is null)
        {
            problems.Add("General has no hooksRoot");
            return;
        }

        var starters = PlaySession.Walk(scene).Where(o => o.Name == "Starter" || o.Tag == "Starter").ToList();
        if (starters.Count != 1 || starters[0].Name != "Starter" || starters[0].Tag != "Starter")
        {
            problems.Add("expected exactly one object both named and tagged \"Starter\"");
        }

        var lifes = FindAll(scene, "Lifes").SingleOrDefault()?.GetComponent<lifesControl>();
        if (lifes is null || lifes.life1 is null || lifes.life2 is null || lifes.life3 is null || lifes.cont is null)
        {
            problems.Add("expected \"Lifes\" with its lifesControl, three icons and their container");
        }

        if (file.Name == "40" && scene.FindAll<level40>().Count != 1)
        {
            problems.Add("level 40 must carry its level40 screen");
        }

        var objects = PlaySession.Walk(scene).ToList();
        CheckPieces(objects, problems);
        CheckProbes(plan, scene, objects, problems);
        CheckHooks(general.hooksRoot, scene, objects, problems);
        CheckRemovalNumbers(plan, objects, problems);
        CheckView(scene, objects, problems);
    }

    private static void CheckFader(General general, List<string> problems)
    {
        if (general.faderPrefab is null)
        {
            problems.Add("General has no fader template");
            return;
        }

        // Built in a scene of its own, so the level under test stays as loaded.
        var engine = new Engine(new EngineLog(), new RecordingMixer(new EngineLog()), new MemoryProgressStore(), new SceneRegistry());
        engine.Scenes.Register("fader", s => s.Instantiate(general.faderPrefab, Vector3.Zero));
        engine.LoadSceneNow("fader");
        var fader = engine.CurrentScene!.FindAll<Fader>().SingleOrDefault();
        var obj = fader?.SceneObject;
        if (fader is null || obj!.GetComponent<Sprite>() is null || obj.GetComponent<BoxCollider>() is null
            || fader.nC is null || fader.nC.GetComponent<TextMesh>() is null)
        {
            problems.Add("the fader template needs its Fader with a sprite, a box and a number text with numberControl");
        }
    }
}
