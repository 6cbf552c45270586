/*
 * Pins down what PlainFile answers its callers. Read gives a status with the bytes or a problem in
 * words, OpenRead gives null for what it refuses, and KindAt names what stands at a path without
 * reading it. The tests feed them things made by HostileFile, plain files on both sides of the
 * bound, and a kernel file whose claimed size is no guide to its content.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

/// <summary>
/// The one reader of the game's files: whatever stands at the name, it returns at once, refuses what is not a
/// regular file in words, and never reads past its bound.
/// </summary>
public sealed class PlainFileTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    private readonly StoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Kinds() => [.. HostileFile.Kinds];

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Anything_but_a_regular_file_is_refused_at_once_and_says_what_it_is(string kind)
    {
        using var thing = HostileFile.Make(kind, Path.Combine(_folder.Path, "progress.json"));

        // A reader that blocks would hang the test: it runs on a worker and must be done within the deadline.
        var read = Task.Run(() => PlainFile.Read(thing.Path, 1024));
        Assert.True(read.Wait(Deadline), $"reading a {kind} did not return");
        // WaitAsync throws TimeoutException at the deadline, and GetResult passes on the reader's
        // own exception without wrapping it.
        using var stream = Task.Run(() => PlainFile.OpenRead(thing.Path, out _)).WaitAsync(Deadline).GetAwaiter().GetResult();

        Assert.Equal(PlainFileStatus.Refused, read.Result.Status);
        // For "link to a pipe" the word is "pipe": the refusal names the link's target, whereas
        // KindAt reports the link itself.
        var word = kind.Split(' ')[^1];
        Assert.Contains(word == "pipe" ? "named pipe" : word, read.Result.Problem, StringComparison.Ordinal);
        Assert.Null(stream);
    }

    /// <summary>
    /// The bound is inclusive: 100 bytes pass a bound of 100 and 101 do not. An empty file is read
    /// as no bytes, which is not the same as Missing.
    /// </summary>
    [Theory]
    [InlineData(100, 100, PlainFileStatus.Read)]
    [InlineData(101, 100, PlainFileStatus.Refused)]
    [InlineData(0, 100, PlainFileStatus.Read)]
    [InlineData(40_000, 40_000, PlainFileStatus.Read)]
    [InlineData(40_001, 40_000, PlainFileStatus.Refused)]
    public void A_file_is_read_whole_up_to_its_bound_and_refused_past_it(int size, int bound, PlainFileStatus expected)
    {
        var path = Path.Combine(_folder.Path, "file");
        // The cast wraps at 256, so byte 257 is 1 again; the running pattern exposes lost or
        // misplaced pieces that equal bytes would hide.
        var bytes = Enumerable.Range(0, size).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        var read = PlainFile.Read(path, bound);

        Assert.Equal(expected, read.Status);
        if (expected == PlainFileStatus.Read)
        {
            Assert.Equal(bytes, read.Bytes);
        }
        else
        {
            Assert.Contains($"larger than {bound} bytes", read.Problem, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public void The_bound_counts_the_bytes_read_not_the_size_the_file_claims()
    {
        // Files of the kernel's own claim a size of 0 and hold more.
        Skip.IfNot(File.Exists("/proc/self/status"), "no /proc here");
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);

        Assert.Equal(PlainFileStatus.Refused, PlainFile.Read("/proc/self/status", 16).Status);
        // A reader that sized its buffer by the claimed length of 0 would return nothing; the
        // bound of 1 << 20, or 1,048,576 bytes, leaves ample room.
        Assert.Contains("Name:", System.Text.Encoding.UTF8.GetString(PlainFile.Read("/proc/self/status", 1 << 20).Bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Nothing_there_is_missing_not_refused_even_through_a_file_in_the_way()
    {
        var blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "in the way");

        Assert.Equal(PlainFileStatus.Missing, PlainFile.Read(Path.Combine(_folder.Path, "none"), 10).Status);
        // Here a parent of the path is a regular file, which the system may report differently
        // from a missing name; both must come out as Missing.
        Assert.Equal(PlainFileStatus.Missing, PlainFile.Read(Path.Combine(blocker, "none"), 10).Status);
        Assert.Equal(FileKind.Missing, PlainFile.KindAt(Path.Combine(_folder.Path, "none")));
    }

    [SkippableFact]
    public void The_kind_at_a_name_is_the_name_s_own_a_link_not_followed()
    {
        using var link = HostileFile.Make("link to a pipe", Path.Combine(_folder.Path, "log"));
        using var pipe = HostileFile.Make("pipe", Path.Combine(_folder.Path, "pipe"));

        Assert.Equal(FileKind.Link, PlainFile.KindAt(link.Path));
        Assert.Equal(FileKind.Pipe, PlainFile.KindAt(pipe.Path));
        Assert.Equal(FileKind.Folder, PlainFile.KindAt(_folder.Path));
    }
}
