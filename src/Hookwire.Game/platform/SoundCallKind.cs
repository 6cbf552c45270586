/*
 * Tells which mixer request a SoundCall holds; resuming has no kind.
 */
namespace Hookwire.Platform;

internal enum SoundCallKind
{
    Play,
    Pause,
    Stop,
    StopAll,
}
