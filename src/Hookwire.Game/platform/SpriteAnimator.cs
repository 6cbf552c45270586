namespace Hookwire.Platform;

/// <summary>Animates the sprite on its object: plays a named clip, or its own clip.</summary>
public sealed class SpriteAnimator : ClipPlayer
{
}
