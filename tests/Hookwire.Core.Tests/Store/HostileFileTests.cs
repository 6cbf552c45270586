/*
 * Plants each kind of thing HostileFile lists at the path of a record, a backup, the settings or a
 * level file, then runs the real reader on it. Within puts the read on a worker with a deadline,
 * so a reader that blocks fails its test instead of hanging the run. Word gives the name that the
 * message must use for the thing.
 */
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// Each of the game's own readers, faced with something that is not a file where its file should be: it returns
/// within the deadline, plays on its defaults, and says in one warning what stands there.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Kinds() => [.. HostileFile.Kinds];

    private static T Within<T>(Func<T> read, string what)
    {
        // Wait returns false at the deadline but does not stop the worker, which may stay blocked;
        // a read that throws comes out of Wait as an AggregateException.
        var task = Task.Run(read);
        Assert.True(task.Wait(Deadline), $"{what} did not return");
        return task.Result;
    }

    /// <summary>
    /// Keeps the last word of the kind, so "link to a pipe" gives "pipe" and then "named pipe": the
    /// message is to name what the link leads to.
    /// </summary>
    private static string Word(string kind) => kind.Split(' ')[^1] is var w && w == "pipe" ? "named pipe" : w;

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void The_progress_record_is_set_aside_and_the_backup_played(string kind)
    {
        var store = _folder.Open();
        store.SetInt("current", 5);
        // The second save leaves 5 in the backup and 6 in the record, so the 5 expected below can
        // come only from the backup.
        store.SetInt("current", 6);
        File.Delete(_folder.FilePath);
        using var thing = HostileFile.Make(kind, _folder.FilePath);

        var again = _folder.Open();
        Assert.Equal(5, Within(() => again.GetInt("current", 0), "loading the progress"));

        var warning = Assert.Single(_folder.Warnings);
        Assert.Contains(Word(kind), warning.Message, StringComparison.Ordinal);
        Assert.Contains("restored from the backup", warning.Message, StringComparison.Ordinal);

        // Set aside, the name is free again and the next change saves.
        again.SetInt("current", 7);
        Assert.True(again.LastWriteSucceeded);
        Assert.Equal(7, StoreFolder.Record(_folder.FilePath)["current"]);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_backup_in_the_way_leaves_a_fresh_record_that_saves(string kind)
    {
        using var thing = HostileFile.Make(kind, _folder.BackupPath);

        var store = _folder.Open();
        // No record was saved here, so the load gets as far as the backup; -1 is the caller's
        // default and shows that the key is absent.
        Assert.Equal(-1, Within(() => store.GetInt("current", -1), "loading the progress"));
        Assert.Contains(Word(kind), Assert.Single(_folder.Warnings).Message, StringComparison.Ordinal);

        store.SetInt("current", 3);
        Assert.Equal(3, StoreFolder.Record(_folder.FilePath)["current"]);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void The_settings_read_as_a_first_run(string kind)
    {
        using var thing = HostileFile.Make(kind, Path.Combine(_folder.Path, HostSettings.FileName));

        var settings = Within(() => HostSettings.Load(_folder.Path, _folder.Log), "loading the settings");

        Assert.False(settings.HelpSeen);
        Assert.Contains(Word(kind), Assert.Single(_folder.Warnings).Message, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_level_file_shows_as_a_file_that_cannot_be_read(string kind)
    {
        using var thing = HostileFile.Make(kind, Path.Combine(_folder.Path, "draft.scene"));
        var registry = new SceneRegistry();
        var watch = new LevelFileWatch(thing.Path, GameContent.Load(), registry);

        // Poll reports changes, not states: the first look at the thing gives Broken, and a second
        // look at the same thing gives None.
        Assert.Equal(LevelFileChange.Broken, Within(watch.Poll, "reading the level file"));
        Assert.Contains($"cannot read the file: it is a {Word(kind)}", watch.Error!.Message, StringComparison.Ordinal);

        // Every later look is as quick: the live watch polls on the window's thread.
        Assert.Equal(LevelFileChange.None, Within(watch.Poll, "reading the level file again"));
    }
}
