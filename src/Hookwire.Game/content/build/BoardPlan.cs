/*
 * Turns a level file's character grid into placed pieces, then fills those pieces in step by step
 * until the level can be built from them. Make runs the passes in a fixed order, and each one
 * writes onto the same PlannedPiece objects that the next one reads. The list holds them in
 * reading order, and the dictionary finds them by cell. The derive passes work out arms, routes
 * and exclusions, while the check passes reject boards that could not work. The first problem
 * found ends the work with a ContentFormatException that points at a spot in the file.
 */
using Hookwire.Signal;

namespace Hookwire.Content.Build;

/// <summary>
/// A level's board worked out from its file: every piece with its arms, probe directions, removal numbers and
/// exclusion vectors. Authors draw routes; the plan derives the rest.
/// </summary>
/// <remarks>
/// <para>Routes: a hook's route is every piece that the signal can pass through on its way from the start piece to
/// that hook, with every switch in any of its four turns. Each piece holds the removal number of every hook whose
/// route runs through it, so it stays until the last of those hooks is done.</para>
/// <para>Exclusion vectors: a piece does not pass a removal wave to a neighbour that merely touches it without a
/// signal link between them, so waves follow the drawn routes and never leak into a parallel one.</para>
/// </remarks>
public sealed partial class BoardPlan
{
    /// <summary>
    /// Keyed by zero-based row and column, and holds the same objects as the list. Empty cells get
    /// no entry.
    /// </summary>
    private readonly Dictionary<(int, int), PlannedPiece> _at = [];
    private readonly List<PlannedPiece> _pieces = [];

    private BoardPlan(SceneFile file, BoardGrid board)
    {
        File = file;
        Board = board;
    }

    public SceneFile File { get; }

    public BoardGrid Board { get; }

    /// <summary>Every piece in reading order (rows from the top, then columns from the left).</summary>
    public IReadOnlyList<PlannedPiece> Pieces => _pieces;

    /// <summary>
    /// Filtered afresh on each enumeration and in reading order, which decides who gets the lower
    /// automatic numbers and who hides the title by default.
    /// </summary>
    public IEnumerable<PlannedPiece> Hooks => Pieces.Where(p => p.Kind == PieceKind.Hook);

    /// <summary>
    /// First would throw on a board without a start piece, but Place has already insisted on
    /// exactly one.
    /// </summary>
    public PlannedPiece Start => Pieces.First(p => p.Kind == PieceKind.Start);

    /// <summary>
    /// Gives null for an empty cell and for one off the board alike, so callers can step over an
    /// edge without a bounds test.
    /// </summary>
    public PlannedPiece? At(int row, int col) => _at.GetValueOrDefault((row, col));

    public PlannedPiece? Neighbour(PlannedPiece piece, Side side)
    {
        ArgumentNullException.ThrowIfNull(piece);
        var (dr, dc) = Sides.Step(side);
        return At(piece.Row + dr, piece.Col + dc);
    }

    public static BoardPlan Make(SceneFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var board = file.Board ?? throw new ContentFormatException(file.Path, 0, 0, "expected a board: a level needs one");
        var plan = new BoardPlan(file, board);
        // The order matters. Arms need every piece placed, and routes follow finished arms and
        // store hook numbers. Exclusions compare the delete lists that the routes filled.
        // Overrides come last so that hand-set values win; a replaced delete list therefore does
        // not change the exclusions already derived.
        plan.Place();
        plan.DeriveArms();
        plan.CheckArms();
        plan.NumberHooks();
        plan.CheckHooks();
        plan.DeriveRoutes();
        plan.DeriveExclusions();
        plan.ApplyOverrides();
        return plan;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write the throw themselves and
    /// the compiler sees that the path ends there.
    /// </summary>
    private ContentFormatException Error(Spot at, string problem) => new(File.Path, at.Line, at.Column, problem);

    private void Place()
    {
        if (Board.Rows > BoardLayout.MaxRows || Board.Cols > BoardLayout.MaxCols)
        {
            var at = Board.SpotOf(0, 0);
            throw Error(at, $"expected a board of at most {BoardLayout.MaxRows} rows and {BoardLayout.MaxCols} columns to fit the view, found {Board.Rows} by {Board.Cols}");
        }

        for (var r = 0; r < Board.Rows; r++)
        {
            for (var c = 0; c < Board.Cols; c++)
            {
                var ch = Board[r, c];
                if (ch == BoardGrid.Empty)
                {
                    continue;
                }

                // The file's legend is asked first, so it can redefine even a built-in character
                // such as '-'.
                var def = File.Legend.TryGetValue(ch, out var d) ? d : BuiltInDef(ch);
                var piece = new PlannedPiece(def, r, c, Board.SpotOf(r, c), BoardLayout.CellCentre(Board.Rows, Board.Cols, r, c));
                // Going row by row, then column by column, is what puts Pieces in reading order.
                _pieces.Add(piece);
                _at[(r, c)] = piece;
            }
        }

        var starts = Pieces.Where(p => p.Kind == PieceKind.Start).ToList();
        if (starts.Count != 1)
        {
            // With no start piece there is no cell to blame, so the error points at the top left
            // one; with several it points at the second.
            throw Error(starts.Count == 0 ? Board.SpotOf(0, 0) : starts[1].At,
                $"expected exactly one start piece ('@') on the board, found {starts.Count}");
        }

        if (!Pieces.Any(p => p.Kind == PieceKind.Hook))
        {
            throw Error(Board.SpotOf(0, 0), "expected at least one hook on the board: a level ends when its hooks are done");
        }
    }

    /// <summary>
    /// Only '-' and '|' come with fixed arms. The others leave them unset for DeriveArms to work
    /// out from the neighbours, and a character known to neither legend nor this table becomes such
    /// a cable.
    /// </summary>
    private static PieceDef BuiltInDef(char ch) => ch switch
    {
        '@' => new PieceDef(ch, PieceKind.Start, default),
        '-' => new PieceDef(ch, PieceKind.Cable, default) { Arms = [Side.R, Side.L] },
        '|' => new PieceDef(ch, PieceKind.Cable, default) { Arms = [Side.U, Side.D] },
        '#' => new PieceDef(ch, PieceKind.Triple, default),
        _ => new PieceDef(ch, PieceKind.Cable, default),
    };

    private static bool IsCable(PlannedPiece? p) => p is { Kind: PieceKind.Cable or PieceKind.Triple };

    /// <summary>Whether a cable at <paramref name="q"/> links back towards <paramref name="towards"/>.</summary>
    private static bool CableFacesBack(PlannedPiece q, Side towards) =>
        q.Def.Arms is null || q.Def.Arms.Contains(towards);

    private void DeriveArms()
    {
        foreach (var p in Pieces)
        {
            // Arms given by the definition are taken as they are, without a look at the
            // neighbours; CheckArms judges them later. A switch's are first turned clockwise: with
            // Turn 2, an arm on R ends up on L.
            if (p.Def.Arms is { } arms)
            {
                var turned = arms.ToList();
                if (p.Kind == PieceKind.Switch)
                {
                    for (var t = 0; t < p.Def.Turn; t++)
                    {
                        turned = turned.Select(Sides.Clockwise).ToList();
                    }
                }

                p.ArmList.AddRange(turned);
                continue;
            }

            if (p.Kind is PieceKind.Hook or PieceKind.Obstacle or PieceKind.Moving)
            {
                continue;
            }

            foreach (var side in Sides.All)
            {
                var q = Neighbour(p, side);
                if (q is null)
                {
                    continue;
                }

                // An arm is a signal direction, and a cable's arms are its kick directions too: it goes to whatever
                // the piece passes the signal, or a cable the wave, to (and a cable there must link back).
                var reaches = SignalRule.PassesSignal(p.SignalKind, q.SignalKind)
                    || (IsCable(p) && SignalRule.PassesWave(p.SignalKind, q.SignalKind));
                // Reads the neighbour's definition, not its ArmList, which may not be filled yet;
                // the result thus does not depend on the order of pieces. For example, a plain
                // cable gets no arm R towards a built-in '|', whose arms are only U and D, but can
                // get one towards a '-', which has L.
                if (reaches && (!IsCable(q) || CableFacesBack(q, Sides.Opposite(side))))
                {
                    p.ArmList.Add(side);
                }
            }
        }
    }

    private void CheckArms()
    {
        foreach (var p in Pieces)
        {
            if (p.Kind is PieceKind.Cable or PieceKind.Triple)
            {
                if (p.Arms.Count == 0)
                {
                    throw Error(p.At, $"{p} connects to nothing: expected a neighbour on at least one side");
                }

                foreach (var side in p.Arms)
                {
                    var q = Neighbour(p, side);
                    // Either the signal or the wave is enough to justify an arm, the same pair of
                    // rules that DeriveArms uses for cables.
                    if (q is null || !(SignalRule.PassesSignal(p.SignalKind, q.SignalKind) || SignalRule.PassesWave(p.SignalKind, q.SignalKind)))
                    {
                        throw Error(p.At, $"{p} has an arm {side} towards {(q is null ? "an empty cell" : q.ToString())}: expected {SignalWords.OneReach(p.SignalKind)} there");
                    }

                    // Needed for arms fixed by a definition: a built-in '-' with a '|' on its
                    // right has arm R, but the '|' has no L to answer it.
                    if (IsCable(q) && !q.Arms.Contains(Sides.Opposite(side)))
                    {
                        throw Error(p.At, $"{p} has an arm {side} towards {q}, which has no arm back: a removal wave could not return");
                    }
                }
            }

            if (p.Kind == PieceKind.Start && p.Arms.Count == 0)
            {
                throw Error(p.At, $"the start piece reaches nothing: expected {SignalWords.OneReach(SignalKind.Start)} beside it");
            }

            // Derived antenna arms already passed the signal rule in DeriveArms, so only given
            // ones are tested. One towards an empty cell is allowed.
            if (p.Kind == PieceKind.Antenna && p.Def.Arms is not null)
            {
                foreach (var side in p.Arms)
                {
                    var q = Neighbour(p, side);
                    // An arm is a kick direction too: one towards the start piece carries the wave home.
                    if (q is not null && !SignalRule.PassesSignal(p.SignalKind, q.SignalKind) && !SignalRule.PassesWave(p.SignalKind, q.SignalKind))
                    {
                        throw Error(p.At, $"{p} has an arm {side} towards {q}: an antenna passes the signal only to {SignalWords.Targets(SignalKind.Antenna)}");
                    }
                }
            }

            // LevelBuilder hangs the obstacle on the carrier's object without testing for null,
            // and relies on this check. An obstacle with no carrier side skips it and stands on
            // the board itself.
            if (p.Kind == PieceKind.Obstacle && p.Def.Carrier is { } carrier)
            {
                var q = Neighbour(p, carrier);
                if (q is null || q.Kind is PieceKind.Obstacle or PieceKind.Hook or PieceKind.Moving)
                {
                    throw Error(p.At, $"{p} rides on its {carrier} side, where {(q is null ? "the cell is empty" : $"stands a {q.Kind.ToString().ToLowerInvariant()}")}: expected a cable, switch, antenna or the start piece");
                }
            }
        }

        foreach (var group in Pieces.Where(p => p.Kind == PieceKind.Antenna).GroupBy(p => p.Def.Group))
        {
            if (group.Count() < 2)
            {
                throw Error(group.First().At, $"antenna group \"{group.Key}\" has one antenna: expected at least two, or the signal has nowhere to jump");
            }
        }
    }

    private void NumberHooks()
    {
        // Chosen numbers are claimed in a first pass, so that an automatic one cannot take a
        // number that a later hook asks for. Hooks marked none, 1, none, 3 end up as 2, 1, 4, 3.
        var used = new HashSet<int>();
        foreach (var hook in Hooks)
        {
            if (hook.Def.Number is { } n)
            {
                if (!used.Add(n))
                {
                    throw Error(hook.At, $"expected each hook to have its own removal number, found {n} twice");
                }

                hook.Number = n;
            }
        }

        var next = 1;
        foreach (var hook in Hooks.Where(h => h.Def.Number is null))
        {
            while (used.Contains(next))
            {
                next++;
            }

            hook.Number = next;
            used.Add(next);
        }

        if (File.Title is not null)
        {
            // Hooks that ask to hide the title all do so. If none asks, the first one that leaves
            // the setting open is picked; if every hook says false, none hides it.
            var chosen = Hooks.Where(h => h.Def.HidesTitle == true).ToList();
            if (chosen.Count == 0 && Hooks.FirstOrDefault(h => h.Def.HidesTitle != false) is { } first)
            {
                chosen.Add(first);
            }

            chosen.ForEach(h => h.HidesTitle = true);
        }
    }

    private void CheckHooks()
    {
        foreach (var hook in Hooks)
        {
            var def = hook.Def;
            // Written as a negated comparison so that NaN is rejected along with zero and negative
            // values.
            if (!(def.TweensValue > 0f))
            {
                var at = def.TweensValueAt == default ? hook.At : def.TweensValueAt;
                throw Error(at, $"{hook} has tweensValue {def.TweensValue}: expected above 0 (it divides the bar's length)");
            }

            // The killer stands Reach cells from the hook along its facing: a hook in column 2
            // facing R with reach 3 needs column 5 to exist.
            var (dr, dc) = Sides.Step(def.Facing);
            var killerRow = hook.Row + (dr * def.Reach);
            var killerCol = hook.Col + (dc * def.Reach);
            if (!Board.Inside(killerRow, killerCol))
            {
                throw Error(hook.At, $"{hook} has reach={def.Reach} towards {def.Facing}, which leaves the board: expected its killer inside the board");
            }

            // Both values are distances from the hook's centre along its facing: the far edge of
            // the last bar part, and the near edge of the killer. Merely touching already counts
            // as too long.
            var front = BoardLayout.FirstPart + ((def.Bar - 1) * BoardLayout.PartSpacing) + (BoardLayout.PartLength / 2f);
            var killerStart = (def.Reach * BoardLayout.Spacing) - (BoardLayout.KillerLength(def) / 2f);
            if (front >= killerStart)
            {
                // The same sum solved for the number of parts. Floor matters below zero: a
                // quotient of -0.5 gives -1 + 1 = 0 parts, where a plain cast would offer 1.
                var fits = (int)MathF.Floor((killerStart - (BoardLayout.PartLength / 2f) - BoardLayout.FirstPart) / BoardLayout.PartSpacing) + 1;
                throw Error(hook.At, $"{hook} has bar={def.Bar}, which reaches its killer before it rolls: expected at most {Math.Max(0, fits)} parts for reach={def.Reach}, or a longer reach");
            }

            // Looks from the neighbour's side, since the hook's own arms are not derived. This
            // proves only that something beside the hook points at it; DeriveRoutes checks that
            // the signal can get there from the start piece.
            if (!Sides.All.Any(s => Neighbour(hook, s) is { } q && SignalRule.PassesSignal(q.SignalKind, SignalKind.Hook) && q.Arms.Contains(Sides.Opposite(s))))
            {
                throw Error(hook.At, $"{hook} is reached by no cable: expected a cable with an arm towards it (only cables start hooks)");
            }
        }
    }

    private void ApplyOverrides()
    {
        foreach (var cell in File.Overrides)
        {
            // Override cells count from 1 and the plan from 0, so cell 1 1 is the top left one.
            var p = At(cell.Row - 1, cell.Col - 1)!;
            if (p.Kind is PieceKind.Hook or PieceKind.Obstacle or PieceKind.Moving)
            {
                throw Error(cell.At, $"expected cell {cell.Row} {cell.Col} to hold a start piece, cable, switch or antenna: a {p.Kind.ToString().ToLowerInvariant()} has no delete list or exclusion vectors");
            }

            // Each setting replaces its derived value only when given, independently of the
            // others. A given list replaces the whole derived one instead of adding to it, and an
            // empty list counts as given.
            if (cell.DeleteList is { } list)
            {
                p.ReplaceDeleteList(list);
            }

            if (cell.Exclude is { } e)
            {
                p.Exclude = e;
            }

            if (cell.Exclude2 is { } e2)
            {
                p.Exclude2 = e2;
            }
        }
    }
}
