/*
 * Tests that keys stay plain data in the record and that writes stay inside the data folder. A
 * CsCheck property saves generated keys, keeps a dictionary beside the store as its model, and
 * compares that with what a second store and the parsed record give back. Another test lets a
 * record outgrow its size bound. The last one lays links and a winding override path towards an
 * outside folder, and compares snapshots of that folder from before and after the saves.
 */
using System.Text;
using CsCheck;
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// Keys are data, never paths or markup: any text is a safe key, and nothing a key or the data folder override says
/// makes the store write anywhere but inside the folder it names.
/// </summary>
public sealed class KeyAndPathTests : IDisposable
{
    private readonly string _sandbox = Path.Combine(Path.GetTempPath(), "hookwire-rel-paths-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The link test is the one that creates this folder, so after the others there is nothing
        // to delete.
        if (Directory.Exists(_sandbox))
        {
            Directory.Delete(_sandbox, recursive: true);
        }
    }

    // Characters that a file format has to escape, or that break one that forgets to, plus the rest of the range.
    private static readonly Gen<char> AnyChar = Gen.Frequency(
        (3, Gen.Char['\0', '\u001f']),
        (3, Gen.OneOf('"', '\\', '/', '{', '}', ':', ',', '<', '>', '&', '\'', '\u007f', '\u2028', '\u2029', '\ufeff', '.')),
        (4, Gen.Char[' ', '~']),
        (1, Gen.Char['\ud800', '\udfff']),
        (2, Gen.Char['\u0080', '\uffff']));

    /// <summary>
    /// The leading numbers are weights: one key in seven is a fixed awkward text, the others are 0
    /// to 24 characters long. AnyChar can draw half of a surrogate pair, which makes a key the
    /// store must refuse, while \U0001F600 is a whole pair it must accept.
    /// </summary>
    private static readonly Gen<string> AnyKey = Gen.Frequency(
        (1, Gen.OneOf("", "current", "../../escape", "/etc/passwd", "C:\\x", "\"values\":{", "a\0b", "\U0001F600")),
        (6, AnyChar.Array[0, 24].Select(chars => new string(chars))));

    /// <summary>
    /// With throwOnInvalidBytes set, the encoder also throws on an unpaired surrogate, where it
    /// would otherwise put U+FFFD in its place.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    [Fact]
    public void Any_text_is_a_key_that_comes_back_and_half_a_character_pair_is_refused_without_harm()
    {
        var cases = RunSettings.Count("HOOKWIRE_KEY_CASES", 300);
        var ran = 0;
        Gen.Select(AnyKey.Array[1, 5], Gen.Int.Array[5]).Sample((keys, values) =>
        {
            // Sample runs cases on several threads, hence the atomic count and a StoreFolder for
            // each case.
            Interlocked.Increment(ref ran);
            using var folder = new StoreFolder();
            var store = folder.Open();
            store.SetInt("max", 7);
            // A repeated key overwrites its entry here as it does in the store, so the last value
            // is the one expected.
            var expected = new Dictionary<string, int>(StringComparer.Ordinal) { ["max"] = 7 };
            for (var i = 0; i < keys.Length; i++)
            {
                if (IsWholeText(keys[i]))
                {
                    store.SetInt(keys[i], values[i]);
                    expected[keys[i]] = values[i];
                }
                else
                {
                    // The refusal must come before the store changes anything, or the record would
                    // differ from the model below.
                    Assert.Throws<ArgumentException>(() => store.SetInt(keys[i], values[i]));
                }
            }

            // Shows that a refused key does not spoil later saves. Together with "max" it also
            // makes at least two saves, so a backup exists for the file list below even if the
            // store refused every generated key.
            store.SetInt("ended", 1);
            expected["ended"] = 1;
            Assert.True(store.LastWriteSucceeded);

            var again = folder.Open();
            // The default differs from the expected value in its lowest bit, 6 for 7, so a lost
            // key cannot pass as found.
            Assert.All(expected, pair => Assert.Equal(pair.Value, again.GetInt(pair.Key, pair.Value ^ 1)));
            Assert.Equal(expected, StoreFolder.Record(folder.FilePath));
            Assert.Empty(folder.Entries);
            Assert.Equal([FileProgressStore.FileName, FileProgressStore.BackupName], folder.Files());
        }, iter: cases);

        // No setting of the sampler's own may cut the run short of the cases asked for.
        Assert.Equal(cases, ran);
    }

    [Fact]
    public void A_record_too_big_to_be_read_back_is_never_written()
    {
        using var folder = new StoreFolder();
        var store = folder.Open();
        store.SetInt("current", 12);
        // One key of this length fits under the bound; two of them, each with its digit, come to
        // more than MaxFileBytes characters before the format adds its own.
        var big = new string('k', (int)FileProgressStore.MaxFileBytes / 2);

        store.SetInt(big + "1", 1);
        store.SetInt(big + "2", 2);
        // The big keys are still in memory, so this save fails too. It adds no second log entry,
        // and the disk keeps the record from the last save that fitted: 12 and the first big key.
        store.SetInt("current", 13);

        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(13, store.GetInt("current", 0));
        Assert.Contains("cannot be saved", Assert.Single(folder.Entries).Message);
        var again = folder.Open();
        Assert.Equal(12, again.GetInt("current", 0));
        Assert.Equal(1, again.GetInt(big + "1", 0));
        Assert.Single(folder.Entries);
    }

    [SkippableFact]
    public void Neither_keys_nor_links_nor_the_override_make_the_store_write_outside_its_folder()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need extra rights on Windows");
        var outside = Path.Combine(_sandbox, "outside");
        var data = Path.Combine(_sandbox, "games", "data");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(data);
        var record = FileProgressStore.Serialize([new("current", 31)]);
        File.WriteAllBytes(Path.Combine(outside, "linked.json"), record);
        File.WriteAllBytes(Path.Combine(outside, "linked.bak"), record);
        // A player, or anyone who can write to the folder, may leave links where the store's files go.
        File.CreateSymbolicLink(Path.Combine(data, FileProgressStore.FileName), Path.Combine(outside, "linked.json"));
        File.CreateSymbolicLink(Path.Combine(data, FileProgressStore.BackupName), Path.Combine(outside, "linked.bak"));
        var before = Snapshot(outside);
        // Another spelling of the data folder: "elsewhere" is not created, and the listing below
        // shows that the store does not create it either.
        var overridden = Path.Combine(_sandbox, "games", "elsewhere", "..", "data", ".") + Path.DirectorySeparatorChar;

        var folder = DataFolder.Resolve(name => name == DataFolder.OverrideVariable ? overridden : null);
        var log = new EngineLog();
        var entries = new List<LogEntry>();
        log.AddListener(entries.Add);
        var store = new FileProgressStore(folder, log);
        foreach (var key in new[] { "../../outside/linked.json", "/etc/hookwire", "..\\..\\x", "current" })
        {
            store.SetInt(key, 40);
            // The second save of a key also renews the backup, so both links are put to the test,
            // not the record's alone.
            store.SetInt(key, 41);
        }

        Assert.Equal(Path.TrimEndingDirectorySeparator(data), Path.TrimEndingDirectorySeparator(folder));
        Assert.Equal(before, Snapshot(outside));
        // The listing is recursive and exact, so a temporary file left behind, or a folder made
        // from a key, would fail it.
        Assert.Equal(["data", "data/progress.json", "data/progress.json.bak"], Entries(Path.Combine(_sandbox, "games")));
        Assert.Equal(41, new FileProgressStore(data, log).GetInt("../../outside/linked.json", 0));
        Assert.Empty(entries);
    }

    // Told apart by a strict encoder, not by the store's own check.
    private static bool IsWholeText(string text)
    {
        try
        {
            _ = StrictUtf8.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// One line for each file, with its path and its bytes in hex, so an added, lost or changed
    /// file alters the text; File.Exists drops the folders.
    /// </summary>
    private static string Snapshot(string root) => string.Join(
        "\n",
        Entries(root).Select(name => Path.Combine(root, name)).Where(File.Exists)
            .Select(path => $"{path} {Convert.ToHexString(File.ReadAllBytes(path))}"));

    /// <summary>
    /// The file system promises no order, so the names are sorted ordinally, with "/" on every
    /// platform, to make two listings comparable.
    /// </summary>
    private static List<string> Entries(string root) =>
        [.. Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(path => Path.GetRelativePath(root, path).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];
}
