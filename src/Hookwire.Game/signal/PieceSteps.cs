namespace Hookwire.Signal;

/// <summary>The routines a piece runs from its own steps (see <see cref="Platform.ITimedSteps"/>).</summary>
internal static class PieceSteps
{
    /// <summary>A cable's or switch's "Hit": probe, wait its window, clear its guard.</summary>
    public const int Hit = 0;

    /// <summary>The piece's fade out, as <c>FadeOut</c> runs it.</summary>
    public const int Fade = 1;
}
