namespace Hookwire.Content.Checking;

/// <summary>
/// How hard a level is, measured on the real engine: what the player must work out, not what the designer meant.
/// </summary>
/// <param name="Par">The fewest presses that finish the level.</param>
/// <param name="States">Boards at rest the player can reach without losing a life, each with every way its switches can stand.</param>
/// <param name="WinningOrders">Distinct orders of start presses that finish the level: sequences of the boards they lead through.</param>
/// <param name="RandomWinRate">The share of the simulated random players that finish the level before losing a life.</param>
/// <param name="Players">How many random players were simulated.</param>
/// <param name="TemptingFirstPresses">First presses that reach a hook or a block and leave the level lost: a life gone, or no way left to finish.</param>
/// <param name="Mechanics">What the board uses, in the words of the chapters ("switches", "antennas", ...).</param>
/// <param name="Complete">Whether every reachable board was played; false when the exploration stopped at its budget.</param>
public sealed record LevelMetrics(
    int Par,
    int States,
    long WinningOrders,
    double RandomWinRate,
    int Players,
    int TemptingFirstPresses,
    IReadOnlyList<string> Mechanics,
    bool Complete);
