namespace Hookwire.Menus;

/// <summary>What the scene's upward message "Finished" reaches.</summary>
internal interface IFinishedReceiver
{
    void Finished();
}
