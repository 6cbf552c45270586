namespace Hookwire.Content.Format;

/// <summary>What a scene file describes: a level board or one of the screens around the levels.</summary>
public enum SceneKind
{
    Level,
    Menu,
    Loader,
    Ending,
}
