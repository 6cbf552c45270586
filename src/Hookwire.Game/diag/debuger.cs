namespace Hookwire.Diag;

#pragma warning disable CS8981 // The scenes know this console by its lower-case name.

/// <summary>The log console whose text area keeps the player's edits until the next message arrives.</summary>
public sealed class debuger : LogConsole<debuger>
{
    protected override bool KeepsEdits => true;
}
