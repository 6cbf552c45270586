/*
 * Turns one scene into a report of problems by loading it in a headless runner, inspecting the
 * built objects and then, for a level, searching for a solution. Check is the entry for a single
 * scene; CheckPlayed does the work and calls Validate, which picks the level or screen checks by
 * whether the scene has a board plan. The checks append plain sentences to one shared problem
 * list, and any entry in it before solving keeps the solver from running. CheckRun comes after,
 * over the reports of a whole run, because near-copies, chapter curve and shared titles need the
 * other levels. Most level checks compare two views of the same board: the plan and the objects
 * built from it.
 */
using System.Globalization;
using Hookwire.Audio;
using Hookwire.Diag;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Content;

/// <summary>
/// Checks a built scene against everything the game's components rely on, with the real probe on the real headless
/// engine, then (for a level) proves with <see cref="LevelSolver"/> that it can be finished.
/// </summary>
public static class LevelChecker
{
    /// <summary>
    /// These repeat the probe's own values by reference, so the rays cast here keep the same layer,
    /// mask and reach as the pieces' rays.
    /// </summary>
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
        // Null arguments are rejected outside the try, so a caller's mistake throws instead of
        // being reported as a broken level.
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(scene);
        try
        {
            return CheckPlayed(content, scene, solve);
        }
        catch (Exception fault) when (fault is not (OutOfMemoryException or StackOverflowException))
        {
            // The counts are 0 and the solve result is null because the fault may have struck
            // before either was known. The path is looked up again here, so the scene must be a
            // name the content knows.
            return new LevelReport(scene, content.File(scene).Path, 0, 0, [$"the game failed while the level was played: {fault.GetType().Name}: {fault.Message}"], null);
        }
    }

    /// <summary>
    /// Builds, validates, solves, compares the par and grades, in that order: each later step
    /// relies on what the earlier ones found. Exceptions are left to Check, which turns them into a
    /// failed report.
    /// </summary>
    private static LevelReport CheckPlayed(GameContent content, string scene, bool solve)
    {
        var file = content.File(scene);
        var problems = new List<string>();
        var runner = new HeadlessRunner(frameTime: PlaySession.FrameTime, cues: content.CueInfos);
        runner.RunGui = false;
        // The registry must know the scenes before Load, which finds its builder by the scene's
        // name.
        content.Register(runner.Scenes);
        var log = runner.LogEntries;
        runner.Load(scene);
        // An error logged during the build counts as a problem even if the scene came up, and so
        // also keeps the solver from running.
        foreach (var entry in log.Where(e => e.Kind is LogKind.Error or LogKind.Exception))
        {
            problems.Add($"building the scene logged: {entry.Message}");
        }

        // The plan is null for a scene that is no level; such a report keeps 0 pieces, 0 hooks and
        // no solve result.
        var plan = content.Plan(scene);
        problems.AddRange(Validate(file, plan, runner.Scene));
        var pieces = 0;
        var hooks = 0;
        SolveResult? result = null;
        BoardExplorer? boards = null;
        if (plan is not null)
        {
            // Hooks are counted apart and obstacles not at all, so a board of 6 cables, 2 hooks
            // and 3 obstacles reports 6 pieces and 2 hooks.
            pieces = plan.Pieces.Count(p => p.Kind is not (PieceKind.Hook or PieceKind.Obstacle));
            hooks = plan.Hooks.Count();
            // Solving waits for a board without problems, since play on a wrongly built one proves
            // nothing about the level. A null result therefore means "not solved for", not "cannot
            // be finished".
            if (solve && problems.Count == 0)
            {
                result = LevelSolver.Solve(content, scene, out boards);
                // The limit itself is already outside the tutorial: with 4, levels 1 to 3 may be
                // won by one press and level 4 may not. The scene name is parsed as a number,
                // which only happens once a one-press win is found.
                if (result is { Finishable: true, OnePressWins: true } && int.Parse(scene, System.Globalization.CultureInfo.InvariantCulture) >= TutorialLevels)
                {
                    problems.Add("one press of the start piece wins: only the tutorial levels may allow that");
                }
            }

            // A missing par is a problem in itself, with the right number offered when the solver
            // found one. A stated par must match exactly: with a solution of 4 presses, both 3 and
            // 5 are reported. Without a finished solve the stated par is not compared.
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

        // Grading uses the solver's par, not the file's, so a level whose only problem is a wrong
        // par still gets metrics. The plan cannot be null here, because a result is only set for a
        // level.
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
        // Only levels proved finishable are compared, because the distance is taken from the plan
        // together with its solution.
        var levels = reports
            .Where(r => r.Solve is { Finishable: true } && content.Plan(r.Scene) is not null)
            .Select(r => (r.Scene, LevelDistance.Of(content.Plan(r.Scene)!, r.Solve!.Solution)))
            .ToList();
        // A lookup rather than a dictionary: one level may be a near-copy of several earlier ones,
        // and a level with none yields an empty sequence instead of throwing.
        var copies = LevelDistance.NearCopies(levels).ToLookup(n => n.Later);
        var breaks = LevelCurve.Breaks(LevelCurve.Measured(reports));
        var titles = SharedTitles(content, reports);
        // One report comes out for each that went in, in the same order, so callers may match them
        // by position.
        return reports.Select(r =>
        {
            // The invariant culture keeps the decimal point the same on every machine: a distance
            // reads 0.125, never 0,125.
            var more = copies[r.Scene].Select(n => string.Create(CultureInfo.InvariantCulture,
                $"a near-copy of level {n.Earlier}: distance {n.Distance:0.000}, below {LevelDistance.NearCopy}"))
                .Concat(breaks.GetValueOrDefault(r.Scene) ?? [])
                .Concat(titles.TryGetValue(r.Scene, out var first) ? [$"has the same title as level {first}: each level's title says what it alone asks"] : [])
                .ToList();
            // The "with" expression makes a copy carrying the old problems first and the new ones
            // after; the caller's reports stay as they were.
            return more.Count == 0 ? r : r with { Problems = [.. r.Problems, .. more] };
        }).ToArray();
    }

    /// <summary>Each level whose title an earlier level of the run already has, with that earlier level.</summary>
    private static Dictionary<string, string> SharedTitles(GameContent content, IReadOnlyList<LevelReport> reports)
    {
        // Titles are compared without regard to case, so "Fork" and "fork" clash; scene names, the
        // keys of the other dictionary, are compared exactly.
        var firstWith = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var later = new Dictionary<string, string>(StringComparer.Ordinal);
        // "Earlier" means earlier in the list of reports, so the order the caller passes decides
        // which level keeps its title.
        foreach (var r in reports.Where(r => content.Plan(r.Scene) is not null))
        {
            if (content.File(r.Scene).Title is not { } title)
            {
                continue;
            }

            // TryAdd leaves the first holder in place, so every repeat points to it: if levels 3,
            // 7 and 9 share a title, both 7 and 9 are reported against 3.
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
        // The scene must be loaded but not yet played: positions, layers and parents are compared
        // with the plan as they stand after the build.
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

    /// <summary>
    /// What levels and screens alike must have. A missing camera is reported here, which lets
    /// CheckView return silently without one.
    /// </summary>
    private static void CheckCommon(Scene scene, List<string> problems)
    {
        if (scene.MainCamera is null)
        {
            problems.Add("no main camera");
        }

        // The count is tested first, so the first desk is only read when there is exactly one.
        var desks = FindAll(scene, "SoundDesk");
        if (desks.Count != 1 || desks[0].GetComponent<AudioControl>() is null)
        {
            problems.Add("expected one \"SoundDesk\" with its AudioControl in the scene");
        }

        // The two console types are joined as plain components to share one loop, then told apart
        // again to read their limits. A limit of 0 is accepted.
        foreach (var console in scene.FindAll<debuger>().Cast<Component>().Concat(scene.FindAll<MyLog>()))
        {
            var max = console is debuger d ? d.maxLines : ((MyLog)console).maxLines;
            if (max < 0)
            {
                problems.Add($"console on \"{console.SceneObject.Name}\" keeps {max} lines: expected 0 or more");
            }
        }

        // Probe puts the asking object on this layer to keep it out of its own ray. An object that
        // stays there would be passed over by its neighbours' rays as well.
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
        // The loader and ending cases match only when their component count is not 1, so a correct
        // scene falls through without a message, as does a kind that has no case.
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

    /// <summary>
    /// Returns a list rather than the first match, so callers can tell a missing object from a
    /// duplicated one.
    /// </summary>
    private static List<SceneObject> FindAll(Scene scene, string name) =>
        PlaySession.Walk(scene).Where(o => o.Name == name).ToList();

    /// <summary>
    /// Returns early when General or its hooksRoot is missing, because the hook checks start from
    /// them; problems found up to then are kept. The remaining checks do not stop one another, so
    /// an author sees several faults in one run.
    /// </summary>
    private static void CheckLevel(SceneFile file, BoardPlan plan, Scene scene, List<string> problems)
    {
        var generals = FindAll(scene, "General");
        var general = generals.Count == 1 ? generals[0].GetComponent<General>() : null;
        // Reading the first element again is in range: a non-null general means exactly one object
        // was found.
        if (general is null || generals[0].GetComponent<BS>() is null)
        {
            problems.Add("expected one \"General\" carrying General and BS");
            return;
        }

        // Done before the hooksRoot test, so a bad fader is still reported when that test ends the
        // method.
        CheckFader(general, problems);
        if (general.hooksRoot is null)
        {
            problems.Add("General has no hooksRoot");
            return;
        }

        // Collects objects with either the name or the tag, then demands a single one with both.
        // An object named "Starter" beside another tagged "Starter" makes two and fails, as does a
        // lone object with only one of them.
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

        // One walk is shared by the checks below; they read the objects and leave the hierarchy
        // alone.
        var objects = PlaySession.Walk(scene).ToList();
        CheckPieces(objects, problems);
        CheckProbes(plan, scene, objects, problems);
        CheckHooks(general.hooksRoot, scene, objects, problems);
        CheckRemovalNumbers(plan, objects, problems);
        CheckView(scene, objects, problems);
    }

    /// <summary>
    /// Judges the template by a built copy, since it is the instantiated components that the game
    /// will use.
    /// </summary>
    private static void CheckFader(General general, List<string> problems)
    {
        if (general.faderPrefab is null)
        {
            problems.Add("General has no fader template");
            return;
        }

        // Built in a scene of its own, so the level under test stays as loaded.
        var engine = new Engine(new EngineLog(), new RecordingMixer(new EngineLog()), new MemoryProgressStore(), new SceneRegistry());
        // The copy is made inside a scene builder, so it exists only once the load on the next
        // line has run.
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

    /// <summary>
    /// Which component a tag promises. An object whose tag is not listed here is not held to this
    /// rule.
    /// </summary>
    private static readonly Dictionary<string, Type> PieceComponents = new(StringComparer.Ordinal)
    {
        ["Cable"] = typeof(CableChecker),
        ["Switch"] = typeof(Switch),
        ["Antena"] = typeof(Antena),
        ["Starter"] = typeof(StartSignal),
        ["Hook"] = typeof(HookControl),
    };

    /// <summary>
    /// Looks at each object by itself, going by its tag or components and not by the plan, so
    /// objects the plan does not know are checked too.
    /// </summary>
    private static void CheckPieces(List<SceneObject> objects, List<string> problems)
    {
        foreach (var obj in objects)
        {
            if (PieceComponents.TryGetValue(obj.Tag, out var kind))
            {
                // The type test also accepts a derived component. A missing box and a trigger box
                // both fail: a ray that ignores triggers would go straight through the piece.
                if (!obj.Components.Any(kind.IsInstanceOfType) || obj.GetComponent<BoxCollider>() is not { IsTrigger: false })
                {
                    problems.Add($"\"{obj.Name}\" is tagged \"{obj.Tag}\" but lacks its {kind.Name} or its solid box on the same object");
                }
            }

            if (obj.GetComponent<Switch>() is not null && (obj.LocalEulerAngles.X != 0f || obj.LocalEulerAngles.Y != 0f))
            {
                problems.Add($"switch \"{obj.Name}\" is turned about x or y: switches turn only about z");
            }

            if (obj.GetComponent<Antena>() is not null && obj.GetComponentInParent<AntenasControl>() is null)
            {
                problems.Add($"antenna \"{obj.Name}\" has no group above it");
            }

            if (obj.GetComponent<PartCollision>() is not null && (obj.Parent is null || obj.GetComponent<BoxCollider>() is not { IsTrigger: true }))
            {
                problems.Add($"sensor \"{obj.Name}\" needs a parent and a trigger box");
            }
        }
    }

    /// <summary>The direction vectors a piece probes with for the signal.</summary>
    private static Vector3[]? SignalDirections(SceneObject obj) => obj.GetComponent<ISignalPiece>()?.Directions;

    /// <summary>
    /// Works in three passes: match planned pieces to built objects, cast real rays from them and
    /// compare the hits with the plan's neighbours, then make sure each moving piece can be fed.
    /// The plan says what should be hit and physics says what is hit, so a misplaced, missing or
    /// extra box shows up as a difference.
    /// </summary>
    private static void CheckProbes(BoardPlan plan, Scene scene, List<SceneObject> objects, List<string> problems)
    {
        var byPiece = new Dictionary<PlannedPiece, SceneObject>();
        foreach (var piece in plan.Pieces.Where(p => p.Kind != PieceKind.Obstacle))
        {
            // Name and position must both agree, so a piece built in the wrong place counts as not
            // built and takes no further part as prober or target.
            var obj = objects.FirstOrDefault(o => o.Name == piece.Name && Near(o.Position, piece.Position));
            if (obj is null)
            {
                problems.Add($"{piece} was not built");
                continue;
            }

            byPiece[piece] = obj;
        }

        foreach (var (piece, obj) in byPiece)
        {
            // Hooks and moving pieces are not probed from, but they stay in the map because other
            // pieces' probes must find them.
            if (piece.Kind is PieceKind.Hook or PieceKind.Moving)
            {
                continue;
            }

            var directions = SignalDirections(obj) ?? [];
            if (directions.Any(d => d == Vector3.Zero))
            {
                problems.Add($"{piece} has a zero direction");
            }

            // Switches and antennas are tried on every side, other pieces only where they have an
            // arm. Distinct keeps a repeated arm from giving the same message twice.
            var sides = piece.Kind is PieceKind.Switch or PieceKind.Antenna ? Sides.All : (IEnumerable<Side>)piece.Arms;
            foreach (var side in sides.Distinct())
            {
                // Null means the ray must hit nothing: the plan has no neighbour on that side, the
                // neighbour is an obstacle, or it was not built.
                var intended = plan.Neighbour(piece, side) is { Kind: not PieceKind.Obstacle } n && byPiece.TryGetValue(n, out var o) ? o : null;
                // A piece with a longer or shorter kick reach is tried at that length and at the
                // signal's, and both must find the same neighbour. With triggers off and on, that
                // makes four rays a side; with equal reaches, two.
                var reach = obj.GetComponent<ISignalPiece>()?.KickReach ?? SignalReach;
                foreach (var length in reach == SignalReach ? [SignalReach] : new[] { SignalReach, reach })
                {
                    foreach (var triggers in new[] { false, true })
                    {
                        // The expected object is the same with triggers seen as without, so a
                        // trigger box lying between two pieces makes only the "with triggers"
                        // probe fail.
                        var found = Probe(scene, obj, Sides.Direction(side), length, triggers);
                        if (found != intended)
                        {
                            problems.Add($"{piece}: the probe {side} over {length} {(triggers ? "with triggers " : "")}finds {found?.Name ?? "nothing"}, expected {intended?.Name ?? "nothing"}");
                        }
                    }
                }

                if (intended is null)
                {
                    continue;
                }

                var target = plan.Neighbour(piece, side)!;
                // An antenna is probed on all sides but is held to the feeding rule only on those
                // where it has an arm.
                if (piece.Arms.Contains(side) || piece.Kind == PieceKind.Switch)
                {
                    // Hooks, antennas and moving objects take the signal from some kinds only; the rest from all that reach them.
                    var feeds = target.Kind is not (PieceKind.Hook or PieceKind.Antenna or PieceKind.Moving)
                        || SignalRule.PassesSignal(piece.SignalKind, target.SignalKind);
                    // A switch is let off, since it can be turned away from a target it may not
                    // feed.
                    if (!feeds && piece.Kind != PieceKind.Switch)
                    {
                        problems.Add($"{piece} points at {target}, which only {SignalWords.Feeders(target.SignalKind)} may feed");
                    }
                }
            }
        }

        // The pass above starts from the feeder and cannot notice a moving piece that nobody
        // points at; this one starts from the moving piece.
        foreach (var moving in plan.Pieces.Where(p => p.Kind == PieceKind.Moving))
        {
            // A switch may turn to face it; any other piece must point at it.
            var fed = Sides.All.Any(s => plan.Neighbour(moving, s) is { } q
                && SignalRule.PassesSignal(q.SignalKind, SignalKind.Moving)
                && (q.Kind == PieceKind.Switch || q.Arms.Contains(Sides.Opposite(s))));
            // The arm must face back: a cable to the left of the moving piece counts only if it
            // has an arm to the right.
            if (!fed)
            {
                problems.Add($"{moving} is fed by no {SignalWords.OneFeeder(SignalKind.Moving)}");
            }
        }
    }

    /// <summary>
    /// Depth is left out on purpose of the comparison: two points at the same x and y match
    /// whatever their z.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 0.01f;

    /// <summary>
    /// The pieces' own neighbour probe; with <paramref name="triggers"/>, the same ray made to see triggers too, so a
    /// sensor or killer in the way is caught whatever the physics settings.
    /// </summary>
    private static SceneObject? Probe(Scene scene, SceneObject prober, Vector3 direction, float length, bool triggers)
    {
        // The layer is remembered before either kind of probe and put back in the finally block,
        // so even a probe that throws leaves the scene as it was for the next one.
        var layer = prober.Layer;
        try
        {
            if (!triggers)
            {
                return NeighbourProbe.Cast(prober, direction, length);
            }

            // The ray starts at the prober's own position, so the prober moves to the layer the
            // mask leaves out; otherwise its own box could be the first hit.
            prober.Layer = ProbeLayer;
            return scene.Physics.Raycast(prober.Position, direction, length, ProbeMask, hitTriggers: true, out var hit) ? hit.SceneObject : null;
        }
        finally
        {
            prober.Layer = layer;
        }
    }

    /// <summary>
    /// Walks the hooks under the root and records each bar collider found where it belongs. The two
    /// loops at the end then look for what that walk missed: hooks placed elsewhere and bar
    /// colliders nobody recorded.
    /// </summary>
    private static void CheckHooks(SceneObject hooksRoot, Scene scene, List<SceneObject> objects, List<string> problems)
    {
        var counted = new HashSet<BoxCollider>();
        foreach (var hookObj in hooksRoot.Children)
        {
            var hook = hookObj.GetComponent<HookControl>();
            if (hook is null)
            {
                problems.Add($"\"{hookObj.Name}\" under hooksRoot is no hook: the level would wait for it forever");
                continue;
            }

            // Written as "not above 0" so that NaN is caught along with zero and negative values.
            if (!(hook.tweensValue > 0f))
            {
                problems.Add($"hook \"{hookObj.Name}\" has tweensValue {hook.tweensValue}: expected above 0");
            }

            var bar = hook.movingPart;
            // The rest of the loop reads the bar's children and the animator's clips, so a hook
            // without them is reported once and skipped.
            if (bar is null || bar.Parent != hookObj || hook.hiderAnimator is null || hook.hiderAnimator.GetComponent<Sprite>() is null)
            {
                problems.Add($"hook \"{hookObj.Name}\" needs its bar as a direct child and a hider animator with its sprite");
                continue;
            }

            foreach (var clip in new[] { HookControl.BarOpen, HookControl.BarOpenCross, HookControl.BarClose, HookControl.BarCloseCross, HookControl.BarBack })
            {
                if (!hook.hiderAnimator.HasClip(clip))
                {
                    problems.Add($"hook \"{hookObj.Name}\" has no clip \"{clip}\"");
                }
            }

            var partsX = new List<float>();
            foreach (var part in bar.Children)
            {
                // A collider counts at two depths only: on the part itself, or two levels below it
                // (part, group, link). One placed directly on a group is not accepted.
                var colliders = new List<BoxCollider>();
                if (part.Tag == "HookPart" && part.GetComponent<BoxCollider>() is { } simple)
                {
                    colliders.Add(simple);
                }

                foreach (var group in part.Children)
                {
                    foreach (var link in group.Children)
                    {
                        if (link.Tag == "HookPart" && link.GetComponent<BoxCollider>() is { } c)
                        {
                            colliders.Add(c);
                        }
                    }
                }

                if (colliders.Count == 0)
                {
                    problems.Add($"bar part \"{part.Name}\" of \"{hookObj.Name}\" has no \"HookPart\" collider at the simple or composite depth");
                }

                counted.UnionWith(colliders);
                // The part's own offset is kept even when its colliders sit on links, because the
                // killer test below goes by whole parts.
                partsX.Add(part.LocalPosition.X);
            }

            if (partsX.Count == 0)
            {
                problems.Add($"hook \"{hookObj.Name}\" has no bar parts");
            }

            var killers = hookObj.Children.Where(c => c.GetComponent<HookPartKiller>() is not null).ToList();
            var killer = killers.Count == 1 ? killers[0] : null;
            // The killer must be level with the bar to within 0.01 and further along x than each
            // part. With the bar at 1 and parts at 0.5 and 1.5, the parts stand at 1.5 and 2.5: a
            // killer at 3 passes, one at 2.5 does not.
            if (killer is null || killer.GetComponent<BoxCollider>() is not { IsTrigger: true })
            {
                problems.Add($"hook \"{hookObj.Name}\" needs one killer with a trigger box as its direct child");
            }
            else if (MathF.Abs(killer.LocalPosition.Y - bar.LocalPosition.Y) > 0.01f || partsX.Any(x => bar.LocalPosition.X + x >= killer.LocalPosition.X))
            {
                problems.Add($"the killer of \"{hookObj.Name}\" is not on its bar's way, ahead of every part");
            }
        }

        // The loop above sees only direct children of the root, so a hook nested deeper or placed
        // elsewhere has to be found through the whole scene.
        foreach (var hook in scene.FindAll<HookControl>())
        {
            if (hook.SceneObject.Parent != hooksRoot)
            {
                problems.Add($"hook \"{hook.SceneObject.Name}\" is not a direct child of hooksRoot: the level would not count it");
            }
        }

        // Runs last because it needs the complete set of counted colliders. A hook skipped above
        // for a missing bar or animator has its parts uncounted, so they may be listed here as
        // well.
        foreach (var obj in objects.Where(o => o.Tag == "HookPart"))
        {
            if (obj.GetComponent<BoxCollider>() is { } c && !counted.Contains(c))
            {
                problems.Add($"stray \"HookPart\" collider on \"{obj.Name}\": no killer will ever take it");
            }
        }

    }

    /// <summary>
    /// Compares the hook numbers each built piece holds with those the plan demands. Only missing
    /// numbers are reported; extra ones pass.
    /// </summary>
    private static void CheckRemovalNumbers(BoardPlan plan, List<SceneObject> objects, List<string> problems)
    {
        // Takes the list from whichever signal component the object has. Null means there is no
        // object or no list, and both callers then skip the piece rather than report it.
        List<int>? ListOf(PlannedPiece piece)
        {
            var obj = objects.FirstOrDefault(o => o.Name == piece.Name);
            return obj?.GetComponent<StartSignal>()?.deleteList
                ?? obj?.GetComponent<CableChecker>()?.deleteList
                ?? obj?.GetComponent<Switch>()?.deleteList
                ?? obj?.GetComponent<Antena>()?.deleteList;
        }

        foreach (var hook in plan.Hooks)
        {
            foreach (var side in Sides.All)
            {
                // Only a cable or triple whose arm points back at the hook counts. If hook 3 has a
                // cable on its right with an arm to the left, that cable's list must contain 3.
                if (plan.Neighbour(hook, side) is { Kind: PieceKind.Cable or PieceKind.Triple } cable
                    && cable.Arms.Contains(Sides.Opposite(side))
                    && ListOf(cable) is { } list && !list.Contains(hook.Number))
                {
                    problems.Add($"{cable} can call {hook} last but does not hold its number {hook.Number}");
                }
            }
        }

        foreach (var piece in plan.Pieces)
        {
            if (ListOf(piece) is not { } list)
            {
                continue;
            }

            // A piece may lie on several routes: with routes 1 and 3 and a list holding only 1, it
            // gets one message, for hook 3.
            foreach (var number in piece.Routes.Where(n => !list.Contains(n)))
            {
                problems.Add($"{piece} is on the route of hook {number} but does not hold its number");
            }
        }
    }

    private static void CheckView(Scene scene, List<SceneObject> objects, List<string> problems)
    {
        var camera = scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        var centre = camera.SceneObject.Position;
        foreach (var obj in objects)
        {
            // Objects without a sprite draw nothing to measure, and those on or under the level40
            // screen are exempt from the view limits.
            if (obj.GetComponent<Sprite>() is not { } sprite || obj.GetComponentInParent<level40>() is not null)
            {
                continue;
            }

            // The sprite's corners as drawn: turned and scaled with its object.
            var half = sprite.Size / 2f;
            // All four corners are needed because a turned sprite can poke out with any of them.
            // Each is taken through the object's world matrix and may pass the edge by 0.01: with
            // a half width of 8 around 0, a corner at 8.005 passes and one at 8.02 fails.
            foreach (var corner in new[] { new Vector3(-half.X, -half.Y, 0f), new Vector3(half.X, -half.Y, 0f), new Vector3(-half.X, half.Y, 0f), new Vector3(half.X, half.Y, 0f) })
            {
                var at = Vector3.Transform(corner, obj.World);
                if (MathF.Abs(at.X - centre.X) > camera.HalfWidth + 0.01f || MathF.Abs(at.Y - centre.Y) > camera.HalfHeight + 0.01f)
                {
                    problems.Add($"\"{obj.Name}\" of \"{obj.Parent?.Name ?? obj.Name}\" reaches outside the 16:9 view");
                    // One corner outside is enough; stopping here gives one message for each
                    // object instead of up to four.
                    break;
                }
            }
        }
    }
}
