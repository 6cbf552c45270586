using Hookwire.Signal;

namespace Hookwire.Content.Checking;

// What a board at rest is: the pieces gone from it, the switches' arms on it, and what has been asked of it.
internal sealed partial class BoardExplorer
{
    /// <summary>Names of the pieces no longer on the board, and "~i" for the i-th moving object once set off.</summary>
    public static HashSet<string> Gone(PlaySession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var gone = new HashSet<string>(StringComparer.Ordinal);
        var moving = 0;
        foreach (var obj in PlaySession.Walk(session.Runner.Scene))
        {
            if (obj.Name == PieceTags.MovingName)
            {
                if (obj.Layer == NeighbourProbe.ProbeLayer)
                {
                    gone.Add($"~{moving}");
                }

                moving++;
            }
            else if (!obj.ActiveInHierarchy)
            {
                gone.Add(obj.Name);
            }
        }

        return gone;
    }

    /// <summary>The plan's pieces that are not in play on a board: gone, done, or (a moving object) set off.</summary>
    private bool[] Absent(HashSet<string> gone)
    {
        var absent = new bool[_plan.Pieces.Count];
        var moving = 0;
        for (var i = 0; i < absent.Length; i++)
        {
            var piece = _plan.Pieces[i];
            absent[i] = piece.Kind == PieceKind.Moving ? gone.Contains($"~{moving++}") : gone.Contains(piece.Name);
        }

        return absent;
    }

    /// <summary>
    /// The sides a switch passes the signal to on the first board: the plan's arms at a level's start, the arms
    /// as the player has turned them on a board the player made.
    /// </summary>
    private static IReadOnlyList<Side> ArmsNow(PlaySession session, PlannedPiece piece)
    {
        if (session.Runner.Find(piece.Name)?.GetComponent<Signal.Switch>() is not { } turn)
        {
            return piece.Arms;
        }

        var arms = new List<Side>();
        foreach (var d in turn.raycastDirection)
        {
            if (!Sides.All.Any(side => Sides.Direction(side) == d))
            {
                return piece.Arms;
            }

            arms.Add(Sides.All.First(side => Sides.Direction(side) == d));
        }

        return arms;
    }

    /// <summary>What a press led to: a life lost or the level stuck, the level finished, or a board at rest.</summary>
    public sealed record Step(bool Dead, bool Won, string? Board)
    {
        public static readonly Step Lost = new(true, false, null);

        public static readonly Step Finished = new(false, true, null);

        /// <summary>The number of the board at rest, or -1 when the press lost or finished.</summary>
        public int Id { get; init; } = -1;
    }

    /// <summary>A board reached, and what has been asked of it so far.</summary>
    private sealed class Board(int id, string key, HashSet<string> gone, int present, int mask, bool[] absent)
    {
        public int Id { get; } = id;

        public string Key { get; } = key;

        public HashSet<string> Gone { get; } = gone;

        /// <summary>A bit per switch still on the board.</summary>
        public int Present { get; } = present;

        /// <summary>The configuration bits of the switches still on the board.</summary>
        public int Mask { get; } = mask;

        public bool[] Absent { get; } = absent;

        /// <summary>The presses that first led here at rest; null for a board only a quick press reached.</summary>
        public List<PlayMove>? History { get; set; }

        public ulong[]? Reach { get; set; }

        public bool[]? ReachKnown { get; set; }

        public Step?[]? Outcomes { get; set; }

        public bool[]? OutcomeKnown { get; set; }

        /// <summary>Presses played here, by the hooks and moving objects they reach and the turns of the switches that carry a block.</summary>
        public Dictionary<(ulong Reached, int Carried), Step> ByReached { get; } = [];

        /// <summary>Quick second presses played here, by the places each press reaches, the carried blocks' turns before each, and the wait between them.</summary>
        public Dictionary<(ulong Early, ulong Late, int CarriedEarly, int CarriedLate, int Wait), Step> Timed { get; } = [];

        public SessionSnapshot? Snapshot { get; set; }

        public int Generation { get; set; } = -1;

        public int ConfigAt { get; set; }
    }
}
