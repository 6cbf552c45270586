namespace Hookwire.Desktop;

/// <summary>
/// One of the host's own screens over the game: a title, an optional note, and its buttons laid out in a column or a
/// grid, with a row of footer buttons (Back) under them and a way back by key.
/// </summary>
internal abstract class UiScreen
{
    public abstract string Title { get; }

    /// <summary>A line under the title: why the game waits, or what the last press did.</summary>
    public string? Note { get; set; }

    public List<UiButton> Buttons { get; } = [];

    /// <summary>Columns of the grid; 1 lays the buttons out as a column.</summary>
    protected virtual int Columns => 1;

    /// <summary>How many of the last buttons stand in a row of their own under the grid.</summary>
    protected virtual int Footer => 0;

    /// <summary>A grid cell's size, in overlay units.</summary>
    protected virtual Vector2 Cell => new(17f, 2.4f);

    /// <summary>Rebuilds the buttons from the state they show; called when the screen opens and after every press.</summary>
    public abstract void Refresh();

    /// <summary>The button the focus stands on when the screen opens, so the first Enter presses it; -1 for none.</summary>
    public virtual int OpenFocus => -1;

    /// <summary>Where the focus stood when a screen opened over this one: the button and whether the keys put it there.</summary>
    public (int Focus, bool FromKeys)? KeptFocus { get; set; }

    /// <summary>The back action (Back, Backspace, pad B); false leaves the screen open.</summary>
    public virtual bool Back() => true;

    /// <summary>Places the buttons in window pixels, scaled with the view: the title and note above, centred.</summary>
    public void Layout(Hookwire.Platform.Viewport view)
    {
        var u = OverlayPainter.Unit(view);
        var columns = Math.Max(1, Columns);
        var size = Cell * u;
        var gap = u * 0.6f;
        // Room for a note always, so the buttons stay under the pointer when one appears.
        var y = view.Y + (u * 9.5f);
        var grid = Buttons.Count - Footer;
        y = Row(view, 0, grid, columns, size, gap, y);
        Row(view, grid, Buttons.Count, Footer, new Vector2(u * 12f, u * 2.4f), gap, y + gap);
    }

    private float Row(Hookwire.Platform.Viewport view, int from, int to, int columns, Vector2 size, float gap, float top)
    {
        if (to <= from)
        {
            return top;
        }

        var width = (columns * size.X) + ((columns - 1) * gap);
        var left = view.X + ((view.Width - width) / 2f);
        var bottom = top;
        for (var i = from; i < to; i++)
        {
            var (row, column) = ((i - from) / columns, (i - from) % columns);
            Buttons[i].Size = size;
            Buttons[i].Centre = new Vector2(left + (column * (size.X + gap)) + (size.X / 2f), top + (row * (size.Y + gap)) + (size.Y / 2f));
            bottom = Buttons[i].Centre.Y + (size.Y / 2f) + gap;
        }

        return bottom;
    }
}
