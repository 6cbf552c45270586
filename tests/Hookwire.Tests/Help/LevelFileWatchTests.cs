/*
 * Rewrites one level file on disk and polls a `LevelFileWatch` after each change, checking what it
 * reports and what the game then shows. A poll that answers `Loaded` has put the file's scene into
 * the shared registry, but the running game changes only when the test loads `Scene` itself. A
 * poll that answers `Broken` fills `Error` and leaves the running scene alone. Most checks on the
 * game go through `Title`, because the title text tells the draft from the shipped level.
 */
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Hooks;
using Hookwire.Platform;

namespace Hookwire.Tests.Help;

/// <summary>An author's level file played while it is edited: good, broken, good again, in one running game.</summary>
public sealed class LevelFileWatchTests : IDisposable
{
    internal const string Good = """
        scene 7
        title "First draft"
        board
        . . . . . . . . . . .
        . @ - - - A . . . . .
        . . . . . . . . . . .
        end
        A hook facing=R reach=4 bar=2
        """;

    private static readonly GameContent Shipped = GameContent.Load();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"hookwire-level-{Guid.NewGuid():N}");

    public LevelFileWatchTests() => Directory.CreateDirectory(_folder);

    private string Write(string text, string name = "draft.scene")
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    private static (HeadlessRunner Runner, SceneRegistry Registry) Game()
    {
        var registry = new SceneRegistry();
        Shipped.Register(registry);
        return (new HeadlessRunner(registry, null, PlaySession.FrameTime, Shipped.CueInfos) { RunGui = false }, registry);
    }

    /// <summary>
    /// Returns null when the scene has no title object, and throws when it has more than one, so a
    /// doubled title fails the test as well.
    /// </summary>
    private static string? Title(HeadlessRunner runner) =>
        runner.Scene.FindAll<title>().Select(t => t.SceneObject.GetComponent<Sprite>()!.Style).SingleOrDefault();

    [Fact]
    public void A_file_changed_from_good_to_bad_to_good_shows_the_mistake_then_the_new_board_in_the_same_game()
    {
        var (runner, registry) = Game();
        var path = Write(Good);
        var watch = new LevelFileWatch(path, Shipped, registry);

        Assert.Equal(LevelFileChange.Loaded, watch.Poll());
        runner.Load(watch.Scene!);
        runner.StepSeconds(2);
        Assert.Equal("text=First draft", Title(runner));
        var engine = runner.Engine;
        // Kept for comparison: an unchanged load count later proves that the broken version did
        // not make the engine reload the scene.
        var loads = engine.LoadCount;

        // This edit swaps a single letter, so the file keeps its length and a comparison of sizes
        // alone would miss it.
        Write(Good.Replace("A hook facing=R", "A hook facing=Q", StringComparison.Ordinal));
        Assert.Equal(LevelFileChange.Broken, watch.Poll());
        Assert.Equal((path, 8), (watch.Error!.File, watch.Error.Line));
        Assert.True(watch.Error.Column > 0);
        Assert.Contains("expected", watch.Error.Problem, StringComparison.Ordinal);

        // The last good version plays on, untouched.
        runner.StepSeconds(1);
        Assert.Equal(loads, engine.LoadCount);
        Assert.Equal("text=First draft", Title(runner));
        // The file is still broken but has not changed since the last poll, so the mistake is not
        // reported a second time.
        Assert.Equal(LevelFileChange.None, watch.Poll());

        Write(Good.Replace("First draft", "Second draft", StringComparison.Ordinal));
        Assert.Equal(LevelFileChange.Loaded, watch.Poll());
        Assert.Null(watch.Error);
        engine.LoadSceneNow(watch.Scene!);
        runner.StepSeconds(2);

        Assert.Same(engine, runner.Engine);
        Assert.Equal("text=Second draft", Title(runner));
        // Only good versions count: three texts were polled, and the broken one in the middle adds
        // nothing.
        Assert.Equal(2, watch.Versions);
        Assert.Equal("Second draft", watch.Content.File("7").Title);
    }

    [Fact]
    public void A_board_the_builder_refuses_is_a_mistake_of_the_file_and_never_reaches_the_game()
    {
        var (_, registry) = Game();
        // Here the numbers are at fault rather than the wording, so the refusal comes from
        // building the board. It must still arrive as an `Error` of the file, not as an exception
        // out of `Poll`. No version was good before it, so `Scene` stays null.
        var watch = new LevelFileWatch(Write(Good.Replace("reach=4 bar=2", "reach=2 bar=5", StringComparison.Ordinal)), Shipped, registry);

        Assert.Equal(LevelFileChange.Broken, watch.Poll());

        Assert.Null(watch.Scene);
        Assert.Contains("killer", watch.Error!.Message, StringComparison.Ordinal);
        Assert.Equal(0, watch.Versions);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_a_mistake_until_it_is_back()
    {
        var (_, registry) = Game();
        var path = Write(Good);
        var watch = new LevelFileWatch(path, Shipped, registry);
        Assert.Equal(LevelFileChange.Loaded, watch.Poll());

        File.Delete(path);
        Assert.Equal(LevelFileChange.Broken, watch.Poll());
        Assert.Contains("cannot read", watch.Error!.Problem, StringComparison.Ordinal);

        // The text is the same as the one loaded first, yet it must count as `Loaded` again,
        // because the poll in between had found the file broken.
        Write(Good);
        Assert.Equal(LevelFileChange.Loaded, watch.Poll());
        Assert.Null(watch.Error);
    }

    [Fact]
    public void A_scene_the_file_stops_naming_goes_back_to_the_game_s_own()
    {
        var (runner, registry) = Game();
        var path = Write(Good);
        var watch = new LevelFileWatch(path, Shipped, registry);
        watch.Poll();

        // The file now names scene 8, so its earlier hold on "7" has to be undone in the registry.
        // Loading "7" must then build the shipped level, with the shipped title.
        Write(Good.Replace("scene 7", "scene 8", StringComparison.Ordinal));
        Assert.Equal(LevelFileChange.Loaded, watch.Poll());
        runner.Load("7");
        runner.StepSeconds(2);

        Assert.Equal("8", watch.Scene);
        Assert.Equal($"text={Shipped.File("7").Title}", Title(runner));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
