namespace Hookwire.Signal;

/// <summary>
/// The kinds of thing the signal network tells apart on a board. A triple cable is a cable; obstacles, bar parts and
/// anything else a probe can touch are <see cref="None"/>.
/// </summary>
public enum SignalKind
{
    None,
    Start,
    Cable,
    Switch,
    Antenna,
    Hook,
    Moving,
}
