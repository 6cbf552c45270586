using Hookwire.Content;
using Hookwire.Level;
using Hookwire.Platform;
using Hookwire.Tests.Content;

namespace Hookwire.Tests.Navigation;

public class BestResultTests
{
    /// <summary>The level select's tile rule: (level, max, ended, best, par) gives whether it opens and its stars.</summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 3, true, 0)] // a fresh record still opens level 1
    [InlineData(2, 0, 0, 0, 3, false, 0)]
    [InlineData(21, 21, 0, 0, 4, true, 0)] // entered but never finished: open, no stars
    [InlineData(22, 21, 0, 0, 4, false, 0)] // one past the highest entered stays locked
    [InlineData(50, 21, 1, 0, 4, true, 0)] // a finished game opens everything
    [InlineData(5, 7, 0, 3, 3, true, 3)] // at par
    [InlineData(5, 7, 0, 2, 3, true, 3)] // better than par
    [InlineData(5, 7, 0, 4, 3, true, 2)] // one over par of 3
    [InlineData(5, 7, 0, 5, 3, true, 1)] // two over par of 3
    [InlineData(5, 7, 0, 6, 4, true, 2)] // half of par 4 over
    [InlineData(5, 7, 0, 7, 4, true, 1)]
    [InlineData(5, 7, 0, 9, null, true, 1)] // a level with no par earns a star for a finish
    public void Tiles_open_by_the_record_and_earn_stars_against_the_par(int level, int max, int ended, int best, int? par, bool open, int stars)
    {
        Assert.Equal(open, BestResults.IsOpen(level, max, ended));
        Assert.Equal(stars, BestResults.Stars(best, par));
    }

    [Fact]
    public void Only_a_finish_with_fewer_presses_replaces_the_best_and_the_levels_own_keys_stay_apart()
    {
        var store = new MemoryProgressStore();
        Assert.True(BestResults.Record(store, 7, 5));
        Assert.False(BestResults.Record(store, 7, 6));
        Assert.False(BestResults.Record(store, 7, 5));
        Assert.True(BestResults.Record(store, 7, 4));
        Assert.False(BestResults.Record(store, 7, 0));
        Assert.Equal(4, BestResults.Best(store, 7));
        Assert.Equal(BestResults.None, BestResults.Best(store, 8));
        Assert.Equal(0, store.GetInt(ProgressKeys.Current, 0));
    }

    [Fact]
    public void Finishing_a_level_keeps_the_presses_of_the_finishing_attempt_and_a_worse_finish_changes_nothing()
    {
        var content = GameContent.Load();
        var (level, solution) = Enumerable.Range(3, 20)
            .Select(n => (n, LevelSolver.Solve(content, General.LevelName(n))))
            .First(s => s.Item2.Finishable && s.Item2.Solution.Any(m => !m.IsStart));
        var store = new MemoryProgressStore();

        var count = Play(content, store, level, solution.Solution, wastedTurns: 0);
        Assert.True(count.Finished);
        Assert.Equal(solution.Solution.Count, count.Presses);
        Assert.Equal(solution.Solution.Count, BestResults.Best(store, level));
        Assert.Equal(content.File(General.LevelName(level)).Par, count.par);

        // A switch turned round once more is four wasted presses: that finish leaves the best alone.
        var worse = Play(content, store, level, solution.Solution, wastedTurns: 4);
        Assert.Equal(solution.Solution.Count + 4, worse.Presses);
        Assert.Equal(solution.Solution.Count, BestResults.Best(store, level));
    }

    private static PressCount Play(GameContent content, IProgressStore store, int level, IReadOnlyList<PlayMove> moves, int wastedTurns)
    {
        var (session, count) = ContentFolder.PlayCounted(content, store, General.LevelName(level), moves, wastedTurns);
        Assert.True(session.Won);
        return count;
    }
}
