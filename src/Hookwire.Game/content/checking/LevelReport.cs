namespace Hookwire.Content.Checking;

/// <summary>The checker's findings for one scene.</summary>
public sealed record LevelReport(
    string Scene,
    string File,
    int Pieces,
    int Hooks,
    IReadOnlyList<string> Problems,
    SolveResult? Solve)
{
    /// <summary>How hard the level is, once the search has proved it can be finished.</summary>
    public LevelMetrics? Metrics { get; init; }

    /// <summary>Every validation passed and, for a level, the search proved it can be finished.</summary>
    public bool Passed => Problems.Count == 0 && (Solve is null || Solve.Finishable);
}
