/*
 * Runs two copies of the game's stores inside one process, on a temporary folder, to show who may
 * write there. DataFolderLock.Take answers with a state, and its MaySave is handed to the Saves
 * switch of FileProgressStore; HostSettings has a switch of the same name, which one test turns
 * off by hand. The tests then compare the bytes on disk with the values each copy holds in memory.
 * The last test takes no lock: it blocks the record's path with a folder to follow failed saves
 * and their warnings.
 */
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// One writer per data folder: the copy of the game holding the folder's lock saves, a copy that finds it held keeps
/// its changes in memory and leaves the files as they are, and a lock file nobody holds is simply taken.
/// </summary>
public sealed class FolderLockTests : IDisposable
{
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string LockPath => Path.Combine(_folder.Path, DataFolderLock.FileName);

    [Fact]
    public void The_holder_saves_and_a_copy_without_the_lock_reads_the_record_and_writes_nothing()
    {
        using var first = DataFolderLock.Take(_folder.Path);
        Assert.Equal(DataFolderLockState.Held, first.State);
        var holder = new FileProgressStore(_folder.Path, _folder.Log) { Saves = first.MaySave };
        holder.SetInt("max", 30);

        using var second = DataFolderLock.Take(_folder.Path);
        Assert.Equal(DataFolderLockState.HeldElsewhere, second.State);
        Assert.False(second.MaySave);
        var copy = new FileProgressStore(_folder.Path, _folder.Log) { Saves = second.MaySave };
        // Read after the holder's save and before the copy's change, so the comparison below
        // catches a rewrite by the copy.
        var before = File.ReadAllBytes(_folder.FilePath);

        // It plays on the real progress, and its own change lasts for its session only.
        Assert.Equal(30, copy.GetInt("max", 0));
        copy.SetInt("max", 5);
        Assert.Equal(5, copy.GetInt("max", 0));
        // A save left out for want of the lock does not count as a failed write, so the player is
        // shown no problem.
        Assert.True(copy.LastWriteSucceeded);
        Assert.Equal(before, File.ReadAllBytes(_folder.FilePath));
        // The holder has saved once and had no earlier file to keep, so a backup here could come
        // only from the copy.
        Assert.False(File.Exists(_folder.BackupPath));

        // The holder's next save still lands.
        holder.SetInt("max", 31);
        Assert.Equal(31, StoreFolder.Record(_folder.FilePath)["max"]);
        Assert.Empty(_folder.Warnings);
    }

    [Fact]
    public void A_copy_without_the_lock_leaves_the_settings_file_as_it_was()
    {
        new HostSettings { HelpSeen = true }.Save(_folder.Path, _folder.Log);
        var path = Path.Combine(_folder.Path, HostSettings.FileName);
        var before = File.ReadAllBytes(path);

        var copy = HostSettings.Load(_folder.Path, _folder.Log);
        copy.Saves = false;
        copy.HighContrast = true;

        Assert.True(copy.HelpSeen);
        // Unlike the progress store, which still reports success, Save answers false when Saves is
        // off, and it logs no warning.
        Assert.False(copy.Save(_folder.Path, _folder.Log));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Empty(_folder.Warnings);
    }

    [Fact]
    public void A_lock_file_left_behind_but_not_held_is_taken_and_a_lock_given_back_is_taken_again()
    {
        File.WriteAllText(LockPath, string.Empty);
        // The block ends before the next Take, which gives the lock back; with both alive the
        // second would find it held elsewhere.
        using (var left = DataFolderLock.Take(_folder.Path))
        {
            Assert.Equal(DataFolderLockState.Held, left.State);
        }

        using var next = DataFolderLock.Take(_folder.Path);
        Assert.Equal(DataFolderLockState.Held, next.State);
        Assert.True(File.Exists(LockPath));
    }

    [Fact]
    public void A_folder_that_takes_no_files_has_no_lock_to_share_and_the_store_tries_for_itself()
    {
        var blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "in the way");

        using var taken = DataFolderLock.Take(Path.Combine(blocker, "data"));

        Assert.Equal(DataFolderLockState.Unavailable, taken.State);
        // MaySave is false for HeldElsewhere but true for Unavailable: with no lock to be had, the
        // store's own writes decide.
        Assert.True(taken.MaySave);
        Assert.NotEmpty(taken.Problem);
    }

    [SkippableFact]
    public void A_link_in_the_lock_s_place_is_replaced_not_followed()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need privileges there");
        var outside = Path.Combine(_folder.Path, "outside");
        File.WriteAllText(outside, "someone else's file");
        File.CreateSymbolicLink(LockPath, outside);

        using var taken = DataFolderLock.Take(_folder.Path);

        Assert.Equal(DataFolderLockState.Held, taken.State);
        Assert.Equal(FileKind.Regular, PlainFile.KindAt(LockPath));
        Assert.Equal("someone else's file", File.ReadAllText(outside));
    }

    [Fact]
    public void A_failed_save_is_tried_again_at_the_next_change_and_warns_once_for_each_spell()
    {
        var store = _folder.Open();
        store.SetInt("current", 1);

        // A folder in the record's place takes no file: every save fails until it is gone.
        File.Delete(_folder.FilePath);
        Directory.CreateDirectory(_folder.FilePath);
        store.SetInt("current", 2);
        store.SetInt("current", 3);
        Assert.False(store.LastWriteSucceeded);
        Assert.NotEmpty(store.SaveProblem);

        // Delete without recursion throws on a folder that is not empty, so this also shows that
        // the failed saves left nothing inside.
        Directory.Delete(_folder.FilePath);
        store.SetInt("current", 4);
        Assert.True(store.LastWriteSucceeded);
        Assert.Empty(store.SaveProblem);
        Assert.Equal(4, StoreFolder.Record(_folder.FilePath)["current"]);

        File.Delete(_folder.FilePath);
        Directory.CreateDirectory(_folder.FilePath);
        store.SetInt("current", 5);
        // The saves of 2 and 3 fail in one spell and share a warning, the save of 4 ends it, and 5
        // opens a second spell: three failures, two warnings.
        Assert.Equal(2, _folder.Warnings.Count());
    }
}
