namespace Hookwire.Platform;

/// <summary>The immediate-mode GUI: controls are declared every pass and answer at once.</summary>
public interface IGui
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Draws a button and returns whether it was clicked in this pass.</summary>
    bool Button(GuiRect rect, string label);

    /// <summary>Draws an editable text area holding <paramref name="text"/> and returns the text as edited.</summary>
    string TextArea(GuiRect rect, string text);
}

/// <summary>A rectangle in window pixels, from the top left.</summary>
public readonly record struct GuiRect(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
}
