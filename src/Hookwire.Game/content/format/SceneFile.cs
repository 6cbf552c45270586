namespace Hookwire.Content.Format;

/// <summary>One parsed scene file: what the builder turns into scene objects.</summary>
public sealed class SceneFile
{
    private readonly Dictionary<char, PieceDef> _legend = [];
    private readonly List<CellOverride> _overrides = [];
    private readonly List<LabelDef> _labels = [];
    private readonly List<ButtonDef> _buttons = [];

    internal SceneFile(string path, string name, SceneKind kind)
    {
        Path = path;
        Name = name;
        Kind = kind;
    }

    /// <summary>The file it came from, as errors name it.</summary>
    public string Path { get; }

    /// <summary>The scene's name: "1" to "50" for levels, "ending", "menu", "loader".</summary>
    public string Name { get; }

    public SceneKind Kind { get; }

    /// <summary>Where the scene's name stands: mistakes of the whole scene point there.</summary>
    public Spot NameAt { get; internal init; }

    public string? Title { get; internal set; }

    public Spot TitleAt { get; internal set; }

    /// <summary>
    /// The fewest presses that finish the level, as its file states it; the checker proves the figure, and the win
    /// screen and the level select measure the player against it. Null where a file states none.
    /// </summary>
    public int? Par { get; internal set; }

    /// <summary>
    /// The date (yyyymmdd) of the level of the day this file is, or null for any other level: its best is kept under
    /// the date's own key and a win returns to the menu instead of going on through the run.
    /// </summary>
    public uint? Daily { get; internal set; }

    public Spot ParAt { get; internal set; }

    public BoardGrid? Board { get; internal set; }

    public IReadOnlyDictionary<char, PieceDef> Legend => _legend;

    public IReadOnlyList<CellOverride> Overrides => _overrides;

    public IReadOnlyList<LabelDef> Labels => _labels;

    public IReadOnlyList<ButtonDef> Buttons => _buttons;

    public ConsoleDef? Console { get; internal set; }

    /// <summary>Level 40's one-time screen.</summary>
    public bool Level40 { get; internal set; }

    /// <summary>Whether a level gets the standard arrows and restart button.</summary>
    public bool LevelButtons { get; internal set; } = true;

    /// <summary>Lives at the start of the level.</summary>
    public int Lives { get; internal set; } = 3;

    // Filled by the parser, read-only after.
    internal void SetLegend(char symbol, PieceDef def) => _legend[symbol] = def;

    internal void AddOverride(CellOverride cell) => _overrides.Add(cell);

    internal void AddLabel(LabelDef label) => _labels.Add(label);

    internal void AddButton(ButtonDef button) => _buttons.Add(button);
}
