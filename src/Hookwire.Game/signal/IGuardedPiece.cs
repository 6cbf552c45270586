namespace Hookwire.Signal;

/// <summary>A piece whose probe runs under the check-active guard: a cable or a switch.</summary>
internal interface IGuardedPiece
{
    /// <summary>Set while the piece ignores further "Hit"s: from its probe to the end of its window.</summary>
    bool CheckActive { get; set; }
}
