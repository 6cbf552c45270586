namespace Hookwire.Platform;

/// <summary>Animates a whole object (and what is drawn below it) with its default clip.</summary>
public sealed class AnimationPlayer : ClipPlayer
{
}
