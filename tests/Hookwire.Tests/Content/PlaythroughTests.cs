/*
 * Solves all fifty levels, then plays the solutions one after another on a single runner, starting
 * from the loader scene. Winning a level must itself bring up the next one, so the loop never
 * loads a scene.
 */
using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Tests.Content;

public class PlaythroughTests
{
    [Fact]
    public void A_new_player_goes_from_the_loader_through_all_fifty_levels_to_the_ending()
    {
        var content = GameContent.Load();
        // Slot 0 stays empty so that level n sits at index n. Parallel.For stops before 51, and
        // each pass writes only its own slot, so no lock is needed.
        var solutions = new SolveResult[51];
        Parallel.For(1, 51, n => solutions[n] = LevelSolver.Solve(content, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        var store = new MemoryProgressStore();
        var runner = ContentFolder.Runner(content, store);
        runner.Load(GameContent.LoaderScene);
        runner.Step();

        for (var n = 1; n <= 50; n++)
        {
            var name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(name, runner.Engine.SceneName);
            Assert.True(solutions[n].Finishable, $"level {n}: {solutions[n].Failure}");
            // The session wraps the shared runner, which carries the scene and the stored progress
            // on to the next level.
            var session = new PlaySession(runner, name);
            Assert.True(session.Opened, $"level {n} never took a press");
            foreach (var move in solutions[n].Solution)
            {
                Assert.True(session.Play(move), $"level {n}: {move} did not settle");
                Assert.False(session.LostLife, $"level {n}: {move} cost a life");
            }

            Assert.True(session.Won, $"level {n} was not finished by its solution");
        }

        Assert.Equal(GameContent.EndingScene, runner.Engine.SceneName);
        Assert.Equal(50, store.GetInt("current", -1));
        Assert.Equal(50, store.GetInt("max", -1));
        Assert.Equal(1, store.GetInt("ended", -1));
    }
}
