using Hookwire.Signal;

namespace Hookwire.Content.Checking;

/// <summary>
/// Where a press of the start piece sends the signal on a board, worked out from the plan instead of played: the
/// hooks and the moving objects the flood reaches, given which pieces are still there and how the switches stand.
/// </summary>
/// <remarks>
/// The flood is followed as the pieces' probes follow it, with the game's own rule of which kind passes the signal
/// to which (<see cref="SignalRule"/>); an antenna's group reaches the group's other antennas without a probe. A
/// moving object is named "~i", i its place among the plan's moving objects.
/// </remarks>
internal static class SignalForecast
{
    /// <summary>
    /// The hooks and moving objects reached, sorted and joined with "|"; empty when the press reaches neither.
    /// </summary>
    /// <param name="plan">The board.</param>
    /// <param name="armsOf">The sides a piece probes now (a switch's as it is turned).</param>
    /// <param name="here">Whether a piece is still on the board: not faded out, or for a moving object, not set off.</param>
    public static string Reached(BoardPlan plan, Func<PlannedPiece, IReadOnlyList<Side>> armsOf, Func<PlannedPiece, bool> here)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(armsOf);
        ArgumentNullException.ThrowIfNull(here);
        var graph = new SignalGraph(plan, [], armsOf);
        var absent = plan.Pieces.Select(p => !here(p)).ToArray();
        var bits = graph.Reached(absent, 0);
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        for (var bit = 0; bit < graph.Targets.Count; bit++)
        {
            if ((bits & (1UL << bit)) != 0)
            {
                var target = graph.Targets[bit];
                reached.Add(target.Kind == PieceKind.Moving ? MovingKey(plan, target) : target.Name);
            }
        }

        return string.Join("|", reached);
    }

    /// <summary>How a moving object stands in <see cref="Reached"/>: "~i", i its place among the plan's moving objects.</summary>
    public static string MovingKey(BoardPlan plan, PlannedPiece moving)
    {
        ArgumentNullException.ThrowIfNull(plan);
        return $"~{plan.Pieces.Where(p => p.Kind == PieceKind.Moving).ToList().IndexOf(moving)}";
    }
}
