namespace Hookwire.Content.Checking;

/// <summary>
/// What the search found for a level: whether it can be finished without losing a life, the fewest presses that do
/// it (par) with one such solution, whether a single press of the start piece already wins, what the search cost
/// (presses played, states taken), and how many of the presses it tried cost a life: the level's traps.
/// </summary>
public sealed record SolveResult(
    bool Finishable,
    int? Par,
    bool OnePressWins,
    IReadOnlyList<PlayMove> Solution,
    int Simulations,
    int StatesSeen,
    int Traps,
    string? Failure)
{
    /// <summary>
    /// Every board the level can reach was tried and none is finished without losing a life: a real dead end, not
    /// a search that gave up or a solution that failed its replay.
    /// </summary>
    public bool Exhausted { get; init; }
}
