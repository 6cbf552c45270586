namespace Hookwire.Content.Checking;

/// <summary>One press of a solution: the start piece, or a switch (named by its scene object) turned once.</summary>
public readonly record struct PlayMove(string Target)
{
    public const string StartTarget = "Starter";

    public static PlayMove Start => new(StartTarget);

    public bool IsStart => Target == StartTarget;

    public override string ToString() => IsStart ? "start" : $"turn {Target}";
}
