namespace Hookwire.Signal;

/// <summary>How the probes recognise what they touch: by the tag, or for two kinds by the name, of the hit object.</summary>
public static class PieceTags
{
    public const string Cable = "Cable";
    public const string Switch = "Switch";
    public const string Antena = "Antena";

    /// <summary>The start piece's tag, which the kick probes of cables and switches look for.</summary>
    public const string Starter = "Starter";

    public const string Hook = "Hook";

    /// <summary>A bar part: no probe accepts it, so it stops whatever direction it stands in.</summary>
    public const string HookPart = "HookPart";

    /// <summary>The start piece's object name, which the kick probe of antennas looks for.</summary>
    public const string StarterName = "Starter";

    /// <summary>The object name of a moving object, which start pieces, switches and antennas pass the signal to.</summary>
    public const string MovingName = "Moving";

    /// <summary>The upward message that carries the signal.</summary>
    public const string HitMessage = "Hit";
}
