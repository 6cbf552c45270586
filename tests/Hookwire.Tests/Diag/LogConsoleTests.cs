/*
 * Runs the two on-screen log consoles, debuger and MyLog, in a headless engine and checks what
 * they collect and draw. Messages go in through runner.Log, reach a console through the callback
 * it registered, and come out as console.Text and as controls in runner.Gui. Open builds a scene
 * with one console, Show presses its button, and Entries and TextArea give the expected and the
 * drawn text. Drawn controls change only when the runner steps, so tests step before they read
 * them.
 */
using Hookwire.Diag;
using Hookwire.Platform;

namespace Hookwire.Tests.Diag;

/// <summary>The consoles' collected logs are per class and per engine: each test's runner starts with empty ones.</summary>
public sealed class LogConsoleTests
{
    /// <summary>
    /// The limit is set right after the component is added, before any message is written. The
    /// closing step draws the first frame, so callers find the Show button at once.
    /// </summary>
    private static (HeadlessRunner Runner, T Console) Open<T>(int maxLines = 30, int width = 1280, int height = 720)
        where T : LogConsole<T>, new()
    {
        var runner = new HeadlessRunner();
        runner.Gui.ScreenWidth = width;
        runner.Gui.ScreenHeight = height;
        T console = null!;
        runner.Run("console", scene =>
        {
            console = scene.CreateObject("Console").AddComponent<T>();
            console.maxLines = maxLines;
        });
        runner.Step();
        return (runner, console);
    }

    /// <summary>
    /// Builds the expected text of plain messages: Entries(1, 3) gives "\n [Log] : m1\n [Log] :
    /// m3". Each entry starts with its own line break, the first included.
    /// </summary>
    private static string Entries(params int[] numbers) => string.Concat(numbers.Select(n => $"\n [Log] : m{n}"));

    /// <summary>
    /// GuiControl is a value type, so the cast to its nullable form is what makes FirstOrDefault
    /// return null, not a blank control, when no text area is drawn.
    /// </summary>
    private static GuiControl? TextArea(HeadlessRunner runner) =>
        runner.Gui.Controls.Where(c => c.Kind == GuiControlKind.TextArea).Cast<GuiControl?>().FirstOrDefault();

    /// <summary>
    /// Two steps pass between the click and any reading of the controls; the tests that click Hide
    /// or type wait just as long.
    /// </summary>
    private static void Show(HeadlessRunner runner)
    {
        runner.Gui.Click("Show");
        runner.Step();
        runner.Step();
    }

    [Fact]
    public void After_31_messages_the_default_console_shows_the_last_30_oldest_first()
    {
        var (runner, console) = Open<debuger>();

        for (var i = 1; i <= 31; i++)
        {
            runner.Log.Info($"m{i}");
        }

        // With a limit of 30, the 31st message pushes out m1 and leaves m2 to m31. Output is not a
        // list: it holds the latest message alone.
        Assert.Equal(Entries(Enumerable.Range(2, 30).ToArray()), console.Text);
        Assert.StartsWith("\n [Log] : m2", console.Text, StringComparison.Ordinal);
        Assert.Equal("m31", console.Output);
    }

    [Fact]
    public void Each_kind_is_named_in_its_entry_and_an_exception_adds_its_trace_as_a_second_entry()
    {
        var (runner, console) = Open<MyLog>(maxLines: 4);
        runner.Log.Warning("w");
        runner.Log.Error("e");
        runner.Log.Assert("a");
        runner.Log.Info("l");
        Assert.Equal("\n [Warning] : w\n [Error] : e\n [Assert] : a\n [Log] : l", console.Text);

        // The queue is full: the exception's two entries push out the two oldest.
        runner.Log.Write(LogKind.Exception, "boom", "at Board.Go()");

        // Four entries plus two make six, so w and e go. The trace entry has a line break but no
        // kind label.
        Assert.Equal("\n [Assert] : a\n [Log] : l\n [Exception] : boom\nat Board.Go()", console.Text);
        Assert.Equal(4, console.EntryCount);
        Assert.Equal("at Board.Go()", console.Stack);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)] // treated as 0: the trimming must not take from an empty queue
    [InlineData(-30)]
    public void A_console_that_keeps_no_entries_empties_its_log_on_every_message(int maxLines)
    {
        var (runner, console) = Open<debuger>();
        runner.Log.Info("kept while the limit was 30");
        Assert.NotEqual(string.Empty, console.Text);

        // The limit drops while one entry is already held, so the next message must clear that old
        // entry as well as its own.
        console.maxLines = maxLines;
        runner.Log.Info("m1");
        // Called directly with an exception, which would add two entries; neither stays, yet
        // Output still takes the message.
        console.HandleLog("m2", "trace", LogKind.Exception);

        Assert.Equal(string.Empty, console.Text);
        Assert.Equal(0, console.EntryCount);
        Assert.Equal("m2", console.Output);
    }

    [Fact]
    public void Messages_that_arrive_while_hidden_are_collected_and_show_when_Show_is_pressed()
    {
        var (runner, _) = Open<MyLog>();
        Assert.Null(TextArea(runner));

        runner.Log.Info("m1");
        runner.Step();
        Assert.Null(TextArea(runner));
        // While hidden, the console draws a single control, the Show button.
        Assert.Equal("Show", Assert.Single(runner.Gui.Controls).Text);

        Show(runner);

        Assert.Equal(Entries(1), TextArea(runner)!.Value.Text);
        runner.Gui.Click("Hide");
        runner.Step();
        runner.Step();
        Assert.Equal("Show", Assert.Single(runner.Gui.Controls).Text);
    }

    /// <summary>
    /// The button's left edge is the width less 100: 1280 gives 1180, and 100 gives 0. The text
    /// width is a third of the width, rounded down: 1280 gives 426 and 800 gives 266.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1180, 426)]
    [InlineData(800, 600, 700, 266)]
    [InlineData(100, 50, 0, 33)]
    public void The_button_stands_at_the_top_right_and_the_text_covers_the_left_third(int width, int height, int buttonX, int textWidth)
    {
        var (runner, _) = Open<debuger>(width: width, height: height);
        Assert.Equal(new GuiRect(buttonX, 10, 80, 20), Assert.Single(runner.Gui.Controls).Rect);

        Show(runner);

        // Collection also checks the order: the text area comes before the button, which matters
        // at width 100, where the two overlap.
        Assert.Collection(
            runner.Gui.Controls,
            area => Assert.Equal((GuiControlKind.TextArea, new GuiRect(0, 0, textWidth, height)), (area.Kind, area.Rect)),
            button => Assert.Equal((GuiControlKind.Button, new GuiRect(buttonX, 10, 80, 20), "Hide"), (button.Kind, button.Rect, button.Text)));
    }

    [Fact]
    public void Disabling_one_console_of_two_stops_all_collecting_until_a_console_is_enabled_again()
    {
        var runner = new HeadlessRunner();
        debuger first = null!;
        runner.Run("two consoles", scene =>
        {
            first = scene.CreateObject("First").AddComponent<debuger>();
            scene.CreateObject("Second").AddComponent<debuger>();
        });
        runner.Step();
        runner.Log.Info("m1");

        // The engine's log has one callback, not one per console, so switching First off clears it
        // although Second is still enabled.
        first.Enabled = false;
        Assert.False(runner.Log.HasCallback);
        runner.Log.Info("m2");
        Assert.Equal(Entries(1), first.Text);

        first.Enabled = true;
        runner.Log.Info("m3");
        // m2 was written while no callback was set, so it is lost, not delivered late.
        Assert.Equal(Entries(1, 3), first.Text);
    }

    [Fact]
    public void Each_class_keeps_one_log_that_outlives_its_scene_and_the_other_class_is_apart()
    {
        var (runner, _) = Open<debuger>(maxLines: 2);
        runner.Log.Info("m1");
        debuger next = null!;
        MyLog other = null!;
        runner.Run("next", scene =>
        {
            next = scene.CreateObject("Console").AddComponent<debuger>();
            next.maxLines = 2;
            other = scene.CreateObject("Other").AddComponent<MyLog>();
            // Switched off while the scene is being set up, MyLog collects nothing, and the
            // messages below still reach the debuger console.
            other.Enabled = false;
        });
        runner.Step();

        runner.Log.Info("m2");
        runner.Log.Info("m3");

        Assert.Equal(Entries(2, 3), next.Text);
        Assert.Equal(string.Empty, other.Text);
    }

    [Fact]
    public void Replacing_the_scene_clears_the_callback_its_console_registered()
    {
        var (runner, console) = Open<MyLog>();
        runner.Run("plain", _ => { });
        runner.Step();

        // The old console's Text can still be read after its scene is gone, which shows that this
        // message did not reach it.
        runner.Log.Info("m1");

        Assert.False(runner.Log.HasCallback);
        Assert.Equal(string.Empty, console.Text);
    }

    [Fact]
    public void Typing_stays_on_screen_in_debuger_until_the_next_message_and_is_dropped_in_MyLog()
    {
        var (debugRunner, _) = Open<debuger>();
        var (myRunner, _) = Open<MyLog>();
        foreach (var runner in new[] { debugRunner, myRunner })
        {
            runner.Log.Info("m1");
            Show(runner);
            // Type is given a function from the present text to the new one, so the typing is
            // added after the m1 entry.
            runner.Gui.Type(text => text + " typed");
            runner.Step();
            runner.Step();
        }

        Assert.Equal(Entries(1) + " typed", TextArea(debugRunner)!.Value.Text);
        Assert.Equal(Entries(1), TextArea(myRunner)!.Value.Text);

        // A new message makes debuger build its text from the collected entries again, and the
        // typed part was never one of them.
        debugRunner.Log.Info("m2");
        debugRunner.Step();
        Assert.Equal(Entries(1, 2), TextArea(debugRunner)!.Value.Text);
    }

    [Fact]
    public void Engines_side_by_side_keep_their_consoles_logs_apart()
    {
        var (one, first) = Open<debuger>();
        var (two, second) = Open<debuger>();

        // Each engine on a thread of its own, as the hint search plays a copy of the level beside the game.
        Parallel.Invoke(
            () => Enumerable.Range(0, 500).ToList().ForEach(_ => one.Log.Info("one")),
            () => Enumerable.Range(0, 500).ToList().ForEach(_ => two.Log.Info("two")));

        // 500 messages far exceed the default limit of 30, so each log must end as exactly 30
        // copies of its own word; one entry from the other engine would break the match.
        Assert.Equal(string.Concat(Enumerable.Repeat("\n [Log] : one", 30)), first.Text);
        Assert.Equal(string.Concat(Enumerable.Repeat("\n [Log] : two", 30)), second.Text);
    }
}
