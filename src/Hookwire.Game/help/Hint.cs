namespace Hookwire.Help;

/// <summary>
/// One hint: the next step of a way to finish the level from the board as it stood, or why there is none. The
/// target is the scene object to highlight (a switch, or the start piece).
/// </summary>
public sealed record Hint(HintKind Kind, string? Target, int Presses, string Text)
{
    /// <summary>The first step of a solution: the start piece, or every press of the switch it turns first.</summary>
    public static Hint Next(IReadOnlyList<PlayMove> solution)
    {
        ArgumentNullException.ThrowIfNull(solution);
        if (solution.Count == 0 || solution[0].IsStart)
        {
            return new Hint(HintKind.Press, PlayMove.StartTarget, 1, "Press the start piece.");
        }

        var target = solution[0].Target;
        var presses = solution.TakeWhile(m => m.Target == target).Count();
        var times = presses switch
        {
            1 => "once",
            2 => "twice",
            _ => $"{presses} times",
        };
        return new Hint(HintKind.Turn, target, presses, $"Turn this switch {times}.");
    }

    public static Hint Wait { get; } = new(
        HintKind.Wait, null, 0, "No way from here while the block slides. Wait until it has gone, then press H again.");

    /// <summary>The same step, with a word that the board does not wait for the player.</summary>
    public Hint Quickly() => this with { Text = $"{Text} Be quick: a block is sliding." };

    public static Hint NoWay { get; } = new(
        HintKind.NoWay, null, 0, "No way is left to finish this board. Press the restart button to play the level again.");

    public static Hint OutOfTime { get; } = new(
        HintKind.OutOfTime, null, 0, "No hint was found in time. Press H to look again.");

    public static Hint Unavailable(string why) => new(HintKind.Unavailable, null, 0, $"No hint for this board: {why}.");
}
