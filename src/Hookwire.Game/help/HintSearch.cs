using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// Finds a hint for a board: the level checker's search, run on fresh headless builds of the level put into the
/// snapshot's state. Nothing it does touches the game being played, so it may run on any thread.
/// </summary>
internal static class HintSearch
{
    /// <summary>Most presses one hint may play; a level's whole proof takes far fewer.</summary>
    public const int Budget = LevelSolver.SimulationBudget;

    /// <summary>Longest a block may take to slide out of view: the width of the view at its speed, and more.</summary>
    private const double SlideLimit = 15d;

    /// <summary>Longest a level's opening may last (level 40's screen holds the longest).</summary>
    private const double OpenLimit = 10d;

    /// <summary>Searches from the snapshot; a cancelled token ends the search with <see cref="Hint.OutOfTime"/>.</summary>
    public static Hint Find(GameContent content, LevelSnapshot snapshot, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!content.SceneNames.Contains(snapshot.Scene) || content.Plan(snapshot.Scene) is null)
        {
            return Hint.Unavailable($"\"{snapshot.Scene}\" is not a level");
        }

        if (snapshot.Stuck)
        {
            return Hint.NoWay;
        }

        try
        {
            var result = LevelSolver.SolveFrom(content, snapshot.Scene, () => Open(content, snapshot), Budget, cancel);
            if (result.Finishable)
            {
                var next = Hint.Next(result.Solution);
                return snapshot.SlidingInView ? next.Quickly() : next;
            }

            return result.Exhausted ? (snapshot.SlidingInView && WayAfterSlide(content, snapshot, cancel) ? Hint.Wait : Hint.NoWay)
                : result.Simulations > Budget ? Hint.OutOfTime
                : Hint.Unavailable(result.Failure ?? "the search found nothing");
        }
        catch (OperationCanceledException)
        {
            return Hint.OutOfTime;
        }
        catch (InvalidOperationException e)
        {
            return Hint.Unavailable(e.Message);
        }
    }

    /// <summary>
    /// Whether waiting helps: the block slides on in a copy until it leaves the view or stops, and a way is open from
    /// where that leaves the board. A block that runs into a bar on its way makes waiting no better than pressing.
    /// </summary>
    private static bool WayAfterSlide(GameContent content, LevelSnapshot snapshot, CancellationToken cancel)
    {
        var session = Open(content, snapshot);
        var runner = session.Runner;
        var gone = runner.StepUntil(() => session.LostLife || !LevelSnapshot.IsSlidingInView(runner.Scene), SlideLimit)
            && runner.StepUntil(() => LevelSnapshot.AtRest(runner.Scene), SlideLimit);
        if (!gone || session.LostLife || session.Won)
        {
            return false;
        }

        var later = LevelSnapshot.Take(runner.Scene);
        return !later.SlidingInView && Find(content, later, cancel).Kind is HintKind.Press or HintKind.Turn;
    }

    /// <summary>A fresh build of the level, uncovered, standing at the snapshot's board.</summary>
    /// <exception cref="InvalidOperationException">The build could not be brought to the snapshot's board.</exception>
    public static PlaySession Open(GameContent content, LevelSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(snapshot);
        var registry = new SceneRegistry();
        content.Register(registry);
        var file = content.File(snapshot.Scene);
        var plan = content.Plan(snapshot.Scene);

        registry.Register(snapshot.Scene, scene => SceneBuilder.Build(file, plan, scene));

        var runner = new HeadlessRunner(registry, null, PlaySession.FrameTime, content.CueInfos) { RunGui = false };
        // The board takes presses while the fader still uncovers it; the copy waits for the whole opening, so that
        // nothing of it runs on over the copied board.
        var opening = new PlaySession(runner, snapshot.Scene);
        if (!opening.Opened || !runner.StepUntil(() => runner.Scene.LiveRoutineCount == 0, OpenLimit))
        {
            throw new InvalidOperationException($"level {snapshot.Scene} never uncovered in the copy");
        }

        snapshot.ApplyTo(runner);

        // A session of its own from the copied board on, so that lives lost count from the snapshot's lives.
        return new PlaySession(runner, snapshot.Scene);
    }
}
