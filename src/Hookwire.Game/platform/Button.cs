namespace Hookwire.Platform;

/// <summary>
/// Makes its object pressable. A press and its release that both land first on a collider of this object call
/// <see cref="IPressable.OnPressed"/> on the object's components. Whatever collider lies nearer the camera blocks it.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Host-side hint: whether the renderer highlights the button under the pointer.</summary>
    public bool Highlight { get; set; } = true;
}
