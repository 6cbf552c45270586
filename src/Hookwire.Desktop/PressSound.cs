namespace Hookwire.Desktop;

/// <summary>The host's sound for a press.</summary>
internal enum PressSound
{
    Click,
    Tick,
    Thud,
}
