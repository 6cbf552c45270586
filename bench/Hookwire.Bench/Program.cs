using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Hookwire.Bench;

// Runs every benchmark (or those a --filter names) and ends with the table of figures beside baselines and targets.
// --short: a quick look, in process and with few iterations; the figures are rougher.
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
var table = Figures.Table(summaries, out var missed);
var folder = Path.Combine(summaries.FirstOrDefault()?.ResultsDirectoryPath ?? ".", "");
Directory.CreateDirectory(folder);
File.WriteAllText(Path.Combine(folder, "targets.md"), table);
Console.WriteLine();
Console.WriteLine(table);
Console.WriteLine(missed == 0 ? "Every target met." : $"{missed} target(s) missed.");
return missed == 0 ? 0 : 1;
