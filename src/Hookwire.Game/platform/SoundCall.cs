namespace Hookwire.Platform;

/// <summary>One request the recording mixer received, with the engine time it came at.</summary>
internal readonly record struct SoundCall(SoundCallKind Kind, string? Cue, float Volume, double Time, SoundHandle Handle, bool Reached);
