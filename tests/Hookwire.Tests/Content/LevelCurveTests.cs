namespace Hookwire.Tests.Content;

public class LevelCurveTests
{
    private static LevelMetrics M(int par, int states, double win) => new(par, states, 1, win, 1000, 0, [], true);

    [Theory]
    // Levels 22 and 23 share a chapter; 24 is the chapter's last, 25 opens the next.
    [InlineData(6, 40, 0.20, 7, 40, 0.10, 0)]     // harder by par and by random players: holds
    [InlineData(6, 40, 0.20, 6, 90, 0.20, 0)]     // more states, the same share of winners: holds
    [InlineData(6, 40, 0.20, 7, 40, 0.25, 1)]     // random players win more
    [InlineData(6, 40, 0.20, 6, 40, 0.10, 1)]     // asks no more presses and no more states
    [InlineData(6, 40, 0.20, 5, 30, 0.30, 2)]     // easier every way
    public void A_level_must_climb_from_the_one_before_it_in_its_chapter(int par1, int states1, double win1, int par2, int states2, double win2, int breaks)
    {
        var found = LevelCurve.Breaks(new Dictionary<int, LevelMetrics> { [22] = M(par1, states1, win1), [23] = M(par2, states2, win2) });
        Assert.Equal(breaks, found.GetValueOrDefault("23")?.Count ?? 0);
        Assert.False(found.ContainsKey("22"));
    }

    [Fact]
    public void A_new_chapter_starts_afresh_and_the_last_chapter_has_a_floor()
    {
        var easier = LevelCurve.Breaks(new Dictionary<int, LevelMetrics> { [24] = M(13, 900, 0.03), [25] = M(8, 44, 0.6) });
        Assert.Empty(easier);

        var last = LevelCurve.Breaks(new Dictionary<int, LevelMetrics> { [39] = M(20, 9000, 0.0), [40] = M(5, 499, 0.02) });
        Assert.Equal(3, last["40"].Count);
        Assert.Contains(last["40"], p => p.Contains("par 6", StringComparison.Ordinal));
        Assert.Contains(last["40"], p => p.Contains("500 reachable states", StringComparison.Ordinal));
        Assert.Contains(last["40"], p => p.Contains("below 2", StringComparison.Ordinal));
    }
}
