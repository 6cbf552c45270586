using Hookwire.Help;
using Hookwire.Level;

namespace Hookwire.Desktop;

/// <summary>
/// The player's settings, applied at once and kept in settings.json: the volume and mute, full screen, the
/// high-contrast colours, reduced motion and the hints; and the progress: Play back to level 1, or erase it all.
/// </summary>
internal sealed class SettingsScreen(Shell shell) : UiScreen
{
    public const string ResetNote = "Progress reset: Play starts at level 1";

    /// <summary>A press of a volume button moves it by this many percent.</summary>
    private const int VolumeStep = 10;

    public override string Title => "Settings";

    protected override int Columns => 2;

    protected override int Footer => 1;

    protected override Vector2 Cell => new(15f, 2.4f);

    public override void Refresh()
    {
        var s = shell.Settings;
        Buttons.Clear();
        Buttons.Add(new UiButton($"Volume down ({s.Volume}%)", () => Volume(-VolumeStep)));
        Buttons.Add(new UiButton($"Volume up ({s.Volume}%)", () => Volume(VolumeStep)));
        // The mixer, not the saved setting, says whether the player hears anything: a start with --mute is silent
        // while the saved setting still says sound, and the button must show what the player hears.
        var muted = shell.Mixer.Muted;
        Buttons.Add(Toggle("Sound", !muted, () => shell.Aids.SetMuted(!muted)));
        Buttons.Add(Toggle("Full screen", shell.IsFullScreen(), shell.ToggleFullScreen));
        Buttons.Add(Toggle("High contrast", shell.Aids.HighContrast, shell.Aids.ToggleContrast));
        Buttons.Add(Toggle("Reduced motion", s.ReducedMotion, () => shell.Aids.SetReducedMotion(!s.ReducedMotion)));
        Buttons.Add(Toggle("Hints (H)", s.ShowHints, () =>
        {
            s.ShowHints = !s.ShowHints;
            shell.SaveSettings();
        }));
        Buttons.Add(new UiButton("Reset: Play from level 1", Reset));
        Buttons.Add(new UiButton("Erase all progress", () => shell.Nav.Push(new ConfirmErase(shell, this))));
        Buttons.Add(new UiButton("Back", () => shell.Nav.Pop()));
    }

    private static UiButton Toggle(string what, bool on, Action flip) => new($"{what}: {(on ? "on" : "off")}", flip);

    private void Volume(int step)
    {
        var s = shell.Settings;
        s.Volume = Math.Clamp(s.Volume + step, 0, HostSettings.MaxVolume);
        shell.Mixer.Volume = s.Volume / (float)HostSettings.MaxVolume;
        shell.SaveSettings();
    }

    /// <summary>The menu's reset button, as it was: "Level" back to 1, and nothing else of the record.</summary>
    private void Reset()
    {
        shell.Engine.Progress.SetInt(ProgressKeys.Level, 1);
        Note = ResetNote;
        shell.Log.Info(ResetNote);
    }
}
