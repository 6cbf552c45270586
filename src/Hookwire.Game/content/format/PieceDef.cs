namespace Hookwire.Content.Format;

/// <summary>
/// What one legend character stands for: a piece kind and its settings. Settings a kind does not use keep their
/// defaults; a setting left out takes the value the builder derives.
/// </summary>
public sealed class PieceDef
{
    internal PieceDef(char symbol, PieceKind kind, Spot at)
    {
        Symbol = symbol;
        Kind = kind;
        At = at;
    }

    public char Symbol { get; }

    public PieceKind Kind { get; }

    /// <summary>Where the legend line (or, for a built-in symbol, the format itself) defines it.</summary>
    public Spot At { get; }

    /// <summary>The sides the piece probes, in probe order; null derives them from the neighbours.</summary>
    public IReadOnlyList<Side>? Arms { get; internal set; }

    /// <summary>A switch's quarter turns clockwise before the level starts (0 to 3).</summary>
    public int Turn { get; internal set; }

    /// <summary>An antenna's group name.</summary>
    public string? Group { get; internal set; }

    public bool Front { get; internal set; }

    /// <summary>Where a hook's bar rolls, or where a moving object slides.</summary>
    public Side Facing { get; internal set; } = Side.R;

    /// <summary>A hook's number of bar parts.</summary>
    public int Bar { get; internal set; } = 3;

    /// <summary>How many cells from the hook its killer stands.</summary>
    public int Reach { get; internal set; } = 4;

    public BarShape Shape { get; internal set; }

    /// <summary>A hook's removal number; null numbers the hooks in reading order.</summary>
    public int? Number { get; internal set; }

    public bool Cross { get; internal set; }

    public bool Tweens { get; internal set; }

    public float TweensValue { get; internal set; } = 1.5f;

    public Spot TweensValueAt { get; internal set; }

    public bool NeverEnder { get; internal set; }

    /// <summary>The bar parts carry collision sensors: another bar that touches them costs a life.</summary>
    public bool Sensors { get; internal set; }

    /// <summary>Whether this hook fades the title; null leaves it to the builder (the first hook does).</summary>
    public bool? HidesTitle { get; internal set; }

    /// <summary>An obstacle's carrier: the neighbouring piece it rides on, and goes with.</summary>
    public Side? Carrier { get; internal set; }

    /// <summary>A moving object already moving when the level starts.</summary>
    public bool Go { get; internal set; }
}
