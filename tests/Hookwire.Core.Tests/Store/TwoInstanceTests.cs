using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// Two games saving into one folder at once: each save replaces the whole file in one rename, so the last writer wins,
/// no file is ever half-written, and every read gives a value that one of them wrote.
/// </summary>
public sealed class TwoInstanceTests(ITestOutputHelper output)
{
    private const string Key = "current";
    private const int FirstBase = 1_000_000;
    private const int SecondBase = 2_000_000;

    [SkippableTheory]
    [InlineData(false)]
    // Sandboxes and containers give each game a process-id space of its own, so both run under the same id.
    [InlineData(true)]
    public void Two_games_saving_into_one_folder_never_corrupt_it(bool ownProcessIds)
    {
        Skip.If(ownProcessIds && !StoreWriterProcess.CanUseOwnProcessIds, "this machine cannot give a process an id space of its own");
        var writes = RunSettings.Count("HOOKWIRE_HAMMER_WRITES", 300);
        using var folder = new StoreFolder();
        using var first = StoreWriterProcess.Start(ownProcessIds, "hammer", folder.Path, Key, Str(FirstBase), Str(writes));
        using var second = StoreWriterProcess.Start(ownProcessIds, "hammer", folder.Path, Key, Str(SecondBase), Str(writes));
        Assert.Equal("ready", first.ReadLine());
        Assert.Equal("ready", second.ReadLine());
        var clock = Stopwatch.StartNew();

        first.WriteLine("go");
        second.WriteLine("go");
        var firstReads = Task.Run(() => ReadAll(first));
        var secondReads = Task.Run(() => ReadAll(second));
        // A third reader in this process watches the folder while the two write.
        var watched = 0;
        while (!firstReads.IsCompleted || !secondReads.IsCompleted)
        {
            var seen = folder.Open().GetInt(Key, 0);
            Assert.True(seen == 0 || WrittenByEither(seen, writes), $"the watcher read {seen}");
            watched++;
        }

        clock.Stop();
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)) && second.WaitForExit(TimeSpan.FromSeconds(30)));
        foreach (var (child, reads) in new[] { (first, firstReads.Result), (second, secondReads.Result) })
        {
            Assert.True(child.ExitCode == 0 && child.Stderr.Length == 0, $"exit {child.ExitCode}: {child.Stderr} {string.Join(" ", reads)}");
            Assert.Equal(writes, reads.Count);
            Assert.All(reads, line => Assert.True(line.StartsWith("read ", StringComparison.Ordinal) && WrittenByEither(Read(line), writes), line));
        }

        Assert.Empty(folder.Warnings);
        Assert.Empty(folder.Files("*.bad-*"));
        Assert.Empty(folder.Files("*.tmp"));
        var last = StoreFolder.Record(folder.FilePath)[Key];
        Assert.True(last == FirstBase + writes || last == SecondBase + writes, $"the last writer's last value is not on disk: {last}");
        StoreFolder.Record(folder.BackupPath);

        // Without overlap the test proves nothing: each game must have read the other's value at least once.
        var firstSawSecond = firstReads.Result.Count(line => Read(line) > SecondBase);
        var secondSawFirst = secondReads.Result.Count(line => Read(line) < SecondBase);
        Assert.True(firstSawSecond > 0 && secondSawFirst > 0, $"the two games never overlapped ({firstSawSecond}, {secondSawFirst})");
        output.WriteLine(
            $"{2 * writes} writes by two games{(ownProcessIds ? " with their own process ids" : string.Empty)} in {clock.Elapsed.TotalSeconds:F1} s; "
            + $"{firstSawSecond + secondSawFirst} of their reads found the other's value; {watched} reads by a third watcher, none bad");
    }

    private static List<string> ReadAll(StoreWriterProcess child)
    {
        var lines = new List<string>();
        for (var line = child.ReadLine(); line is not null; line = child.ReadLine())
        {
            lines.Add(line);
        }

        return lines;
    }

    private static bool WrittenByEither(int value, int writes) =>
        (value > FirstBase && value <= FirstBase + writes) || (value > SecondBase && value <= SecondBase + writes);

    private static int Read(string line) => int.Parse(line.AsSpan(5), CultureInfo.InvariantCulture);

    private static string Str(int value) => value.ToString(CultureInfo.InvariantCulture);
}
