namespace Hookwire.Platform;

/// <summary>What the mixer needs to know of a cue besides its sound: how long it lasts and whether it loops.</summary>
internal readonly record struct CueInfo(float Duration, bool Loop);
