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

    public override void Refresh()
    {
        var store = shell.Engine.Progress;
        var max = store.GetInt(ProgressKeys.Max, 0);
        var ended = store.GetInt(ProgressKeys.Ended, 0);
        var content = shell.Content();
        Note = ended == 1 ? "Every level is open." : $"Levels up to {Math.Max(1, max)} are open; finish a level to open the next.";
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
}
