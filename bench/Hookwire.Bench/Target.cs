namespace Hookwire.Bench;

/// <summary>What one benchmark case must reach: a time per operation, a speed-up over its baseline, an allocation.</summary>
internal sealed record Target(
    string Benchmark,
    string Method,
    string Case,
    double? MaxNanoseconds = null,
    double? MinSpeedup = null,
    long? MaxBytes = null)
{
    public static readonly Target[] All =
    [
        new(nameof(RoutineResume), nameof(RoutineResume.Scheduler), "", MaxNanoseconds: 50, MaxBytes: 0),
        new(nameof(UpwardMessage), nameof(UpwardMessage.CachedDelegates), "", MinSpeedup: 20, MaxBytes: 0),
        new(nameof(RayQuery), nameof(RayQuery.UniformGrid), "Colliders=10000", MaxNanoseconds: 1000, MinSpeedup: 50),
        new(nameof(SignalFlood), nameof(SignalFlood.Press), "Shape=Route", MaxNanoseconds: 4e6),
        new(nameof(SignalFlood), nameof(SignalFlood.Press), "Shape=Junctions", MaxNanoseconds: 4e6),
        new(nameof(RemovalWave), nameof(RemovalWave.Kick), "Shape=Route", MaxNanoseconds: 4e6),
        new(nameof(RemovalWave), nameof(RemovalWave.Kick), "Shape=Junctions", MaxNanoseconds: 4e6),
    ];

    public string Describe()
    {
        var parts = new List<string>();
        if (MaxNanoseconds is { } ns)
        {
            parts.Add($"< {Figures.Time(ns)}");
        }

        if (MinSpeedup is { } speedup)
        {
            parts.Add($">= {speedup:0}x faster");
        }

        if (MaxBytes is { } bytes)
        {
            parts.Add($"{bytes} B");
        }

        return string.Join(", ", parts);
    }

    public bool IsMet(double nanoseconds, double? speedup, long? bytes) =>
        (MaxNanoseconds is not { } ns || nanoseconds < ns)
        && (MinSpeedup is not { } min || (speedup is { } s && s >= min))
        && (MaxBytes is not { } max || (bytes is { } b && b <= max));
}
