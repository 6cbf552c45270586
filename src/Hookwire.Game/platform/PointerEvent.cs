namespace Hookwire.Platform;

/// <summary>A pointer (mouse button or touch) going down or up at a window pixel.</summary>
public readonly record struct PointerEvent(int PointerId, bool Down, Vector2 Screen);
