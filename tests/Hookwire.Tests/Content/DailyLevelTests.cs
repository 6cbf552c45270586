/*
 * Follows the level of the day from its drawing to its saved best: the exact text for one date,
 * the checks that text must pass, the key its best result goes under, and the menu entry that
 * requests it. Tests that check or play the day parse its text under the name "daily" and add it
 * with WithScene, and the checker, the solver and the player then work on the content this
 * returns. PlayToTheMenu plays a whole win, and the progress test calls it twice on one record so
 * that the second result meets the first.
 */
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
        daily 20261225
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
        // The raw string takes its line endings from this source file and has none after its last
        // line, so both are brought to the form of the drawn text before comparing.
        Assert.Equal(Christmas.ReplaceLineEndings("\n") + "\n", level.Text);

        // The text is parsed anew and checked inside the full content, so the verdict rests on
        // what a player's copy would hold and not on anything the drawing step kept.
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
        // 14 is the first result and is taken, 15 needs more presses and is refused, 12 needs
        // fewer and replaces 14.
        Assert.True(DailyLevel.RecordBest(store, date, 14));
        Assert.False(DailyLevel.RecordBest(store, date, 15));
        Assert.True(DailyLevel.RecordBest(store, date, 12));
        // The key is spelled out here and not built with BestKey, so a change to its format, which
        // would orphan bests already saved, fails this test.
        Assert.Equal(12, store.GetInt("daily20261225", 0));
        Assert.Equal(0, store.GetInt(Hookwire.Level.ProgressKeys.Level, 0));
    }

    [Fact]
    public void Winning_the_day_keeps_the_best_in_the_players_record_under_the_date_and_goes_back_to_the_menu()
    {
        var date = new DateOnly(2026, 12, 25);
        var file = SceneParser.Parse("daily", DailyLevel.For(Content, date)!.Text);
        var content = Content.WithScene(file);
        var solution = LevelSolver.Solve(content, DailyLevel.Scene).Solution;

        // The day plays as a level file does, on a record of its own, so the run's progress stays untouched.
        var saved = new MemoryProgressStore();
        var progress = new Hookwire.Help.SessionProgress(saved);
        // StartOwn has to come before the play: the asserts below read the underlying record,
        // where only the day's best may show up.
        progress.StartOwn();

        Assert.Equal(solution.Count, PlayToTheMenu(content, progress, solution, wastedTurns: 0));
        Assert.Equal(solution.Count, saved.GetInt(DailyLevel.BestKey(date), 0));
        // The day's text declares scene 39, so a win counted as an ordinary level would leave a
        // best under 39 or raise the furthest level; both must still read the default 0.
        Assert.Equal(0, saved.GetInt(Hookwire.Level.BestResults.Key(39), 0));
        Assert.Equal(0, saved.GetInt(Hookwire.Level.ProgressKeys.Max, 0));

        // A switch turned round once more is four wasted presses: that win leaves the best alone.
        Assert.Equal(solution.Count + 4, PlayToTheMenu(content, progress, solution, wastedTurns: 4));
        Assert.Equal(solution.Count, saved.GetInt(DailyLevel.BestKey(date), 0));
    }

    /// <summary>
    /// Each row breaks the line differently: month 13, a year alone, and two dates in one file. The
    /// rest of the board stays as it was, so the message must come from the daily line.
    /// </summary>
    [Theory]
    [InlineData("daily 20261325", "expected a date as yyyymmdd")]
    [InlineData("daily 2026", "the day's date")]
    [InlineData("daily 20261225\ndaily 20261226", "expected one daily date only")]
    public void A_daily_line_names_one_real_date(string line, string expected)
    {
        var text = Christmas.Replace("daily 20261225", line, StringComparison.Ordinal);
        var error = Assert.Throws<ContentFormatException>(() => SceneParser.Parse("daily", text));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the moves plus the wasted turns and returns the presses counted, so a solution of n
    /// moves with four wasted turns gives n + 4.
    /// </summary>
    private static int PlayToTheMenu(GameContent content, IProgressStore progress, IReadOnlyList<PlayMove> moves, int wastedTurns)
    {
        var (session, count) = ContentFolder.PlayCounted(content, progress, DailyLevel.Scene, moves, wastedTurns);
        // Waits for any scene other than the day's, not for the menu itself, so a win that leads
        // elsewhere fails on the next assert with the wrong scene's name and not as a timeout.
        session.Runner.WaitUntil("the day's level to hand over to the next scene", () => session.Runner.Engine.SceneName != DailyLevel.Scene, 5);
        Assert.Equal(GameContent.MenuScene, session.Runner.Engine.SceneName);
        Assert.True(count.Finished);
        return count.Presses;
    }

    [Fact]
    public void The_menu_has_a_Daily_entry_that_asks_the_host_for_the_level_of_the_day()
    {
        var runner = ContentFolder.Runner(Content);
        runner.Load(GameContent.MenuScene);
        // The entry's position is projected to the screen and looked up there, so the press is
        // held back until the entry itself is what a press at that spot would hit.
        runner.WaitUntil("the Daily entry to take presses", () => runner.Engine.ButtonAt(runner.Scene.MainCamera!.WorldToScreen(
            runner.Find("Daily")!.Position, runner.Engine.Input.ScreenWidth, runner.Engine.Input.ScreenHeight)) == runner.Find("Daily"), 5);
        runner.Press("Daily");
        Assert.True(runner.Engine.Requests.TryTake(out var asked));
        Assert.Equal(HostRequests.Daily, asked);
        Assert.Equal(0, runner.Engine.Progress.GetInt(Hookwire.Level.ProgressKeys.Level, 0));
    }
}
