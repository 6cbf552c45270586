/*
 * Puts unusable bytes where the progress file belongs, opens a store on them and checks what the
 * game gets to read. BadFile turns a kind's name into bytes, and AssertKeptWithOneWarning then
 * examines the folder and the log and saves again. xUnit creates the class anew for each case, so
 * each works in a StoreFolder of its own, which Dispose releases.
 */
using System.Text;
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// A progress file the game cannot use never stops it: the game starts on the backup or on a fresh record, the bad
/// file stays beside them byte for byte for the player, and the log holds one warning that names it.
/// </summary>
public sealed class BadFileTests : IDisposable
{
    /// <summary>
    /// Opens the record and leaves it unclosed, so each kind that uses it supplies the rest,
    /// closing brace included.
    /// </summary>
    private const string Head = "{\"format\":\"hookwire-progress\",\"version\":1,";
    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Text that cannot be written as a string is put together from bytes: 0xFF and 0xFE never
    /// occur in UTF-8, and 0xC3 needs a continuation byte where 0x28 follows. The oversized file is
    /// a good record plus MaxFileBytes zeros, so it exceeds the limit by the record's own length.
    /// </summary>
    private static byte[] BadFile(string kind) => kind switch
    {
        "a list at the top" => "[1, 2, 3]"u8.ToArray(),
        "values as a list" => Encoding.UTF8.GetBytes(Head + "\"values\":[1, 2]}"),
        "no values" => Encoding.UTF8.GetBytes(Head + "\"other\":{}}"),
        "another format" => "{\"format\":\"notes\",\"version\":1,\"values\":{\"current\":5}}"u8.ToArray(),
        "a later version" => "{\"format\":\"hookwire-progress\",\"version\":2,\"values\":{\"current\":5}}"u8.ToArray(),
        "a fraction" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"current\":1.5}}"),
        "true as a value" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"current\":true}}"),
        "null as a value" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"current\":null}}"),
        "a value nested too deep" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"current\":[[[[[[[[[[1]]]]]]]]]]}}"),
        "text after the record" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"current\":5}} and more"),
        "a key that is not UTF-8" => [.. Encoding.UTF8.GetBytes(Head + "\"values\":{\""), 0xFF, 0xFE, .. "\":5}}"u8],
        "a key escaping half a character" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"\\ud800\":5}}"),
        "a format name that is not UTF-8" => [.. "{\"format\":\""u8, 0xC3, 0x28, .. "\",\"version\":1,\"values\":{}}"u8],
        "truncated" => Encoding.UTF8.GetBytes(Head + "\"values\":{\"cur"),
        "oversized" => [.. Encoding.UTF8.GetBytes(Head + "\"values\":{\"current\":5}}"), .. new byte[FileProgressStore.MaxFileBytes]],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("a list at the top")]
    [InlineData("values as a list")]
    [InlineData("no values")]
    [InlineData("another format")]
    [InlineData("a later version")]
    [InlineData("a fraction")]
    [InlineData("true as a value")]
    [InlineData("null as a value")]
    [InlineData("a value nested too deep")]
    [InlineData("text after the record")]
    [InlineData("a key that is not UTF-8")]
    [InlineData("a key escaping half a character")]
    [InlineData("a format name that is not UTF-8")]
    public void A_wrongly_shaped_file_gives_way_to_the_backup_with_one_warning(string kind)
    {
        var store = _folder.Open();
        store.SetInt("current", 5);
        // The second save makes the first record the backup: the file now holds 6 and the backup
        // 5. Reading 5 below therefore points to the backup, as the default would give 0.
        store.SetInt("current", 6);
        var bad = BadFile(kind);
        File.WriteAllBytes(_folder.FilePath, bad);

        var again = _folder.Open();

        Assert.Equal(5, again.GetInt("current", 0));
        AssertKeptWithOneWarning(bad);
    }

    [Theory]
    [InlineData("truncated", false)]
    [InlineData("oversized", false)]
    [InlineData("a key that is not UTF-8", true)]
    public void Without_a_usable_backup_the_game_starts_on_a_fresh_record_with_one_warning(string kind, bool badBackupToo)
    {
        // No store has saved in this folder yet, so there is no backup unless the test writes one.
        var bad = BadFile(kind);
        File.WriteAllBytes(_folder.FilePath, bad);
        if (badBackupToo)
        {
            File.WriteAllBytes(_folder.BackupPath, "{\"format\":"u8.ToArray());
        }

        var store = _folder.Open();

        // The two defaults differ, so getting each one back shows that neither key has a stored
        // value.
        Assert.Equal(1, store.GetInt("restart", 1));
        Assert.Equal(0, store.GetInt("current", 0));
        AssertKeptWithOneWarning(bad);
        // An unusable backup is set aside under a name of its own; where there was none, no such
        // file may appear.
        Assert.Equal(badBackupToo ? 1 : 0, _folder.Files("progress.json.bak.bad-*").Length);
        if (badBackupToo)
        {
            // Both files are bad, yet there is still one warning, and it has to name the backup as
            // well as the main file.
            Assert.Contains(_folder.BackupPath, Assert.Single(_folder.Warnings).Message);
        }
    }

    // The bad file is set aside with its bytes intact, the game saves on as usual, and nothing further is logged.
    private void AssertKeptWithOneWarning(byte[] bad)
    {
        // Counts entries of every kind, so a stray error or information line fails here too.
        var warning = Assert.Single(_folder.Entries);
        Assert.Equal(LogKind.Warning, warning.Kind);
        Assert.Contains(_folder.FilePath, warning.Message);
        // The end of the name varies, hence the pattern, which does not match a backup that was
        // set aside.
        var kept = Assert.Single(_folder.Files("progress.json.bad-*"));
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_folder.Path, kept)));

        var store = _folder.Open();
        store.SetInt("max", 9);
        // Two saves replace both the file and its backup, which would expose a bad file still
        // standing in either place. The value is then read through a newly opened store, so it
        // must have reached the disk.
        store.SetInt("max", 10);
        Assert.Equal(10, _folder.Open().GetInt("max", 0));
        Assert.Single(_folder.Entries);
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(_folder.Path, kept)));
    }
}
