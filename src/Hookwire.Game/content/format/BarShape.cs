namespace Hookwire.Content.Format;

/// <summary>
/// How a bar part carries its colliders: on itself (simple), or on the children of one group below it (composite).
/// </summary>
public enum BarShape
{
    Simple,
    Composite,
}
