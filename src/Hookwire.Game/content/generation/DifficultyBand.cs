namespace Hookwire.Content.Generation;

/// <summary>What a generated level's metrics must fall in, and what the drawing may use to get there.</summary>
public sealed record DifficultyBand(
    int MinPar,
    int MinStates,
    double MinWinRate,
    double MaxWinRate,
    int MinSwitches,
    int MaxSwitches,
    int BitePercent,
    int MinTempting = 0)
{
    public bool Holds(LevelMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        return metrics.Complete && metrics.Par >= MinPar && metrics.States >= MinStates
            && metrics.RandomWinRate >= MinWinRate && metrics.RandomWinRate < MaxWinRate
            && metrics.TemptingFirstPresses >= MinTempting;
    }
}
