/*
 * Runs the progress store on real files: saving and loading, the backup, recovery from bad files,
 * a folder that takes no writes, and the choice of the data folder. The usual pattern is to save
 * through one store and open a second on the same folder, which has to get its values from disk.
 * The listener collects log entries of all kinds, so an empty list means silence, and tests that
 * count warnings filter by kind. The folder is not created in advance: the first save makes it, or
 * a test that plants files does.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

public sealed class StoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hookwire-store-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog _log = new();
    private readonly List<LogEntry> _entries = [];

    public StoreTests() => _log.AddListener(_entries.Add);

    public void Dispose()
    {
        // The data folder test works on strings and touches no disk, so there may be no folder to
        // delete.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private FileProgressStore Open() => new(_dir, _log);

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        var store = Open();
        store.SetInt("current", 12);
        store.SetInt("max", 30);
        // Quotes, a line break and an equals sign would break a format that wrote keys unescaped.
        store.SetInt("weird \"key\"\n with = signs", -7);

        var again = Open();

        Assert.Equal(12, again.GetInt("current", 0));
        Assert.Equal(30, again.GetInt("max", 0));
        Assert.Equal(-7, again.GetInt("weird \"key\"\n with = signs", 0));
        // This key was not set, so the caller's default comes back, and the log stays empty.
        Assert.Equal(1, again.GetInt("restart", 1));
        Assert.Empty(_entries);
    }

    [Fact]
    public void The_previous_file_is_kept_as_the_backup()
    {
        var store = Open();
        store.SetInt("current", 1);
        store.SetInt("current", 2);

        // The first save has no earlier file to keep; the second writes 2 and leaves the file
        // holding 1 as the backup.
        Assert.True(FileProgressStore.Parse(File.ReadAllBytes(store.BackupPath), out var backup, out _));
        Assert.Equal(1, backup!["current"]);
    }

    /// <summary>
    /// The kinds fail at different stages: some do not parse, "wrongly typed" parses but holds text
    /// for a number, and "oversized" is one byte past the bound. The number in "out of range" is 2
    /// to the power 32, above int.MaxValue, and a careless cast would turn it into 0. An unknown
    /// kind throws, so a mistyped row cannot pass.
    /// </summary>
    private static byte[] BadFile(string kind) => kind switch
    {
        "garbage" => "\u0001\u0002 not json at all"u8.ToArray(),
        "empty" => [],
        "truncated" => "{\"format\":\"hookwire-progress\",\"version\":1,\"values\":{\"current\":"u8.ToArray(),
        "wrongly typed" => "{\"format\":\"hookwire-progress\",\"version\":1,\"values\":{\"current\":\"five\"}}"u8.ToArray(),
        "out of range" => "{\"format\":\"hookwire-progress\",\"version\":1,\"values\":{\"current\":4294967296}}"u8.ToArray(),
        "oversized" => new byte[FileProgressStore.MaxFileBytes + 1],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("wrongly typed")]
    [InlineData("out of range")]
    [InlineData("oversized")]
    public void A_bad_file_is_moved_aside_and_the_backup_is_used_with_one_warning(string kind)
    {
        var content = BadFile(kind);
        var store = Open();
        store.SetInt("current", 5);
        store.SetInt("current", 6);
        // Only the record is spoilt. It held 6 and the backup 5, so reading 5 below proves that
        // the backup was used.
        File.WriteAllBytes(store.FilePath, content);

        var again = Open();

        Assert.Equal(5, again.GetInt("current", 0));
        Assert.True(Directory.GetFiles(_dir, "progress.json.bad-*").Length == 1, kind);
        var warning = Assert.Single(_entries, e => e.Kind == LogKind.Warning && e.Message.Contains("could not be read"));
        Assert.Contains(store.FilePath, warning.Message);
    }

    [Fact]
    public void With_the_file_and_its_backup_both_bad_the_defaults_are_used()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FileProgressStore.FileName), "nope");
        File.WriteAllText(Path.Combine(_dir, FileProgressStore.BackupName), "nope");

        var store = Open();

        Assert.Equal(0, store.GetInt("current", 0));
        // The record and the backup are each set aside under a name of their own, so both bad
        // files are still there to look at.
        Assert.Equal(2, Directory.GetFiles(_dir, "*.bad-*").Length);
    }

    [Fact]
    public void A_store_that_cannot_write_keeps_playing_on_its_values_and_warns_once()
    {
        Directory.CreateDirectory(_dir);
        // A folder cannot be made where a file stands, so both saves below fail; they share one
        // warning, and the value 4 lives on in memory.
        var blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new FileProgressStore(blocked, _log);

        store.SetInt("current", 3);
        store.SetInt("current", 4);

        Assert.Equal(4, store.GetInt("current", 0));
        Assert.False(store.LastWriteSucceeded);
        Assert.Single(_entries, e => e.Kind == LogKind.Warning);
    }

    /// <summary>
    /// The override wins and is used as it stands, with no "Hookwire" added. A relative
    /// XDG_DATA_HOME is passed over, which leads to the same folder under HOME as when it is not
    /// set.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/Hookwire")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/Hookwire")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/Hookwire")]
    [InlineData("/custom/dir", "/xdg", "/home/p", "/custom/dir")]
    public void The_data_folder_follows_the_override_then_the_platform_rules(string? overrideDir, string? xdg, string home, string expected)
    {
        // The rows are Linux's rules; other systems keep their data elsewhere and have no such rows yet.
        Skip.IfNot(OperatingSystem.IsLinux(), "the XDG rules of the data folder hold on Linux only");
        var env = new Dictionary<string, string?> { ["HOOKWIRE_DATA_DIR"] = overrideDir, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // Resolve asks for variables through a delegate, so the test leaves the process's real
        // environment alone; a null value or a missing name reads as not set.
        Assert.Equal(expected, DataFolder.Resolve(k => env.GetValueOrDefault(k)));
    }
}
