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
