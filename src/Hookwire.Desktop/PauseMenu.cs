using Hookwire.Content;
using Hookwire.Help;

namespace Hookwire.Desktop;

/// <summary>
/// The pause menu, opened by P (or the pad's Start) and by the window losing the keyboard: play on, restart the level,
/// the level select, the settings, the main menu, or quit.
/// </summary>
internal sealed class PauseMenu(Shell shell) : UiScreen
{
    public const string ResumeLabel = "Resume";

    public override string Title => "Paused";

    /// <summary>A player who paused by mistake plays on with one Enter or pad A.</summary>
    public override int OpenFocus => 0;

    public override void Refresh()
    {
        Note = shell.Aids.Pause.Has(PauseReasons.Focus) ? "The window lost the keyboard, so the game waits." : null;
        Buttons.Clear();
        Buttons.Add(new UiButton(ResumeLabel, shell.Resume));
        if (shell.Level > 0)
        {
            // The level's own restart button: the same scene again at once, its number shown.
            Buttons.Add(new UiButton("Restart level", () => shell.Go(shell.Engine.SceneName)));
        }

        Buttons.Add(new UiButton("Levels", () => shell.Nav.Push(new LevelSelect(shell))));
        Buttons.Add(new UiButton("Settings", () => shell.Nav.Push(new SettingsScreen(shell))));
        Buttons.Add(new UiButton("Main menu", () => shell.Go(GameContent.MenuScene)));
        Buttons.Add(new UiButton("Quit", shell.Engine.Quit));
    }
}
