using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// A game killed while it saves never costs the player more than the value it was saving: the store on disk always
/// holds the last value written or the one being written, and never a corrupt file or a fresh record.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output)
{
    /// <summary>The level manager's key, and a level's best result, kept under keys of its own in the same record.</summary>
    public static TheoryData<string> Keys => [Hookwire.Level.ProgressKeys.Current, Hookwire.Level.BestResults.Key(7)];

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_writer_killed_at_random_moments_leaves_the_last_value_or_the_one_before(string key)
    {
        var kills = RunSettings.Count("HOOKWIRE_CRASH_KILLS", 200);
        var seed = RunSettings.Int("HOOKWIRE_CRASH_SEED", Random.Shared.Next());
        // Each lane kills its own writer in its own folder, so the rounds spread over the cores.
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var results = new Lane[lanes];
        var clock = Stopwatch.StartNew();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            results[lane] = RunLane(key, seed, lane, kills / lanes + (lane < kills % lanes ? 1 : 0)));

        clock.Stop();
        var failures = results.Where(r => r.Failure is not null).Select(r => r.Failure).ToList();
        Assert.True(failures.Count == 0, $"seed {seed} (set HOOKWIRE_CRASH_SEED={seed} to repeat): {string.Join("; ", failures)}");
        output.WriteLine(
            $"{results.Sum(r => r.Kills)} kills in {lanes} lanes, {clock.Elapsed.TotalSeconds:F1} s, seed {seed}: "
            + $"{results.Sum(r => r.Writes)} values written; kills inside the new file's write {results.Sum(r => r.InNewFile)}, "
            + $"inside the backup copy {results.Sum(r => r.InBackupCopy)}, "
            + $"after the rename (the value being written already on disk) {results.Sum(r => r.BeyondLastPrinted)}");
        Assert.Equal(kills, results.Sum(r => r.Kills));
    }

    private static Lane RunLane(string key, int seed, int lane, int rounds)
    {
        var result = new Lane();
        var random = new Random(unchecked((seed * 7919) + lane));
        using var folder = new StoreFolder();
        var onDisk = 0;
        var (seenNewFiles, seenBackupFiles) = (0, 0);
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                var where = $"lane {lane}, kill {round + 1}";
                using var child = StoreWriterProcess.Start("count", folder.Path, key);
                Expect(child.ReadLine() == $"start {onDisk}", $"{where}: the writer did not start on {onDisk}. {child.Stderr}");

                // Let it write a random number of values, then kill it a random spin later: anywhere in a write.
                var printed = onDisk;
                var lines = random.Next(0, 30);
                for (var i = 0; i < lines; i++)
                {
                    printed = NextWritten(child.ReadLine(), printed, where, child);
                }

                Thread.SpinWait(random.Next(0, 20_000));
                child.Kill();
                for (var line = child.ReadLine(); line is not null; line = child.ReadLine())
                {
                    printed = NextWritten(line, printed, where, child);
                }

                Expect(child.Stderr.Length == 0, $"{where}: the writer logged: {child.Stderr}");
                result.Kills++;
                result.Writes += printed - onDisk;

                // Killed before its first write ends, the writer leaves the key unwritten: 0 is then the right answer.
                var value = folder.Open().GetInt(key, 0);
                Expect(value == printed || value == printed + 1, $"{where}: read {value} after the writer printed {printed}");
                Expect(!folder.Warnings.Any(), $"{where}: {string.Join(" ", folder.Warnings.Select(w => w.Message))}");
                Expect(folder.Files("*.bad-*").Length == 0, $"{where}: a file was set aside as bad");
                Expect(value == 0 || StoreFolder.Record(folder.FilePath)[key] == value, $"{where}: the file itself does not hold {value}");
                if (File.Exists(folder.BackupPath))
                {
                    var backup = StoreFolder.Record(folder.BackupPath)[key];
                    Expect(backup == value || backup == value - 1, $"{where}: the backup holds {backup} beside {value}");
                }

                // A temporary file left behind tells where the kill landed: in the new file, or in the backup copy.
                var newFiles = folder.Files("progress.json.*.tmp").Except(folder.Files("progress.json.bak.*.tmp")).Count();
                var backupFiles = folder.Files("progress.json.bak.*.tmp").Length;
                result.InNewFile += newFiles > seenNewFiles ? 1 : 0;
                result.InBackupCopy += backupFiles > seenBackupFiles ? 1 : 0;
                (seenNewFiles, seenBackupFiles) = (newFiles, backupFiles);
                result.BeyondLastPrinted += value == printed + 1 ? 1 : 0;
                onDisk = value;
            }
        }
        catch (LaneFailure e)
        {
            result.Failure = e.Message;
        }

        return result;
    }

    private static int NextWritten(string? line, int previous, string where, StoreWriterProcess child)
    {
        var expected = $"wrote {previous + 1}";
        Expect(line == expected, $"{where}: expected \"{expected}\", got \"{line}\". {child.Stderr}");
        return int.Parse(line!.AsSpan(6), CultureInfo.InvariantCulture);
    }

    private static void Expect(bool condition, string failure)
    {
        if (!condition)
        {
            throw new LaneFailure(failure);
        }
    }

    private sealed class Lane
    {
        public int Kills { get; set; }

        public int Writes { get; set; }

        public int InNewFile { get; set; }

        public int InBackupCopy { get; set; }

        public int BeyondLastPrinted { get; set; }

        public string? Failure { get; set; }
    }

    private sealed class LaneFailure(string message) : Exception(message);
}
