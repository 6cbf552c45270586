namespace Hookwire.Content.Checking;

/// <summary>
/// How far apart two levels are in what the player sees and does: the board's shape, the kinds of piece and how
/// they join, and the order the level is won in. 0 is the same level, 1 shares nothing.
/// </summary>
/// <remarks>
/// <para>Each part is a distance from 0 to 1. Shape: the cells that hold a piece, each board moved to its top left
/// corner, as one minus their overlap over their union. Kinds: how many pieces of each kind other than plain cables (a
/// hook's kind says whether its bar bites and crosses), as the sum of the differences over the sum of the larger
/// counts. Graph: the same over the joins between those pieces along runs of cable, counted by the pair of kinds
/// they join, so that how a route is drawn does not count twice. Order: the winning solution as the number of switch turns before each start press,
/// as an edit distance over the longer of the two.</para>
/// <para>The whole is the mean of the four, so two boards drawn differently but played the same are still apart,
/// and the same drawing with the hooks swapped is still near.</para>
/// </remarks>
internal static class LevelDistance
{
    /// <summary>
    /// Levels closer than this are near-copies. The known near-copies of the old run (two pairs a player took for
    /// the same level) measured 0.05 and 0.11; the closest pair of levels that teach different things measured 0.2.
    /// </summary>
    public const double NearCopy = 0.15;

    /// <summary>What a level's distance is measured on.</summary>
    public sealed record Print(HashSet<(int Row, int Col)> Cells, Dictionary<string, int> Kinds, Dictionary<(string, string), int> Joins, int[] Order);

    public static Print Of(BoardPlan plan, IReadOnlyList<PlayMove> solution)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(solution);
        var top = plan.Pieces.Count == 0 ? 0 : plan.Pieces.Min(p => p.Row);
        var left = plan.Pieces.Count == 0 ? 0 : plan.Pieces.Min(p => p.Col);
        var cells = plan.Pieces.Select(p => (p.Row - top, p.Col - left)).ToHashSet();
        var pieces = plan.Pieces.Where(p => p.Kind != PieceKind.Cable).ToList();
        var kinds = pieces.GroupBy(Kind).ToDictionary(g => g.Key, g => g.Count());
        var joins = new Dictionary<(string, string), int>();
        foreach (var piece in pieces)
        {
            foreach (var other in Joined(plan, piece))
            {
                var pair = (Kind(piece), Kind(other));
                joins[pair] = joins.GetValueOrDefault(pair) + 1;
            }
        }

        var order = new List<int>();
        var turns = 0;
        foreach (var move in solution)
        {
            if (move.IsStart)
            {
                order.Add(turns);
                turns = 0;
            }
            else
            {
                turns++;
            }
        }

        return new Print(cells, kinds, joins, [.. order]);
    }

    /// <summary>What a piece is to the player: its kind, and for a hook whether its bar bites and whether it crosses.</summary>
    private static string Kind(PlannedPiece piece) => piece.Kind switch
    {
        PieceKind.Hook => $"hook{(piece.Def.Sensors ? "+bites" : "")}{(piece.Def.Cross ? "+crosses" : "")}",
        PieceKind.Antenna => "antenna",
        var kind => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>The pieces other than plain cables that a piece's arms lead to, along any run of plain cables.</summary>
    private static IEnumerable<PlannedPiece> Joined(BoardPlan plan, PlannedPiece from)
    {
        var seen = new HashSet<PlannedPiece> { from };
        var stack = new Stack<PlannedPiece>();

        // A switch joins whatever any of its turns points at.
        foreach (var side in from.Kind == PieceKind.Switch ? Sides.All : (IEnumerable<Side>)from.Arms)
        {
            if (plan.Neighbour(from, side) is { } next)
            {
                stack.Push(next);
            }
        }

        while (stack.Count > 0)
        {
            var piece = stack.Pop();
            if (!seen.Add(piece))
            {
                continue;
            }

            if (piece.Kind != PieceKind.Cable)
            {
                yield return piece;
                continue;
            }

            foreach (var side in piece.Arms)
            {
                if (plan.Neighbour(piece, side) is { } next)
                {
                    stack.Push(next);
                }
            }
        }
    }

    public static double Between(Print a, Print b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return (Shape(a.Cells, b.Cells) + Counts(a.Kinds, b.Kinds) + Counts(a.Joins, b.Joins) + Order(a.Order, b.Order)) / 4d;
    }

    private static double Shape(HashSet<(int, int)> a, HashSet<(int, int)> b)
    {
        var union = a.Union(b).Count();
        return union == 0 ? 0d : 1d - ((double)a.Intersect(b).Count() / union);
    }

    private static double Counts<TKey>(Dictionary<TKey, int> a, Dictionary<TKey, int> b)
        where TKey : notnull
    {
        var keys = a.Keys.Union(b.Keys).ToList();
        var most = keys.Sum(k => Math.Max(a.GetValueOrDefault(k), b.GetValueOrDefault(k)));
        return most == 0 ? 0d : (double)keys.Sum(k => Math.Abs(a.GetValueOrDefault(k) - b.GetValueOrDefault(k))) / most;
    }

    private static double Order(int[] a, int[] b)
    {
        var longest = Math.Max(a.Length, b.Length);
        if (longest == 0)
        {
            return 0d;
        }

        // Edit distance, one row at a time.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var previous = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var kept = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), previous + (a[i - 1] == b[j - 1] ? 0 : 1));
                previous = kept;
            }
        }

        return (double)row[b.Length] / longest;
    }

    /// <summary>
    /// Every pair of levels closer than <see cref="NearCopy"/>, each with its distance: the first of a pair is the
    /// earlier in <paramref name="levels"/>.
    /// </summary>
    public static List<(string Earlier, string Later, double Distance)> NearCopies(IReadOnlyList<(string Scene, Print Print)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var near = new List<(string, string, double)>();
        for (var i = 0; i < levels.Count; i++)
        {
            for (var j = i + 1; j < levels.Count; j++)
            {
                var d = Between(levels[i].Print, levels[j].Print);
                if (d < NearCopy)
                {
                    near.Add((levels[i].Scene, levels[j].Scene, d));
                }
            }
        }

        return near;
    }
}
