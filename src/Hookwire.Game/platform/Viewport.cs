namespace Hookwire.Platform;

/// <summary>A rectangle of window pixels.</summary>
public readonly record struct Viewport(float X, float Y, float Width, float Height);
