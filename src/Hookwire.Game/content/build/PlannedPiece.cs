using Hookwire.Signal;

namespace Hookwire.Content.Build;

/// <summary>
/// One board piece with everything the builder derived for it: arms, probe directions, removal numbers, exclusion
/// vectors and its place in the world.
/// </summary>
public sealed class PlannedPiece
{
    private readonly List<int> _deleteList = [];
    private readonly List<int> _routes = [];

    internal PlannedPiece(PieceDef def, int row, int col, Spot at, Vector3 position)
    {
        Def = def;
        Row = row;
        Col = col;
        At = at;
        Position = position;
    }

    public PieceDef Def { get; }

    public PieceKind Kind => Def.Kind;

    /// <summary>What the signal network takes the piece for: a triple cable is a cable, an obstacle nothing.</summary>
    public SignalKind SignalKind => Kind switch
    {
        PieceKind.Start => SignalKind.Start,
        PieceKind.Cable or PieceKind.Triple => SignalKind.Cable,
        PieceKind.Switch => SignalKind.Switch,
        PieceKind.Antenna => SignalKind.Antenna,
        PieceKind.Hook => SignalKind.Hook,
        PieceKind.Moving => SignalKind.Moving,
        _ => SignalKind.None,
    };

    /// <summary>Row and column from 0; <see cref="Name"/> shows them from 1, as the file does.</summary>
    public int Row { get; }

    public int Col { get; }

    public Spot At { get; }

    public Vector3 Position { get; }

    /// <summary>The scene object's name: the ones the game looks up ("Starter", "Moving") or the kind and its cell.</summary>
    public string Name => Kind switch
    {
        PieceKind.Start => "Starter",
        PieceKind.Moving => "Moving",
        _ => $"{Kind} {Row + 1},{Col + 1}",
    };

    /// <summary>The sides the piece probes, in order (a switch's as turned before the level starts).</summary>
    public IReadOnlyList<Side> Arms => ArmList;

    /// <summary>The arms as the plan derives them while the board is read; nothing else changes them.</summary>
    internal List<Side> ArmList { get; } = [];

    /// <summary>For a triple cable: the sides drawn (all four exist; the others are invisible stubs).</summary>
    public Vector3[] Directions => Arms.Select(Sides.Direction).ToArray();

    public IReadOnlyList<int> DeleteList => _deleteList;

    public Vector3 Exclude { get; internal set; }

    public Vector3 Exclude2 { get; internal set; }

    /// <summary>A hook's removal number.</summary>
    public int Number { get; internal set; }

    public bool HidesTitle { get; internal set; }

    /// <summary>Hooks whose routes run through this piece (by removal number).</summary>
    public IReadOnlyList<int> Routes => _routes;

    // Filled while the plan is worked out, read-only after.
    internal void AddRoute(int hook) => _routes.Add(hook);

    internal void AddToDeleteList(int hook) => _deleteList.Add(hook);

    internal void ReplaceDeleteList(IEnumerable<int> hooks)
    {
        _deleteList.Clear();
        _deleteList.AddRange(hooks);
    }

    public override string ToString() => $"{Kind.ToString().ToLowerInvariant()} at {Row + 1},{Col + 1}";
}
