using System.Globalization;
using System.Text;
using BenchmarkDotNet.Reports;

namespace Hookwire.Bench;

/// <summary>
/// The table of a run: every case beside the baseline of its own class and parameters, with its target and whether
/// it was met. Medians, since other work shares the machine. Rows come from the harness's summaries and from the
/// figures measured outside it (real time, the desktop build).
/// </summary>
internal static class Figures
{
    /// <summary>The benchmarks' names in the notes, by class.</summary>
    private static readonly Dictionary<string, string> Titles = new()
    {
        [nameof(RoutineResume)] = "1. Routine resume",
        [nameof(UpwardMessage)] = "2. Upward message",
        [nameof(RayQuery)] = "3. Ray query",
        [nameof(SignalFlood)] = "4. Flood",
        [nameof(RemovalWave)] = "4. Removal wave",
        [nameof(RollingFrame)] = "5. Frame, bars rolling",
        [nameof(Playthrough)] = "6. Playthrough",
        [nameof(LevelCheck)] = "7. Level checker",
        [WindowBench.Name] = "8. Window",
    };

    public enum Unit
    {
        Nanoseconds,
        Megabytes,
    }

    /// <summary>One figure: <paramref name="Benchmark"/> is the class, the key of its targets and its baseline.</summary>
    public sealed record Row(string Benchmark, string Method, string Case, bool Baseline, double Median, long? Bytes, Unit In = Unit.Nanoseconds);

    public static string Time(double nanoseconds) => nanoseconds switch
    {
        >= 1e9 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e9:0.00} s"),
        >= 1e6 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e6:0.00} ms"),
        >= 1e3 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e3:0.00} µs"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds:0.0} ns"),
    };

    public static string Value(double value, Unit unit) => double.IsNaN(value) ? "failed" : unit == Unit.Megabytes
        ? string.Create(CultureInfo.InvariantCulture, $"{value:0.0} MB")
        : Time(value);

    /// <summary>
    /// Every case the harness ran, as rows; a case that failed (it threw, or gave no figures) has a median of NaN,
    /// shows as "failed" and misses its target.
    /// </summary>
    public static List<Row> Rows(IEnumerable<Summary> summaries)
    {
        var rows = new List<Row>();
        foreach (var summary in summaries)
        {
            foreach (var report in summary.Reports)
            {
                var c = report.BenchmarkCase;
                var measured = report.ResultStatistics is not null;
                rows.Add(new Row(
                    c.Descriptor.Type.Name,
                    c.Descriptor.WorkloadMethod.Name,
                    string.Join(", ", c.Parameters.Items.Select(p => $"{p.Name}={p.Value}")),
                    c.Descriptor.Baseline,
                    report.ResultStatistics?.Median ?? double.NaN,
                    measured ? report.GcStats.GetBytesAllocatedPerOperation(c) : null));
            }
        }

        return rows;
    }

    /// <summary>Builds the markdown table; <paramref name="missed"/> counts the targets not met.</summary>
    public static string Table(IReadOnlyList<Row> rows, out int missed)
    {
        missed = 0;
        var text = new StringBuilder();
        text.AppendLine("| Benchmark | Case | Method | Median | Baseline median | Against baseline | Allocated | Target | Met |");
        text.AppendLine("|---|---|---|---:|---:|---:|---:|---|---|");
        foreach (var row in rows)
        {
            var baseline = row.Baseline ? null : rows.FirstOrDefault(r => r.Baseline && r.Benchmark == row.Benchmark && r.Case == row.Case && r.In == row.In);
            double? ratio = baseline is null ? null : baseline.Median / row.Median;
            var target = Array.Find(Target.All, t => t.Benchmark == row.Benchmark && t.Method == row.Method && t.Case == row.Case);
            var met = target?.IsMet(row.Median, ratio, row.Bytes);
            if (met == false)
            {
                missed++;
            }

            var title = Titles.GetValueOrDefault(row.Benchmark, row.Benchmark);
            text.AppendLine(CultureInfo.InvariantCulture, $"| {title} | {(row.Case.Length == 0 ? "-" : row.Case)} | {row.Method}{(row.Baseline ? " (baseline)" : "")} | {Value(row.Median, row.In)} | {(baseline is null ? "" : Value(baseline.Median, baseline.In))} | {Against(ratio, row.In)} | {(row.Bytes is { } b ? $"{b} B" : "")} | {target?.Describe(row.In) ?? ""} | {(met is null ? "" : met.Value ? "yes" : "**no**")} |");
        }

        return text.ToString();
    }

    private static string Against(double? ratio, Unit unit) => ratio switch
    {
        null or double.NaN => "",
        >= 1 => string.Create(CultureInfo.InvariantCulture, $"{ratio:0.0}x {(unit == Unit.Megabytes ? "less" : "faster")}"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{1 / ratio:0.0}x {(unit == Unit.Megabytes ? "more" : "slower")}"),
    };
}
