/*
 * Tells which control a GuiControl declares; a default one reads as Button.
 */
namespace Hookwire.Platform;

public enum GuiControlKind
{
    Button,
    TextArea,
}
