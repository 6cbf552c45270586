using Hookwire.Signal;

namespace Hookwire.Content.Build;

// The signal's half of the plan: where it can travel from each piece, the routes it lays to every hook, and the
// sides a removal wave must not cross.
public sealed partial class BoardPlan
{
    /// <summary>Where the signal can go from a piece in one step, with switches in any turn.</summary>
    internal IEnumerable<PlannedPiece> SignalTargets(PlannedPiece p)
    {
        bool Passes(PlannedPiece q) => SignalRule.PassesSignal(p.SignalKind, q.SignalKind);
        switch (p.Kind)
        {
            case PieceKind.Start or PieceKind.Cable or PieceKind.Triple:
                foreach (var q in Along(p, p.Arms).Where(Passes))
                {
                    yield return q;
                }

                break;
            case PieceKind.Switch:
                var seen = new HashSet<PlannedPiece>();
                var arms = p.Arms.ToList();
                for (var turn = 0; turn < 4; turn++)
                {
                    foreach (var q in Along(p, arms))
                    {
                        if (Passes(q) && seen.Add(q))
                        {
                            yield return q;
                        }
                    }

                    arms = arms.Select(Sides.Clockwise).ToList();
                }

                break;
            case PieceKind.Antenna:
                // The group relays to its other antennas without a probe.
                foreach (var q in Pieces.Where(a => a.Kind == PieceKind.Antenna && a != p && a.Def.Group == p.Def.Group))
                {
                    yield return q;
                }

                foreach (var q in Along(p, p.Arms).Where(Passes))
                {
                    yield return q;
                }

                break;
        }
    }

    private IEnumerable<PlannedPiece> Along(PlannedPiece p, IEnumerable<Side> sides)
    {
        foreach (var side in sides)
        {
            if (Neighbour(p, side) is { } q)
            {
                yield return q;
            }
        }
    }

    /// <summary>Every piece the signal can reach from the start piece, with switches in any turn.</summary>
    internal HashSet<PlannedPiece> Reachable()
    {
        var seen = new HashSet<PlannedPiece> { Start };
        var queue = new Queue<PlannedPiece>([Start]);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (p.Kind is PieceKind.Hook or PieceKind.Moving)
            {
                continue;
            }

            foreach (var q in SignalTargets(p))
            {
                if (seen.Add(q))
                {
                    queue.Enqueue(q);
                }
            }
        }

        return seen;
    }

    /// <summary>Steps the route search may take before it calls a board too tangled to derive.</summary>
    private const int RouteSearchBudget = 2_000_000;

    /// <summary>
    /// A piece lies on a hook's route when some path of the signal from the start piece to the hook passes it
    /// without visiting any piece twice: a piece still probing is invisible to the probes it started, so the signal
    /// never turns back through it.
    /// </summary>
    private void DeriveRoutes()
    {
        var forward = Reachable();
        var targets = Pieces.ToDictionary(p => p, p => p.Kind is PieceKind.Hook or PieceKind.Moving ? [] : SignalTargets(p).ToList());
        foreach (var hook in Hooks)
        {
            if (!forward.Contains(hook))
            {
                throw Error(hook.At, $"{hook} can never be reached from the start piece, whatever the switches' turns");
            }

            var onRoute = new HashSet<PlannedPiece>();
            var path = new List<PlannedPiece>();
            var visiting = new HashSet<PlannedPiece>();
            var budget = RouteSearchBudget;

            void Walk(PlannedPiece p)
            {
                if (--budget < 0)
                {
                    throw Error(hook.At, $"the routes to {hook} are too tangled to work out: expected fewer loops, or cell delete lists");
                }

                if (p == hook)
                {
                    onRoute.UnionWith(path);
                    return;
                }

                path.Add(p);
                visiting.Add(p);
                foreach (var q in targets[p])
                {
                    if (!visiting.Contains(q) && (q == hook || q.Kind != PieceKind.Hook) && q.Kind != PieceKind.Moving)
                    {
                        Walk(q);
                    }
                }

                visiting.Remove(p);
                path.RemoveAt(path.Count - 1);
            }

            Walk(Start);
            foreach (var p in Pieces.Where(onRoute.Contains))
            {
                p.AddRoute(hook.Number);
                p.AddToDeleteList(hook.Number);
            }
        }
    }

    /// <summary>The directions a piece's removal wave probes.</summary>
    internal static IEnumerable<Side> KickSides(PlannedPiece p) => p.Kind switch
    {
        PieceKind.Cable or PieceKind.Triple => p.Arms,
        PieceKind.Switch or PieceKind.Antenna => Sides.All,
        _ => [],
    };

    internal static bool KickAccepts(PlannedPiece kicker, PlannedPiece q) => SignalRule.PassesWave(kicker.SignalKind, q.SignalKind);

    private void DeriveExclusions()
    {
        foreach (var p in Pieces)
        {
            var excluded = new List<Side>();
            foreach (var side in KickSides(p))
            {
                var q = Neighbour(p, side);
                if (q is null || !KickAccepts(p, q) || !p.DeleteList.Intersect(q.DeleteList).Any())
                {
                    continue;
                }

                if (!SignalTargets(p).Contains(q) && !SignalTargets(q).Contains(p))
                {
                    excluded.Add(side);
                }
            }

            if (excluded.Count > 2)
            {
                throw Error(p.At, $"{p} touches {excluded.Count} pieces of its own routes without a link to them, and a piece can exclude two directions only: move the routes apart or set the cell's exclude vectors");
            }

            if (excluded.Count > 0)
            {
                p.Exclude = Sides.Direction(excluded[0]);
            }

            if (excluded.Count > 1)
            {
                p.Exclude2 = Sides.Direction(excluded[1]);
            }
        }
    }
}
