using Hookwire.Desktop.Tests.EndToEnd;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Reliability;

/// <summary>
/// The real game with a named pipe, a device, a folder, a socket or a link to one in place of each file it reads:
/// within the deadline it either plays on and closes by itself, saying what stood there, or, for a file named on
/// the command line, refuses it in one line with exit code 2. None hangs, none runs out of memory.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostileFileWindowTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly TestMachine _machine = new();
    private readonly TempFolder _data = new();
    private readonly TempFolder _elsewhere = new();

    public void Dispose()
    {
        _data.Dispose();
        _elsewhere.Dispose();
        _machine.Dispose();
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in (string[])["progress", "backup", "settings", "log", "level file", "replay"])
        {
            foreach (var kind in HostileFile.Kinds)
            {
                cases.Add(file, kind);
            }
        }

        return cases;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Nothing_in_place_of_a_file_hangs_or_crashes_the_game(string file, string kind)
    {
        _machine.RequireDisplay();
        var path = file switch
        {
            "progress" => _data.File(FileProgressStore.FileName),
            "backup" => _data.File(FileProgressStore.BackupName),
            "settings" => _data.File(HostSettings.FileName),
            "log" => _data.File(HostLog.FileName),
            "level file" => _elsewhere.File("draft.scene"),
            _ => _elsewhere.File("session.replay"),
        };
        using var thing = HostileFile.Make(kind, path);
        string[] named = file switch
        {
            "level file" => ["--level-file", path],
            "replay" => ["--replay", path],

            // Level 1 reads the record and writes it as it loads.
            _ => ["--scene", "1"],
        };

        using var game = GameProcess.Start(_machine, [.. named, "--data-dir", _data.Path, "--windowed", "640x360", "--mute", "--quit-after", "2"]);
        var code = game.WaitForExit(Deadline);
        var what = kind.Split(' ')[^1] is var w && w == "pipe" ? "named pipe" : w;

        Assert.DoesNotContain("[Exception]", game.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", game.Output, StringComparison.Ordinal);
        if (file == "replay" || (file == "level file" && what == "folder"))
        {
            Assert.Equal(2, code);
            Assert.Contains($"{path}{(file == "replay" ? "\"" : string.Empty)}: it is a {what}, not a file", game.Output, StringComparison.Ordinal);
            return;
        }

        Assert.Equal(0, code);
        if (file == "log" && kind.StartsWith("link", StringComparison.Ordinal))
        {
            // A link in the log's place is taken away for a file of the game's own, as the progress store does.
            Assert.Equal(FileKind.Regular, PlainFile.KindAt(path));
            Assert.Contains("Scene \"1\" loaded.", File.ReadAllText(path), StringComparison.Ordinal);
            return;
        }

        Assert.Contains($"it is a {what}", game.Output, StringComparison.Ordinal);
        Assert.Contains(file == "level file" ? "cannot read the file" : "Scene \"1\" loaded.", game.Output, StringComparison.Ordinal);
    }
}
