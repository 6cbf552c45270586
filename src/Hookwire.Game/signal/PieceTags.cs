namespace Hookwire.Signal;

/// <summary>The tags and names that tell the pieces apart; <see cref="SignalRule"/> says which probe looks at which.</summary>
public static class PieceTags
{
    public const string Cable = "Cable";
    public const string Switch = "Switch";
    public const string Antena = "Antena";

    /// <summary>The start piece's tag.</summary>
    public const string Starter = "Starter";

    public const string Hook = "Hook";

    /// <summary>A bar part: no probe accepts it, so it stops whatever direction it stands in.</summary>
    public const string HookPart = "HookPart";

    /// <summary>The start piece's object name: some probes know it by its name (see <see cref="SignalRule"/>).</summary>
    public const string StarterName = "Starter";

    /// <summary>The object name of a moving object, which probes know by its name alone.</summary>
    public const string MovingName = "Moving";
}
