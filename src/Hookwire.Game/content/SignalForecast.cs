using Hookwire.Signal;

namespace Hookwire.Content;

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
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        var visited = new HashSet<PlannedPiece>();
        var stack = new Stack<PlannedPiece>();
        stack.Push(plan.Start);
        while (stack.Count > 0)
        {
            var p = stack.Pop();
            if (!visited.Add(p) || !here(p))
            {
                continue;
            }

            foreach (var side in armsOf(p))
            {
                if (plan.Neighbour(p, side) is { } q && here(q) && SignalRule.PassesSignal(p.SignalKind, q.SignalKind))
                {
                    Take(q);
                }
            }

            if (p.Kind == PieceKind.Antenna)
            {
                foreach (var q in plan.Pieces.Where(a => a.Kind == PieceKind.Antenna && a.Def.Group == p.Def.Group && here(a)))
                {
                    Take(q);
                }
            }
        }

        return string.Join("|", reached);

        void Take(PlannedPiece q)
        {
            switch (q.Kind)
            {
                case PieceKind.Hook:
                    reached.Add(q.Name);
                    break;
                case PieceKind.Moving:
                    reached.Add(MovingKey(plan, q));
                    break;
                default:
                    stack.Push(q);
                    break;
            }
        }
    }

    /// <summary>How a moving object stands in <see cref="Reached"/>: "~i", i its place among the plan's moving objects.</summary>
    public static string MovingKey(BoardPlan plan, PlannedPiece moving)
    {
        ArgumentNullException.ThrowIfNull(plan);
        return $"~{plan.Pieces.Where(p => p.Kind == PieceKind.Moving).ToList().IndexOf(moving)}";
    }
}
