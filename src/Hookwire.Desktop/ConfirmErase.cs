using System.Globalization;
using Hookwire.Content;
using Hookwire.Level;

namespace Hookwire.Desktop;

/// <summary>
/// "Erase all progress", asked once more: a yes copies the progress file aside, then puts every key of the record
/// back to what a new player has, and says where the copy is.
/// </summary>
internal sealed class ConfirmErase(Shell shell, SettingsScreen settings) : UiScreen
{
    public override string Title => "Erase all progress?";

    public override void Refresh()
    {
        Note = "Every level reached and every best result goes. A copy of the record is kept.";
        Buttons.Clear();
        Buttons.Add(new UiButton("No, keep it", () => shell.Nav.Pop()));
        Buttons.Add(new UiButton("Yes, erase everything", Erase));
    }

    private void Erase()
    {
        if (!Backup(out var kept))
        {
            Note = "No copy of the record could be made, so nothing was erased.";
            return;
        }

        var store = shell.Engine.Progress;
        foreach (var (key, fresh) in FreshRecord())
        {
            store.SetInt(key, fresh);
        }

        var note = kept is null ? "All progress erased." : $"All progress erased; the old record is kept in {kept}";
        shell.Log.Info(note);
        shell.Go(GameContent.MenuScene);
        shell.Nav.Push(settings);
        settings.Note = note;
    }

    /// <summary>Every key of the record with the value a new player reads: the level manager's and the best results.</summary>
    public static IEnumerable<(string Key, int Value)> FreshRecord()
    {
        yield return (ProgressKeys.Current, 0);
        yield return (ProgressKeys.Max, 0);
        yield return (ProgressKeys.Ended, 0);
        yield return (ProgressKeys.Level, 1);
        yield return (ProgressKeys.Restart, 1);
        yield return (ProgressKeys.LevelsOff, 0);
        for (var level = 1; level <= LevelSelect.Levels; level++)
        {
            yield return (BestResults.Key(level), BestResults.None);
        }
    }

    /// <summary>Copies the progress file aside under a name with the time; <paramref name="copy"/> is null when there is no file to keep.</summary>
    private bool Backup(out string? copy)
    {
        copy = null;
        if (shell.ProgressFile() is not { } file || !File.Exists(file))
        {
            return true;
        }

        copy = Path.Combine(Path.GetDirectoryName(file)!, string.Create(CultureInfo.InvariantCulture, $"progress-before-erase-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json"));
        try
        {
            File.Copy(file, copy, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            shell.Log.Warning($"The progress could not be copied to \"{copy}\" ({e.Message}); nothing was erased.");
            return false;
        }
    }
}
