namespace Hookwire.Platform;

/// <summary>A line from <see cref="Origin"/> to <see cref="Origin"/> + <see cref="Vector"/>.</summary>
internal readonly record struct DebugRay(Vector3 Origin, Vector3 Vector, Color Color);
