namespace Hookwire.Platform;

public enum SoundCallKind
{
    Play,
    Pause,
    Stop,
    StopAll,
}
