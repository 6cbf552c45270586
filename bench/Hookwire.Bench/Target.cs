/*
 * Holds the limits that benchmark figures are judged against, as one table of records that can
 * test a result or put their limits into words. Each limit is optional: the test passes over one
 * left null, and the text leaves it out. Speed-up and slowdown are both judged from one ratio to
 * the baseline, where above 1 means faster.
 */
namespace Hookwire.Bench;

/// <summary>
/// What one case must reach: at most a value (a time per operation, or a size), a speed-up over its baseline, an
/// allocation.
/// </summary>
internal sealed record Target(
    string Benchmark,
    string Method,
    string Case,
    double? Max = null,
    double? MinSpeedup = null,
    long? MaxBytes = null,
    double? MaxSlowdown = null)
{
    /// <summary>
    /// Times are in nanoseconds, so 2e6 is 2 ms. A case such as "Shape=Route" is plain text, which
    /// the compiler does not check as it does the nameof names.
    /// </summary>
    public static readonly Target[] All =
    [
        new(nameof(RoutineResume), nameof(RoutineResume.Scheduler), "", Max: 50, MaxBytes: 0),
        new(nameof(UpwardMessage), nameof(UpwardMessage.Message), "", MaxBytes: 0, MaxSlowdown: 3),
        new(nameof(RayQuery), nameof(RayQuery.UniformGrid), "Colliders=10000", Max: 1000, MinSpeedup: 50),
        new(nameof(SignalFlood), nameof(SignalFlood.Press), "Shape=Route", Max: 2e6),
        new(nameof(SignalFlood), nameof(SignalFlood.Press), "Shape=Junctions", Max: 2e6),
        new(nameof(RemovalWave), nameof(RemovalWave.Kick), "Shape=Route", Max: 2e6),
        new(nameof(RemovalWave), nameof(RemovalWave.Kick), "Shape=Junctions", Max: 2e6),
        new(nameof(RollingFrame), nameof(RollingFrame.BarsRolling), "", Max: 200e3, MaxBytes: 0),
        new(nameof(RollingFrame), nameof(RollingFrame.WholeRoll), "", Max: 200e3),
        new(nameof(Playthrough), nameof(Playthrough.AllFiftyLevels), "", MinSpeedup: 10_000),
        new(nameof(LevelCheck), nameof(LevelCheck.EightCores), "", Max: 1e9, MinSpeedup: 6),
        new(WindowBench.Name, WindowBench.GameMethod, WindowBench.SpawnCase, MaxSlowdown: 1.5),
        new(WindowBench.Name, WindowBench.GameMethod, WindowBench.MemoryCase, MaxSlowdown: 1.2),
    ];

    public string Describe(Figures.Unit unit)
    {
        var parts = new List<string>();
        if (Max is { } max)
        {
            parts.Add($"< {Figures.Value(max, unit)}");
        }

        if (MinSpeedup is { } speedup)
        {
            parts.Add($">= {speedup:0}x faster");
        }

        if (MaxSlowdown is { } slowdown)
        {
            parts.Add($"<= {slowdown:0.#}x the baseline");
        }

        if (MaxBytes is { } bytes)
        {
            parts.Add($"{bytes} B");
        }

        // The UpwardMessage row reads "<= 3x the baseline, 0 B"; with no limit set the text is
        // empty.
        return string.Join(", ", parts);
    }

    /// <summary>
    /// A limit that is set fails when its speed-up or byte figure is null. Max is exclusive, the
    /// others inclusive. Slowdown is the inverse of the speed-up: under MaxSlowdown 3, a speed-up
    /// of 0.4 gives 2.5 and passes, while 0.25 gives 4 and fails.
    /// </summary>
    public bool IsMet(double value, double? speedup, long? bytes) =>
        (Max is not { } max || value < max)
        && (MinSpeedup is not { } min || (speedup is { } s && s >= min))
        && (MaxBytes is not { } most || (bytes is { } b && b <= most))
        && (MaxSlowdown is not { } slowest || (speedup is { } f && 1 / f <= slowest));
}
