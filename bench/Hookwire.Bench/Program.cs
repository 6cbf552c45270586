using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Hookwire.Bench;

// Runs every benchmark (or those a --filter names) and ends with the table of figures beside baselines and targets.
// A full run exits with 1 when a target is missed; a whole one (no filter) also writes its table into bench/README.md.
// --short: a quick look, in process and with few iterations; the figures are rougher, so a miss is reported in the
// table and the run still exits with 0.
var quick = args.Contains("--short");
var rest = args.Where(a => a != "--short").ToList();
var whole = !rest.Contains("--filter");
if (whole)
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

var unmeasured = 0;
if (Selected(rest, $"{typeof(Target).Namespace}.{WindowBench.Name}.Run"))
{
    Console.WriteLine("// Window: the game beside a bare window, under a display of our own");
    var window = WindowBench.Measure(quick ? 3 : 5, out var about);
    rows.AddRange(window);
    notes.AppendLine().AppendLine($"Window: {about}");

    // Its targets count as missed when it could not run: a run that measured nothing has not met them.
    unmeasured += window.Count == 0 ? Target.All.Count(t => t.Benchmark == WindowBench.Name) : 0;
}

// A case the filter asked for that left no figure (its generated project did not build, or the harness dropped it)
// has not met its target either: without this the table would leave it out and the run would read as a success.
foreach (var target in Target.All.Where(t => t.Benchmark != WindowBench.Name))
{
    var asked = Selected(rest, $"{typeof(Target).Namespace}.{target.Benchmark}.{target.Method}");
    if (asked && !rows.Exists(r => r.Benchmark == target.Benchmark && r.Method == target.Method && r.Case == target.Case))
    {
        var what = target.Case.Length == 0 ? $"{target.Benchmark}.{target.Method}" : $"{target.Benchmark}.{target.Method} ({target.Case})";
        notes.AppendLine().AppendLine($"{what}: not run, so no figure met its target.");
        unmeasured++;
    }
}

var table = Figures.Table(rows, out var missed) + notes;
missed += unmeasured;
var folder = summaries.FirstOrDefault()?.ResultsDirectoryPath ?? Path.Combine("BenchmarkDotNet.Artifacts", "results");
Directory.CreateDirectory(folder);
File.WriteAllText(Path.Combine(folder, "targets.md"), table);
Console.WriteLine();
Console.WriteLine(table);
if (whole && !quick)
{
    Console.WriteLine(ReadmeTable.Write(table, DateTime.UtcNow));
}

Console.WriteLine(missed == 0
    ? "Every target met."
    : quick ? $"{missed} target(s) missed; a short run only looks, so it exits with 0." : $"{missed} target(s) missed.");
return missed == 0 || quick ? 0 : 1;

// Whether a --filter pattern (the harness's globs on "Namespace.Class.Method") takes a stage run outside the harness.
static bool Selected(List<string> args, string name)
{
    var at = args.IndexOf("--filter");
    return args.Skip(at + 1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal))
        .Any(pattern => Regex.IsMatch(name, "^" + Regex.Escape(pattern).Replace("\\*", ".*").Replace("\\?", ".") + "$"));
}
