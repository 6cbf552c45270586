using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>
/// The log's file and terminal: the last runs kept, a second window's log apart from the first's, ordinary lines
/// off the terminal unless asked for, and a terminal that takes nothing costing nothing but itself.
/// </summary>
public sealed class HostLogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Read(string name) => File.ReadAllText(_data.File(name));

    /// <summary>
    /// Plays one complete start and end of the program with a single line in between. The host is
    /// disposed on return, so its file is closed before the next run or the assertions touch it.
    /// Writers that are not given discard their text.
    /// </summary>
    private static void Run(string folder, bool holdsLock, string line, TextWriter? output = null, TextWriter? error = null, bool verbose = false)
    {
        var log = new EngineLog();
        using var host = new HostLog(log, output ?? TextWriter.Null, error ?? TextWriter.Null, verbose);
        host.OpenFile(folder, holdsLock);
        log.Info(line);
    }

    [Fact]
    public void Each_start_keeps_the_runs_before_it_and_lets_the_oldest_go()
    {
        // Six runs are made, as KeptRuns is 4: run 6 is in the main file, runs 5 to 2 are in the
        // kept names 1 to 4, and run 1 has dropped off the end.
        for (var run = 1; run <= HostLog.KeptRuns + 2; run++)
        {
            Run(_data.Path, holdsLock: true, $"run {run}");
        }

        Assert.Contains("run 6", Read(HostLog.FileName), StringComparison.Ordinal);
        for (var back = 1; back <= HostLog.KeptRuns; back++)
        {
            Assert.Equal($"[Log] run {6 - back}\n", Read(HostLog.KeptName(back)).ReplaceLineEndings("\n"));
        }

        // One name past the limit must not exist, or old logs would pile up with each start.
        Assert.False(File.Exists(_data.File(HostLog.KeptName(HostLog.KeptRuns + 1))));
    }

    [Fact]
    public void A_window_without_the_folder_s_lock_writes_a_log_of_its_own_and_never_cuts_the_first_one_s()
    {
        var firstLog = new EngineLog();
        using var first = new HostLog(firstLog, TextWriter.Null, TextWriter.Null, verbose: false);
        first.OpenFile(_data.Path, holdsLock: true);
        firstLog.Info("the first window's line");

        var secondLog = new EngineLog();
        // The block closes the second log before its file is read below, while the first stays
        // open throughout.
        using (var second = new HostLog(secondLog, TextWriter.Null, TextWriter.Null, verbose: false))
        {
            second.OpenFile(_data.Path, holdsLock: false);
            secondLog.Info("the second window's line");

            // A third window, while the second still runs, takes the next name.
            Run(_data.Path, holdsLock: false, "the third window's line");
            Assert.Equal(_data.File(HostLog.CopyName(2)), second.FilePath);
        }

        firstLog.Info("the first window goes on");

        // Both lines of the first window are there, which shows that the later starts neither
        // truncated nor replaced its file. The host is still open, so lines have to reach the file
        // as they are logged.
        Assert.Equal("[Log] the first window's line\n[Log] the first window goes on\n", Read(HostLog.FileName).ReplaceLineEndings("\n"));
        Assert.Equal("[Log] the second window's line\n", Read(HostLog.CopyName(2)).ReplaceLineEndings("\n"));
        Assert.Equal("[Log] the third window's line\n", Read(HostLog.CopyName(3)).ReplaceLineEndings("\n"));
        // A kept file here would mean that a window without the lock had moved the first window's
        // log aside.
        Assert.False(File.Exists(_data.File(HostLog.KeptName(1))));
    }

    [Theory]
    [InlineData(false, "", "[Warning] a warning\n[Error] an error\n")]
    [InlineData(true, "[Log] an ordinary line\n", "[Warning] a warning\n[Error] an error\n")]
    public void The_terminal_has_warnings_on_standard_error_and_ordinary_lines_only_when_asked(bool verbose, string expectedOut, string expectedError)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var log = new EngineLog();
        using var host = new HostLog(log, output, error, verbose);
        host.OpenFile(_data.Path, holdsLock: true);

        log.Info("an ordinary line");
        log.Warning("a warning");
        log.Error("an error");

        Assert.Equal(expectedOut, output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(expectedError, error.ToString().ReplaceLineEndings("\n"));
        // The file gets the ordinary line in both rows, so a quiet terminal loses nothing from the
        // log.
        Assert.Contains("[Log] an ordinary line", Read(HostLog.FileName), StringComparison.Ordinal);
    }

    [Fact]
    public void A_terminal_that_takes_nothing_is_let_go_at_once_and_the_file_keeps_every_line()
    {
        var full = new FullTerminal();
        var log = new EngineLog();
        // The same writer serves as output and error output, so its counter adds up the attempts
        // on both. Verbose is on because otherwise ordinary lines would not try the output at all.
        using (var host = new HostLog(log, full, full, verbose: true))
        {
            host.OpenFile(_data.Path, holdsLock: true);
            log.Info("first");
            log.Warning("second");
            log.Info("third");
        }

        var lines = Read(HostLog.FileName).ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("[Log] first", lines[0]);
        // The notices about the lost terminal are in the same file, so only the first line's
        // position is fixed and the others are looked up anywhere.
        Assert.Contains("[Log] third", lines);
        Assert.Contains("[Warning] second", lines);

        // Output and error output each fail once, and are not tried again.
        Assert.Equal(2, lines.Count(l => l.Contains("stopped taking lines", StringComparison.Ordinal)));
        Assert.Equal(2, full.Tries);
    }

    [SkippableFact]
    public void A_pipe_in_the_log_s_place_is_left_alone_and_the_game_logs_to_the_terminal()
    {
        var path = _data.File(HostLog.FileName);
        using var pipe = HostileFile.Make("pipe", path);
        var error = new StringWriter();

        // Opening a pipe can block until something opens its other end. Running on a worker with a
        // ten-second limit turns such a hang into a failed assertion instead of a stuck test run.
        var opened = Task.Run(() => Run(_data.Path, holdsLock: true, "a line", error: error));

        Assert.True(opened.Wait(TimeSpan.FromSeconds(10)), "opening the log blocked on a pipe");
        // The wait above has succeeded by now, so the worker is finished with the writer and its
        // text is complete.
        Assert.Contains("it is a named pipe, not a file; the log goes to the terminal only", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A terminal on a full disk or a closed pipe: every write fails.</summary>
    private sealed class FullTerminal : TextWriter
    {
        public int Tries { get; private set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            // Counted before the throw, so failed attempts show up in Tries.
            Tries++;
            throw new IOException("No space left on device");
        }
    }
}
