using Hookwire.Hooks;

namespace Hookwire.Content.Build;

/// <summary>
/// Where things stand in the world. The spacing is chosen against the probes: a neighbour's box face lies at
/// <see cref="Spacing"/> − <see cref="PieceHalf"/> = 18 from a piece's centre, inside the signal probe's 25; the
/// piece beyond an empty cell lies at 48, outside even a cable's removal probe of 38. So every probe reaches exactly
/// the next cell and never jumps a gap.
/// </summary>
public static class BoardLayout
{
    public const float Spacing = 30f;

    /// <summary>The scene object that holds a level's pieces.</summary>
    public const string BoardRoot = "Board";

    /// <summary>The scene object that shows a level's title over the board.</summary>
    public const string TitleName = "Title";

    /// <summary>The scene object that holds a level's hooks, with their bars, lanes and killers.</summary>
    public const string HooksRoot = "Hooks";

    /// <summary>The child of a hook that carries its bar's parts.</summary>
    public const string BarName = "Bar";

    /// <summary>Edge of a piece's square box.</summary>
    public const float PieceSize = 24f;

    public const float PieceHalf = PieceSize / 2f;

    /// <summary>Depth of a piece's box around z = 0, where every probe runs.</summary>
    public const float PieceDepth = 10f;

    /// <summary>
    /// Bars, killers and sensors live in a slab nearer the camera than the probes' plane (z = 0), so no probe ever
    /// meets them, whatever the physics settings say about triggers.
    /// </summary>
    public const float BarZ = -8f;

    public const float BarDepth = 4f;

    /// <summary>Distance between two bar parts along the bar.</summary>
    public const float PartSpacing = 10f;

    /// <summary>A part's length along the bar and its width across it.</summary>
    public const float PartLength = 5f;

    public const float PartWidth = 8f;

    /// <summary>Where the first bar part sits in front of its hook: just past the hook's own cell.</summary>
    public const float FirstPart = 20f;

    /// <summary>The largest board that fits the 16:9 view between the title band and the button band.</summary>
    public const int MaxRows = 9;

    public const int MaxCols = 20;

    /// <summary>Depths of the screen furniture, nearer than the board (z = 0) and behind the in-level fader (-70).</summary>
    public const float HudZ = -20f;

    public const float TitleY = 158f;

    public const float ButtonY = -158f;

    public static Vector3 CellCentre(int rows, int cols, int row, int col) =>
        new((col - ((cols - 1) / 2f)) * Spacing, (((rows - 1) / 2f) - row) * Spacing, 0f);

    /// <summary>The step a bar moves each physics step, as the hook computes it.</summary>
    public static float BarStep(PieceDef hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        return HookControl.StepOf(hook.Tweens, hook.Bar, hook.TweensValue);
    }

    /// <summary>
    /// The killer's length along the bar: longer than one step plus a part, so no part can jump over it between two
    /// physics steps.
    /// </summary>
    public static float KillerLength(PieceDef hook) => MathF.Max(4f, BarStep(hook) - PartLength + 2f);
}
