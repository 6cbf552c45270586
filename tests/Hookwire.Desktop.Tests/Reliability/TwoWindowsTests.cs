using System.Text;
using Hookwire.Desktop.Tests.EndToEnd;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Reliability;

/// <summary>
/// Two real windows of the game on one data folder, each on a display of its own: the second plays without saving
/// and says so, the first's progress never goes down and its log holds only its own lines, and once the first is
/// killed a new window saves at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TwoWindowsTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Each window on a machine of its own: its own display, its own home; only the data folder is shared.
    private readonly TestMachine _first = new();
    private readonly TestMachine _second = new();
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
        _first.Dispose();
        _second.Dispose();
    }

    private GameProcess Start(TestMachine machine, string scene, params string[] more) =>
        GameProcess.Start(machine, ["--scene", scene, "--data-dir", _data.Path, "--windowed", $"{Width}x{Height}", "--mute", .. more]);

    /// <summary>The file's "max" as it stands, read the way the store reads it; 0 before the first save.</summary>
    private int StoredMax()
    {
        var read = PlainFile.Read(_data.File(FileProgressStore.FileName), (int)FileProgressStore.MaxFileBytes);
        if (read.Status != PlainFileStatus.Read)
        {
            return 0;
        }

        using var record = System.Text.Json.JsonDocument.Parse(read.Bytes);
        return record.RootElement.GetProperty("values").TryGetProperty("max", out var max) ? max.GetInt32() : 0;
    }

    /// <summary>A log read as a player's editor would, without asking for the lock its game holds on it.</summary>
    private string LogText(string name) => Encoding.UTF8.GetString(PlainFile.Read(_data.File(name), 1 << 24).Bytes);

    private static (int X, int Y) RestartButton(string scene)
    {
        var level = GameLayout.Open(scene);
        var at = level.Scene.FindAll<RestartLevel>().Single().SceneObject.Position;
        return GameLayout.Pixel(level.Scene.MainCamera!.WorldToScreen(at, Width, Height));
    }

    [SkippableFact]
    public void A_second_window_plays_without_saving_the_first_keeps_its_progress_and_a_killed_first_leaves_no_lock()
    {
        _first.RequireDisplay();
        _second.RequireDisplay();
        EndToEnd.Desktop.RequireTool("xdotool");
        var seen = new List<int>();
        using var watching = new CancellationTokenSource();
        var watcher = Task.Run(() =>
        {
            while (!watching.IsCancellationRequested)
            {
                seen.Add(StoredMax());
                Thread.Sleep(10);
            }
        });

        // The watcher stops however the steps end: left running after a failed one it would poll the folder to the end of the run.
        try
        {
            using var first = Start(_first, "5");
            Assert.True(first.WaitFor("Scene \"5\" loaded.", Patience), first.Output);
            Assert.True(SpinWait.SpinUntil(() => StoredMax() == 5, Patience), "the first window did not save level 5");

            using var second = Start(_second, "30");
            Assert.True(second.WaitFor($"On screen: \"{SaveNotices.OtherWindow}\"", Patience), second.Output);
            Assert.Contains("[Warning] Another Hookwire window is using the data folder", second.Output, StringComparison.Ordinal);
            Assert.True(second.WaitFor("first frame after", Patience), second.Output);

            // The first window changes its level: its save still lands, over a record the second never touched.
            var restart = RestartButton("5");
            Tools.Click(_first, first.WindowId(Patience), restart.X, restart.Y);
            Assert.True(SpinWait.SpinUntil(() => CountOf(first.Output, "Scene \"5\" loaded.") >= 2, Patience), first.Output);
            Assert.DoesNotContain("On screen:", first.Output, StringComparison.Ordinal);

            var firstLog = LogText(HostLog.FileName);
            Assert.Contains("Scene \"5\" loaded.", firstLog, StringComparison.Ordinal);
            Assert.DoesNotContain("Scene \"30\"", firstLog, StringComparison.Ordinal);
            var secondLog = LogText(HostLog.CopyName(2));
            Assert.Contains("Scene \"30\" loaded.", secondLog, StringComparison.Ordinal);
            Assert.Contains(SaveNotices.OtherWindow, secondLog, StringComparison.Ordinal);

            // Killed, the first leaves its lock file behind but holds it no more: the next window saves at once.
            first.Kill();
            using (var next = Start(_first, "2", "--quit-after", "2"))
            {
                Assert.Equal(0, next.WaitForExit(Patience));
                Assert.DoesNotContain("Another Hookwire window", next.Output, StringComparison.Ordinal);
            }
        }
        finally
        {
            watching.Cancel();
            watcher.Wait();
        }

        Assert.Equal(2, GameLayout.StoredCurrent(_data.Path));
        Assert.Equal(5, StoredMax());
        var firstSeen = seen.FindIndex(m => m > 0);
        Assert.True(firstSeen >= 0, "the record was never seen");
        var dropped = seen.Skip(firstSeen).Zip(seen.Skip(firstSeen + 1)).FirstOrDefault(p => p.Second < p.First);
        Assert.True(dropped == default, $"max went down from {dropped.First} to {dropped.Second}");

        // The next window kept the killed one's log as the run before its own.
        Assert.Contains("Scene \"5\" loaded.", File.ReadAllText(_data.File(HostLog.KeptName(1))), StringComparison.Ordinal);
    }

    private static int CountOf(string text, string what)
    {
        var n = 0;
        for (var at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
