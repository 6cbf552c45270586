using System.Collections.Concurrent;
using System.Globalization;
using Hookwire.Content;
using Hookwire.Signal;
using Hookwire.Tests.Reliability;

namespace Hookwire.Tests.Content;

/// <summary>
/// The solver chooses which presses to play by what the plan forecasts a press reaches. Each forecast must be what
/// the real engine's flood then does, or the solver skips presses that would have won, or plays ones it thinks are
/// new: on every shipped level (along its solution, and along random turns and presses) and on generated boards.
/// </summary>
public class ForecastTests
{
    private const int MovesPerWalk = 12;

    [Fact]
    public void On_every_shipped_level_each_press_reaches_what_the_plan_forecasts()
    {
        var content = GameContent.Load();
        var presses = 0;
        var faults = new ConcurrentBag<string>();
        Parallel.For(1, SceneParser.LastLevel + 1, n =>
        {
            var name = n.ToString(CultureInfo.InvariantCulture);
            var solution = LevelSolver.Solve(content, name);
            Assert.True(solution.Finishable, $"level {n}: {solution.Failure}");
            Interlocked.Add(ref presses, Walk(content, name, solution.Solution, faults));
            Interlocked.Add(ref presses, Walk(content, name, RandomMoves(content.Plan(name)!, new Random(n)), faults));
        });

        Assert.True(faults.IsEmpty, string.Join("\n", faults.Take(10)));
        Assert.True(presses > 200, $"only {presses} presses compared");
    }

    [Fact]
    public void On_generated_boards_each_press_reaches_what_the_plan_forecasts()
    {
        var shipped = GameContent.Load();
        var boards = 0;
        var presses = 0;
        var faults = new ConcurrentBag<string>();
        Parallel.For(0, 3000, seed =>
        {
            var random = new Random(seed);
            var text = GeneratedLevel.Make(random.Next(2, 8), random.Next(4, 14), random, random.Next(0, 8));
            GameContent content;
            SceneFile file;
            try
            {
                file = SceneParser.Parse("generated.scene", text);
                content = shipped.WithScene(file);
            }
            catch (ContentFormatException)
            {
                return;
            }

            Interlocked.Increment(ref boards);
            var played = Walk(content, file.Name, RandomMoves(content.Plan(file.Name)!, random), faults, text);
            Interlocked.Add(ref presses, played);
        });

        Assert.True(faults.IsEmpty, string.Join("\n", faults.Take(5)));
        Assert.True(boards > 50 && presses > 100, $"only {boards} boards and {presses} presses compared");
    }

    /// <summary>
    /// Boards drawn where the kinds meet in ways the shipped levels avoid: a moving object fed by a switch or by the
    /// start piece itself, and one beside a cable, which never passes it the signal.
    /// </summary>
    [Theory]
    [InlineData(". . B + @ - s M .", "s switch arms=R")]
    [InlineData(". . B + @ M . . .")]
    [InlineData(". . B + @ - + M .")]
    public void On_drawn_boards_a_press_reaches_what_the_plan_forecasts(string row, params string[] legend)
    {
        var empty = string.Join(' ', Enumerable.Repeat('.', row.Split(' ').Length));
        var text = $"""
            scene 7
            board
            {empty}
            {row}
            {empty}
            end
            {string.Join("\n", legend)}
            M moving facing=U
            B hook facing=L reach=2 bar=1
            """;
        var file = SceneParser.Parse("drawn.scene", text);
        var content = GameContent.Load().WithScene(file);
        var faults = new ConcurrentBag<string>();

        var compared = Walk(content, file.Name, [PlayMove.Start], faults, text);

        Assert.True(faults.IsEmpty, string.Join("\n", faults));
        Assert.Equal(1, compared);
    }

    /// <summary>Turns and presses at random, about one press in three.</summary>
    private static List<PlayMove> RandomMoves(BoardPlan plan, Random random)
    {
        var switches = plan.Pieces.Where(p => p.Kind == PieceKind.Switch).Select(p => p.Name).ToList();
        var moves = new List<PlayMove>();
        for (var i = 0; i < MovesPerWalk; i++)
        {
            moves.Add(switches.Count == 0 || random.Next(3) == 0 ? PlayMove.Start : new PlayMove(switches[random.Next(switches.Count)]));
        }

        return moves;
    }

    /// <summary>Plays the moves from a fresh load, comparing every press with its forecast; returns the presses compared.</summary>
    private static int Walk(GameContent content, string scene, IEnumerable<PlayMove> moves, ConcurrentBag<string> faults, string? text = null)
    {
        var session = new PlaySession(content, scene);
        if (!session.Opened)
        {
            return 0;
        }

        var plan = content.Plan(scene)!;
        var compared = 0;
        foreach (var move in moves)
        {
            if (session.Won || session.LostLife)
            {
                break;
            }

            if (!move.IsStart)
            {
                session.Play(move);
                continue;
            }

            if (!session.StarterPressable())
            {
                continue;
            }

            var (forecast, played) = Press(session, plan);
            compared++;
            if (forecast != played)
            {
                faults.Add($"level {scene}, after {compared - 1} presses: the plan forecast [{forecast}], the engine reached [{played}]{(text is null ? "" : "\n" + text)}");
                break;
            }

            if (!session.Settle())
            {
                break;
            }
        }

        return compared;
    }

    /// <summary>Presses the start piece once; what the plan forecast, and which hooks and moving objects the flood reached.</summary>
    private static (string Forecast, string Played) Press(PlaySession session, BoardPlan plan)
    {
        var scene = session.Runner.Scene;
        var moving = PlaySession.Walk(scene).Where(o => o.Name == PieceTags.MovingName).ToList();
        var movingPieces = plan.Pieces.Where(p => p.Kind == PieceKind.Moving).ToList();
        bool Here(PlannedPiece p) => p.Kind == PieceKind.Moving
            ? moving[movingPieces.IndexOf(p)].Layer != NeighbourProbe.ProbeLayer
            : scene.Find(p.Name) is { ActiveInHierarchy: true };
        IReadOnlyList<Side> ArmsOf(PlannedPiece p) => scene.Find(p.Name)?.GetComponent<Switch>() is { } turned
            ? [.. turned.raycastDirection.Select(d => Sides.All.Single(s => Sides.Direction(s) == d))]
            : p.Arms;

        // A hook that is done ignores the signal, so only the hooks still to do can tell.
        var toDo = session.Hooks.Where(h => !h.moving).ToList();
        var forecast = SignalForecast.Reached(plan, ArmsOf, Here).Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Where(r => r.StartsWith('~') || toDo.Any(h => h.SceneObject.Name == r));
        var standing = moving.Select(m => m.Layer != NeighbourProbe.ProbeLayer).ToList();

        // Go sets the hook's last cable: clear it to see who is called, and put back what a hook not called had.
        var last = toDo.ToDictionary(h => h, h => h.lastCable);
        toDo.ForEach(h => h.lastCable = null);
        session.Runner.Press(PlayMove.StartTarget);
        var played = toDo.Where(h => h.lastCable is not null).Select(h => h.SceneObject.Name)
            .Concat(Enumerable.Range(0, moving.Count).Where(i => standing[i] && moving[i].Layer == NeighbourProbe.ProbeLayer).Select(i => $"~{i}"));
        foreach (var hook in toDo.Where(h => h.lastCable is null))
        {
            hook.lastCable = last[hook];
        }

        return (string.Join("|", forecast.Order(StringComparer.Ordinal)), string.Join("|", played.Order(StringComparer.Ordinal)));
    }
}
