using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Tests.Content;

public class DailyLevelTests
{
    private static readonly GameContent Content = GameContent.Load();

    // Christmas Day 2026's level, as every player gets it: a change here changes every player's day.
    private const string Christmas = """
        scene 39
        title "The level of the day"
        par 12
        board
        . . . . . . . . . . . .
        . . . . . . . . . . . .
        . . . . A . . . C . . .
        . . . . | . . . | . . .
        . @ - - s - - - t . . .
        . . . . | . . . | . . .
        . . . . B . . . | . . .
        . . . . . . . . D . . .
        . . . . . . . . . . . .
        end
        s switch arms=U
        t switch arms=R
        A hook facing=R reach=3 bar=2
        B hook facing=D reach=2 bar=2 sensors=yes cross=yes
        C hook facing=R reach=3 bar=2
        D hook facing=L reach=5 bar=3
        """;

    [Fact]
    public void The_level_for_a_date_is_the_same_file_on_every_run_proven_and_measured()
    {
        var date = new DateOnly(2026, 12, 25);
        var level = DailyLevel.For(Content, date)!;
        Assert.Equal(Christmas.ReplaceLineEndings("\n") + "\n", level.Text);

        var report = LevelChecker.Check(Content.WithScene(SceneParser.Parse("daily", level.Text)), DailyLevel.Scene);
        Assert.True(report.Passed, string.Join("; ", report.Problems));
        Assert.True(DailyLevel.Band.Holds(report.Metrics!));
        Assert.NotEqual(level.Text, DailyLevel.For(Content, date.AddDays(1))!.Text);
    }

    [Fact]
    public void The_day_is_the_UTC_date_and_its_best_result_is_the_fewest_presses_under_its_own_key()
    {
        // Just after midnight in Tokyo it is still the day before in UTC.
        Assert.Equal(new DateOnly(2026, 12, 24), DailyLevel.DateOf(new DateTimeOffset(2026, 12, 25, 8, 0, 0, TimeSpan.FromHours(9))));

        var store = new MemoryProgressStore();
        var date = new DateOnly(2026, 12, 25);
        Assert.True(DailyLevel.RecordBest(store, date, 14));
        Assert.False(DailyLevel.RecordBest(store, date, 15));
        Assert.True(DailyLevel.RecordBest(store, date, 12));
        Assert.Equal(12, store.GetInt("daily20261225", 0));
        Assert.Equal(0, store.GetInt(Hookwire.Level.ProgressKeys.Level, 0));
    }

    [Fact]
    public void The_menu_has_a_Daily_entry_that_asks_the_host_for_the_level_of_the_day()
    {
        var runner = ContentFolder.Runner(Content);
        runner.Load(GameContent.MenuScene);
        Assert.True(runner.StepUntil(() => runner.Engine.ButtonAt(runner.Scene.MainCamera!.WorldToScreen(
            runner.Find("Daily")!.Position, runner.Engine.Input.ScreenWidth, runner.Engine.Input.ScreenHeight)) == runner.Find("Daily"), 5));
        runner.Press("Daily");
        Assert.True(runner.Engine.Requests.TryTake(out var asked));
        Assert.Equal(HostRequests.Daily, asked);
        Assert.Equal(0, runner.Engine.Progress.GetInt(Hookwire.Level.ProgressKeys.Level, 0));
    }
}
