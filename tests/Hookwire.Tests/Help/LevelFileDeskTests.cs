/*
 * Checks how `LevelFileDesk` swaps a level file into a running game and out again. `Game` gives
 * the desk and the runner the same `SessionProgress` and `SceneRegistry`, so what `Open` and
 * `Close` change is what the next scene load sees. The tests read both the session's record and
 * the `MemoryProgressStore` under it, to tell which of the two a level has written to. Level files
 * are written to a temporary folder that `Dispose` removes.
 */
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Tests.Help;

/// <summary>
/// A level file opened while the game runs (dropped on the window, or handed over alone): it plays at once, with
/// progress of its own, and a broken one is held back with its mistake.
/// </summary>
public sealed class LevelFileDeskTests : IDisposable
{
    // The author's draft of level 7, as the level file tests write it.
    private const string Good = LevelFileWatchTests.Good;

    private static readonly GameContent Shipped = GameContent.Load();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each one a folder of its
    /// own and parallel runs cannot meet in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"hookwire-desk-{Guid.NewGuid():N}");

    public LevelFileDeskTests() => Directory.CreateDirectory(_folder);

    private string Write(string text, string name)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The game's record over <paramref name="saved"/>, its level file desk and a runner of its scenes.</summary>
    private static (SessionProgress Progress, LevelFileDesk Desk, HeadlessRunner Runner) Game(MemoryProgressStore saved)
    {
        var registry = new SceneRegistry();
        Shipped.Register(registry);
        var progress = new SessionProgress(saved);
        return (progress, new LevelFileDesk(progress, Shipped, registry),
            new HeadlessRunner(registry, progress, PlaySession.FrameTime, Shipped.CueInfos) { RunGui = false });
    }

    [Fact]
    public void A_level_file_opened_mid_game_plays_on_a_record_of_its_own_and_the_saved_progress_stays_as_it_was()
    {
        var saved = new MemoryProgressStore();
        saved.SetInt("current", 3);
        saved.SetInt("max", 12);
        var (progress, desk, runner) = Game(saved);
        runner.Load("3");
        runner.Step();
        Assert.Equal(12, progress.GetInt("max", 0));

        var scene = desk.Open(Write(Good, "draft.scene"));

        Assert.Equal("7", scene);
        Assert.True(progress.Own);
        Assert.Equal(0, progress.GetInt("max", 0));
        runner.Load(scene!);
        // Playing the level writes "current" as 7, but only into the file's own record; the store
        // underneath must still hold 3 and 12.
        runner.StepSeconds(1);
        Assert.Equal(7, progress.GetInt("current", 0));
        Assert.Equal((3, 12), (saved.GetInt("current", 0), saved.GetInt("max", 0)));

        // The next file starts from empty progress again, not from the last one's.
        desk.Open(Write(Good, "another.scene"));
        Assert.Equal(0, progress.GetInt("current", 0));
        Assert.Equal(Path.Combine(_folder, "another.scene"), desk.Watch!.Path);
    }

    [Fact]
    public void Closing_the_file_gives_back_the_saved_record_and_the_games_own_level()
    {
        var saved = new MemoryProgressStore();
        saved.SetInt("max", 12);
        var (progress, desk, runner) = Game(saved);
        // The par is read from a freshly loaded scene, since a change in the registry shows only
        // in scenes built after it. It is 0 while the draft stands in for level 7, and the shipped
        // par once the file is closed.
        int ParOfLevel7()
        {
            runner.Load("7");
            runner.Step();
            return runner.Find(General.ObjectName)!.GetComponent<PressCount>()!.par;
        }

        desk.Open(Write(Good, "draft.scene"));
        Assert.Equal(0, ParOfLevel7());

        desk.Close();
        Assert.False(progress.Own);
        Assert.Null(desk.Watch);
        Assert.Equal(Shipped.File("7").Par, ParOfLevel7());
        Assert.Equal(12, progress.GetInt("max", 0));
        // The saved value is 7 because `ParOfLevel7` loaded the level once more after `Close`,
        // when writes reached the store again.
        Assert.Equal(7, saved.GetInt("current", 0));
    }

    [Fact]
    public void A_broken_level_file_gives_no_scene_to_load_and_keeps_its_mistake_for_the_error_screen()
    {
        var registry = new SceneRegistry();
        Shipped.Register(registry);
        var desk = new LevelFileDesk(new SessionProgress(new MemoryProgressStore()), Shipped, registry);
        // The hook line is the eighth line of `Good`, after scene, title, board, three rows and
        // end, which is where the 8 expected below comes from.
        var path = Write(Good.Replace("facing=R", "facing=Q", StringComparison.Ordinal), "broken.scene");

        Assert.Null(desk.Open(path));
        Assert.Equal((path, 8), (desk.Watch!.Error!.File, desk.Watch.Error.Line));
    }

    /// <summary>
    /// The extension is matched without regard to case, and the order of the drop decides:
    /// "b.SCENE" wins over the later "c.scene", while the picture before it is passed over. With no
    /// level file, or nothing dropped, the answer is null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(null, "notes.txt", "picture.png")]
    [InlineData("b.SCENE", "picture.png", "b.SCENE", "c.scene")]
    [InlineData("/levels/my level.scene", "/levels/my level.scene")]
    public void Of_files_dropped_together_the_first_level_file_is_played(string? expected, params string[] dropped) =>
        Assert.Equal(expected, LevelFileDesk.Pick(dropped));

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error must not turn a passed test into
        // a failed one.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
