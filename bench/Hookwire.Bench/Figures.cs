using System.Globalization;
using System.Text;
using BenchmarkDotNet.Reports;

namespace Hookwire.Bench;

/// <summary>
/// The table of a run: every case beside the baseline of its own class and parameters, with its target and whether
/// it was met. Medians, since other work shares the machine.
/// </summary>
internal static class Figures
{
    public static string Time(double nanoseconds) => nanoseconds switch
    {
        >= 1e6 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e6:0.00} ms"),
        >= 1e3 => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds / 1e3:0.00} µs"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{nanoseconds:0.0} ns"),
    };

    /// <summary>Builds the markdown table; <paramref name="missed"/> counts the targets not met.</summary>
    public static string Table(IEnumerable<Summary> summaries, out int missed)
    {
        var rows = new List<Row>();
        foreach (var summary in summaries)
        {
            foreach (var report in summary.Reports)
            {
                if (report.ResultStatistics is null)
                {
                    continue;
                }

                var c = report.BenchmarkCase;
                rows.Add(new Row(
                    c.Descriptor.Type.Name,
                    c.Descriptor.WorkloadMethod.Name,
                    string.Join(", ", c.Parameters.Items.Select(p => $"{p.Name}={p.Value}")),
                    c.Descriptor.Baseline,
                    report.ResultStatistics.Median,
                    report.GcStats.GetBytesAllocatedPerOperation(c)));
            }
        }

        missed = 0;
        var text = new StringBuilder();
        text.AppendLine("| Benchmark | Case | Method | Median | Baseline median | Against baseline | Allocated | Target | Met |");
        text.AppendLine("|---|---|---|---:|---:|---:|---:|---|---|");
        foreach (var row in rows)
        {
            var baseline = rows.Find(r => r.Baseline && r.Benchmark == row.Benchmark && r.Case == row.Case);
            double? speedup = baseline is null || row.Baseline ? null : baseline.Median / row.Median;
            var target = Array.Find(Target.All, t => t.Benchmark == row.Benchmark && t.Method == row.Method && t.Case == row.Case);
            var met = target?.IsMet(row.Median, speedup, row.Bytes);
            if (met == false)
            {
                missed++;
            }

            text.AppendLine(CultureInfo.InvariantCulture, $"| {row.Benchmark} | {(row.Case.Length == 0 ? "-" : row.Case)} | {row.Method}{(row.Baseline ? " (baseline)" : "")} | {Time(row.Median)} | {(baseline is null || row.Baseline ? "" : Time(baseline.Median))} | {Against(speedup)} | {(row.Bytes is { } b ? $"{b} B" : "?")} | {target?.Describe() ?? ""} | {(met is null ? "" : met.Value ? "yes" : "**no**")} |");
        }

        return text.ToString();
    }

    private static string Against(double? speedup) => speedup switch
    {
        null => "",
        >= 1 => string.Create(CultureInfo.InvariantCulture, $"{speedup:0.0}x faster"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{1 / speedup:0.0}x slower"),
    };

    private sealed record Row(string Benchmark, string Method, string Case, bool Baseline, double Median, long? Bytes);
}
