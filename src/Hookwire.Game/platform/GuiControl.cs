namespace Hookwire.Platform;

/// <summary>One control declared in a GUI pass.</summary>
internal readonly record struct GuiControl(GuiControlKind Kind, GuiRect Rect, string Text);
