using System.Globalization;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Menus;

/// <summary>
/// Puts on the menu's start button which level it opens: the level stored under "Level", the one its press loads.
/// "Continue" when that is the level the player was in, "Play" otherwise.
/// </summary>
internal sealed class ContinueCaption : Component
{
    public const string CaptionName = "Caption";

    /// <summary>The caption for a record: what a press of the start button will open.</summary>
    public static string For(IProgressStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var level = store.GetInt(ProgressKeys.Level, 1);
        // "Continue" only where the press really goes on at the level the player was in: the button loads "Level",
        // which playing never moves, and a player back from level 21 must not read "Continue" over level 1.
        var word = level == store.GetInt(ProgressKeys.Current, 0) ? "Continue" : "Play";
        return $"{word}: level {level.ToString(CultureInfo.InvariantCulture)}";
    }

    // The record the caption was last written for: a reset from the settings over the menu changes it while the
    // menu stays open, and the button must keep naming the level its press loads.
    private (int Level, int Current)? _shown;

    protected override void OnStart() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var record = (Engine.Progress.GetInt(ProgressKeys.Level, 1), Engine.Progress.GetInt(ProgressKeys.Current, 0));
        if (record == _shown)
        {
            return;
        }

        _shown = record;
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i) is { Name: CaptionName } caption && caption.GetComponent<Sprite>() is { } sprite)
            {
                var text = For(Engine.Progress);
                sprite.Style = $"text={text}";
                sprite.Size = sprite.Size with { X = MathF.Max(sprite.Size.X, text.Length * sprite.Size.Y * 0.48f) };
            }
        }
    }
}
