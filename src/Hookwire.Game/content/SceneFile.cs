namespace Hookwire.Content;

/// <summary>One parsed scene file: what the builder turns into scene objects.</summary>
public sealed class SceneFile
{
    public SceneFile(string path, string name, SceneKind kind)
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
    public Spot NameAt { get; init; }

    public string? Title { get; set; }

    public Spot TitleAt { get; set; }

    /// <summary>
    /// The fewest presses that finish the level, as its file states it; the checker proves the figure, and the win
    /// screen and the level select measure the player against it. Null where a file states none.
    /// </summary>
    public int? Par { get; set; }

    /// <summary>
    /// The date (yyyymmdd) of the level of the day this file is, or null for any other level: its best is kept under
    /// the date's own key and a win returns to the menu instead of going on through the run.
    /// </summary>
    public uint? Daily { get; set; }

    public Spot ParAt { get; set; }

    public BoardGrid? Board { get; set; }

    public Dictionary<char, PieceDef> Legend { get; } = [];

    public List<CellOverride> Overrides { get; } = [];

    public List<LabelDef> Labels { get; } = [];

    public List<ButtonDef> Buttons { get; } = [];

    public ConsoleDef? Console { get; set; }

    /// <summary>Level 40's one-time screen.</summary>
    public bool Level40 { get; set; }

    /// <summary>Whether a level gets the standard arrows and restart button.</summary>
    public bool LevelButtons { get; set; } = true;

    /// <summary>Lives at the start of the level.</summary>
    public int Lives { get; set; } = 3;
}
