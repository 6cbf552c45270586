namespace Hookwire.Menus;

/// <summary>
/// The scene's "Finished" message. The component <see cref="Finished"/> answers it through this interface, since a
/// class cannot have a method named like itself; the engine's messages reach interface methods by name.
/// </summary>
public interface IFinished
{
    void Finished();
}
