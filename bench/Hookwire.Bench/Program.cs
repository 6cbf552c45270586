using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Hookwire.Bench;

// Runs every benchmark (or those a --filter names) and ends with the table of figures beside baselines and targets.
// --short: a quick look, in process and with few iterations; the figures are rougher.
// The desktop figures' baselines run as this program too: --empty-window SECONDS, --bare SECONDS.
var sinceStart = Stopwatch.StartNew();
if (args.Length == 2 && args[0] is EmptyWindow.WindowOption or EmptyWindow.BareOption)
{
    var seconds = double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
    return args[0] == EmptyWindow.WindowOption ? EmptyWindow.Open(sinceStart, seconds) : EmptyWindow.Bare(sinceStart, seconds);
}

var quick = args.Contains("--short");
var rest = args.Where(a => a != "--short").ToList();
if (!rest.Contains("--filter"))
{
    rest.AddRange(["--filter", "*"]);
}

var job = quick ? Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance) : Job.Default;
var config = DefaultConfig.Instance
    .AddJob(job.AsDefault())
    .AddDiagnoser(MemoryDiagnoser.Default);

var summaries = BenchmarkSwitcher.FromAssembly(typeof(Target).Assembly).Run([.. rest], config).ToList();
var rows = Figures.Rows(summaries);
var notes = new StringBuilder();
bool Ran(string benchmark) => rows.Exists(r => r.Benchmark == benchmark);

if (Ran(nameof(Playthrough)))
{
    // Real time is the playthrough's baseline: the game seconds it plays.
    rows.Add(new Figures.Row(nameof(Playthrough), "real time", "", true, Playthrough.GameSeconds * 1e9, null));
}

if (Ran(nameof(LevelCheck)))
{
    notes.AppendLine().AppendLine("The level checker's search cost, level by level, on one core:").AppendLine().Append(LevelCheck.PerLevel());
}

if (Selected(rest, $"{typeof(Target).Namespace}.{DesktopStartup.Name}.Run"))
{
    Console.WriteLine("// Desktop build: start-up and memory under a display of our own");
    if (DesktopStartup.Measure(quick ? 3 : 7, out var problem) is { } desktop)
    {
        rows.AddRange(DesktopStartup.Rows(desktop));
        notes.AppendLine().AppendLine(System.FormattableString.Invariant(
            $"Desktop build: {desktop.Game.Runs} runs of each on display {desktop.Display} at 1280x720, muted, with no sound server. The first frame is a player's start (a fresh data folder, the menu); the memory is the game's while it plays level {desktop.Level} from a replay of its solution ({desktop.PlayedSeconds:0.0} s), a start that waits for the scene names to check the replay's scene before its window opens."));
    }
    else
    {
        notes.AppendLine().AppendLine($"Desktop build: not measured, {problem}.");
    }
}

var table = Figures.Table(rows, out var missed) + notes;
var folder = summaries.FirstOrDefault()?.ResultsDirectoryPath ?? Path.Combine("BenchmarkDotNet.Artifacts", "results");
Directory.CreateDirectory(folder);
File.WriteAllText(Path.Combine(folder, "targets.md"), table);
Console.WriteLine();
Console.WriteLine(table);
Console.WriteLine(missed == 0 ? "Every target met." : $"{missed} target(s) missed.");
return missed == 0 ? 0 : 1;

// Whether a --filter pattern (the harness's globs on "Namespace.Class.Method") takes a stage run outside the harness.
static bool Selected(List<string> args, string name)
{
    var at = args.IndexOf("--filter");
    return args.Skip(at + 1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal))
        .Any(pattern => Regex.IsMatch(name, "^" + Regex.Escape(pattern).Replace("\\*", ".*").Replace("\\?", ".") + "$"));
}
