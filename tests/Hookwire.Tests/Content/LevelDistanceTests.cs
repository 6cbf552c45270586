using Hookwire.Content;

namespace Hookwire.Tests.Content;

public class LevelDistanceTests
{
    // A biting bar across another hook's way (the shared fixture), and the same redrawn: routes a cell longer and
    // the safe bar longer, played the same way.
    private const string BiterRedrawn = """
        scene 13
        title "Biter again"
        par 4
        board
        . . . . . . . . . . . . .
        . . . . + - - - + A . . .
        . @ - - s . . . . . . . .
        . . . . | . . . . . . . .
        . . . . + - - B . . . . .
        . . . . . . . . . . . . .
        end
        s switch arms=U
        A hook facing=D reach=4 bar=9 sensors=yes cross=yes
        B hook facing=R reach=4 bar=4
        """;

    private static readonly GameContent Content = ContentFolder.WithLevels(ContentFolder.Biter("12"), BiterRedrawn);

    private static LevelDistance.Print PrintOf(string scene) =>
        LevelDistance.Of(Content.Plan(scene)!, LevelSolver.Solve(Content, scene).Solution);

    [Fact]
    public void A_level_redrawn_is_near_and_the_later_of_the_pair_fails_the_checker()
    {
        var d = LevelDistance.Between(PrintOf("12"), PrintOf("13"));
        Assert.InRange(d, 0.01, LevelDistance.NearCopy - 0.01);

        var reports = LevelChecker.CheckRun(Content, [LevelChecker.Check(Content, "12"), LevelChecker.Check(Content, "13")]);
        Assert.True(reports[0].Passed);
        Assert.False(reports[1].Passed);
        Assert.Contains(reports[1].Problems, p => p.StartsWith("a near-copy of level 12", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_levels_under_one_title_fail_the_later_whatever_its_case()
    {
        var content = ContentFolder.WithLevels(ContentFolder.Biter("12"), BiterRedrawn.Replace("\"Biter again\"", "\"BITER first\"", StringComparison.Ordinal));
        var reports = LevelChecker.CheckRun(content, [LevelChecker.Check(content, "12"), LevelChecker.Check(content, "13")]);
        // The earlier of the pair is blamed for nothing, the title least of all: it plays through clean.
        Assert.Empty(reports[0].Problems);
        Assert.Contains("has the same title as level 12: each level's title says what it alone asks", reports[1].Problems);

        // Titles that differ are no problem of their own.
        var apart = LevelChecker.CheckRun(Content, [LevelChecker.Check(Content, "12"), LevelChecker.Check(Content, "13")]);
        Assert.DoesNotContain(apart[1].Problems, p => p.Contains("title", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("12", "4")]   // one switch and one hook, nothing bites
    [InlineData("12", "34")]  // three switches, four hooks and a block
    [InlineData("4", "34")]
    public void Levels_that_ask_different_things_are_apart(string a, string b)
    {
        var d = LevelDistance.Between(PrintOf(a), PrintOf(b));
        Assert.True(d > LevelDistance.NearCopy + 0.1, $"{a} and {b} measure {d:0.000}");
        Assert.Equal(d, LevelDistance.Between(PrintOf(b), PrintOf(a)), 12);
        Assert.Equal(0d, LevelDistance.Between(PrintOf(a), PrintOf(a)));
    }
}
