namespace Hookwire.Menus;

/// <summary>What the scene's upward message "Finished" reaches.</summary>
public interface IFinishedReceiver
{
    void Finished();
}
