namespace Hookwire.Platform;

/// <summary>What the mixer needs to know of a cue besides its sound: how long it lasts and whether it loops.</summary>
public readonly record struct CueInfo(float Duration, bool Loop);
