/*
 * Runs the progress store, alone or under a headless game, on a real folder that ReadOnlyFolder
 * has locked. Each test saves something while the folder is still writable, locks it, and then
 * looks at what the store remembers, logs and leaves on disk. Where no way of locking holds,
 * TryMake gives null and the test is skipped rather than passed.
 */
using Hookwire.Platform;
using Xunit.Abstractions;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// A data folder the game cannot write to (a read-only disk, a locked-down account): the game reads what is there,
/// plays on with its progress in memory, warns once, and leaves the folder exactly as it found it.
/// </summary>
public sealed class ReadOnlyFolderTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each has its own folder. The locks are
    /// released inside the test methods, before Dispose gets to this folder.
    /// </summary>
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [SkippableFact]
    public void The_last_levels_played_from_a_read_only_folder_keep_their_progress_in_memory_and_warn_once()
    {
        var saved = _folder.Open();
        saved.SetInt("current", 48);
        saved.SetInt("max", 48);
        // Taken after the setup saves and before the lock, so any later difference comes from the
        // game or the store.
        var before = Snapshot();
        using var readOnly = ReadOnlyFolder.TryMake(_folder.Path);
        Skip.If(readOnly is null, "no way to make a folder read-only holds for this user here");
        output.WriteLine($"read-only by {readOnly!.Method}");
        // Opened after the lock, so even the first read happens on a read-only folder. It shares
        // the folder's log, where the warning is looked for.
        var runner = new HeadlessRunner(store: new FileProgressStore(_folder.Path, _folder.Log), log: _folder.Log, frameTime: 0.01f);
        var board = new Board().CountedHook("hook");
        board.Register(runner, "49", "50");
        Board.RegisterEnding(runner);

        // Each level is played to its end by its one hook finishing; the level manager records it and moves on.
        runner.Load("49");
        foreach (var next in new[] { "50", "ending" })
        {
            runner.StepSeconds(1);
            var general = Board.TheGeneral(runner.Scene);
            general.StartRoutine(general.RemoveOneHook());
            runner.WaitUntil($"scene {next} loaded", () => runner.Engine.SceneName == next, 5d);
        }

        // The record started at 48 and 48. These values come from the runner's store, while the
        // snapshot below shows the files still hold the old ones.
        Assert.Equal((50, 50, 1), (runner.Store.GetInt("current", 0), runner.Store.GetInt("max", 0), runner.Store.GetInt("ended", 0)));
        // Counts entries of every kind, so an extra error or a second refused save that warns
        // again would fail here too.
        var warning = Assert.Single(_folder.Entries);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains(_folder.FilePath, warning.Message);
        Assert.Equal(before, Snapshot());
    }

    [SkippableFact]
    public void A_bad_file_in_a_read_only_folder_is_left_in_place_and_the_backup_is_played()
    {
        var saved = _folder.Open();
        saved.SetInt("current", 4);
        saved.SetInt("current", 5);
        File.WriteAllText(_folder.FilePath, "{ torn");
        var before = Snapshot();
        using var readOnly = ReadOnlyFolder.TryMake(_folder.Path);
        Skip.If(readOnly is null, "no way to make a folder read-only holds for this user here");

        // Opening meets the torn file and gives the first warning; the SetInt after it gives the
        // second. Assert.Collection demands exactly these two, in this order.
        var store = _folder.Open();
        store.SetInt("current", 6);

        Assert.Equal(6, store.GetInt("current", 0));
        Assert.False(store.LastWriteSucceeded);
        Assert.Collection(
            _folder.Warnings,
            load => Assert.Contains($"\"{_folder.FilePath}\" could not be read", load.Message),
            save => Assert.Contains("cannot be saved", save.Message));
        Assert.Contains("left where it is", _folder.Warnings.First().Message);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// One line for each file with its name and bytes in hex, so a file added, removed, renamed or
    /// changed shows up. Times and permissions are not compared.
    /// </summary>
    private string Snapshot() => string.Join(
        "\n",
        _folder.Files().Select(name => $"{name} {Convert.ToHexString(File.ReadAllBytes(Path.Combine(_folder.Path, name)))}"));

    [SkippableFact]
    public void A_save_refused_by_a_read_only_folder_says_so_in_the_player_s_words_until_one_lands()
    {
        var store = _folder.Open();
        store.SetInt("current", 3);
        // The end of this block makes the folder writable again, and the same store then has to
        // recover without being reopened.
        using (var readOnly = ReadOnlyFolder.TryMake(_folder.Path))
        {
            Skip.If(readOnly is null, "no way to make a folder read-only holds for this user here");
            store.SetInt("current", 4);
            Assert.False(store.LastWriteSucceeded);
            Assert.Equal("the folder cannot be written to", store.SaveProblem);
        }

        store.SetInt("current", 5);
        Assert.True(store.LastWriteSucceeded);
        Assert.Empty(store.SaveProblem);
        // Read from the file, since the store's own GetInt could answer 5 from memory alone.
        Assert.Equal(5, StoreFolder.Record(_folder.FilePath)["current"]);
    }
}
