using System.Globalization;
using Hookwire.Level;

namespace Hookwire.Desktop;

/// <summary>
/// The fifty levels as a grid: every level reached opens with one press, later ones are shown locked, and each
/// finished level shows the player's fewest presses against its par as one to three stars.
/// </summary>
internal sealed class LevelSelect(Shell shell) : UiScreen
{
    public const int Levels = 50;

    public override string Title => "Levels";

    protected override int Columns => 10;

    protected override int Footer => 1;

    protected override Vector2 Cell => new(5.4f, 4.6f);

    /// <summary>The furthest level reached, so a player back from a break presses on with one Enter.</summary>
    public override int OpenFocus => _furthest - 1;

    private int _furthest = 1;

    public override void Refresh()
    {
        var store = shell.Engine.Progress;
        var max = store.GetInt(ProgressKeys.Max, 0);
        var ended = store.GetInt(ProgressKeys.Ended, 0);
        var content = shell.Content();
        Note = OpenNote(max, ended);
        _furthest = Math.Clamp(max, 1, Levels);
        Buttons.Clear();
        for (var level = 1; level <= Levels; level++)
        {
            var name = General.LevelName(level);
            var par = content.SceneNames.Contains(name) ? content.File(name).Par : null;
            var best = BestResults.Best(store, level);
            var open = BestResults.IsOpen(level, max, ended);
            Buttons.Add(new UiButton(level.ToString(CultureInfo.InvariantCulture), () => shell.Go(name))
            {
                Locked = !open,
                Stars = open ? BestResults.Stars(best, par) : 0,
                Detail = open && best > 0 && par is { } p ? string.Create(CultureInfo.InvariantCulture, $"{best} / par {p}") : null,
            });
        }

        Buttons.Add(new UiButton("Back", () => shell.Nav.Pop()));
    }

    /// <summary>The line over the grid: how far the player has come, in words that read right at level 1 too.</summary>
    public static string OpenNote(int max, int ended) => (ended, Math.Max(1, max)) switch
    {
        (1, _) or (_, >= Levels) => "Every level is open.",
        (_, 1) => "Level 1 is open; finish it to open the next.",
        (_, var top) => $"Levels 1 to {top} are open; finish a level to open the next.",
    };
}
