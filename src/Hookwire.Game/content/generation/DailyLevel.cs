using System.Globalization;

namespace Hookwire.Content.Generation;

/// <summary>
/// The level of the day: drawn by the generator from the UTC date alone, so every player gets the same board on the
/// same day without asking any server, proven finishable and measured like the run's levels before it is shown.
/// </summary>
/// <remarks>
/// It is drawn in the band of the chapter before the last (several switches, red bars that set the order) and
/// plays under that chapter's last level number, below level 40, so the start piece does not wait for rolling hooks.
/// Its best result is kept under a key of its own for the date, apart from the run's progress.
/// </remarks>
public static class DailyLevel
{
    /// <summary>The scene number the daily level plays under.</summary>
    public const string Scene = "39";

    /// <summary>The title it shows.</summary>
    public const string Title = "The level of the day";

    /// <summary>The UTC date of a moment.</summary>
    public static DateOnly DateOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);

    /// <summary>The date's seed: its digits, yyyymmdd.</summary>
    public static uint Seed(DateOnly date) => (uint)((date.Year * 10000) + (date.Month * 100) + date.Day);

    /// <summary>The difficulty band the daily level is drawn in.</summary>
    public static DifficultyBand Band => LevelCurve.Of(int.Parse(Scene, CultureInfo.InvariantCulture)).Band;

    /// <summary>The date's level, proven and measured; null only if no drawing of the date fell in the band.</summary>
    public static DrawnLevel? For(GameContent content, DateOnly date)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (LevelGenerator.Generate(content, Seed(date), Band, Scene, Title) is not { } drawn)
        {
            return null;
        }

        // The file says which day it is, so that playing it keeps the best under the date and a win goes home.
        var marked = drawn.Text.Replace("\npar ", string.Create(CultureInfo.InvariantCulture, $"\ndaily {Seed(date)}\npar "), StringComparison.Ordinal);
        return drawn with { Text = marked };
    }

    /// <summary>What every key of a daily best starts with.</summary>
    public const string KeyPrefix = "daily";

    /// <summary>The progress-store key of the date's best result: the fewest presses that finished it.</summary>
    public static string BestKey(DateOnly date) => KeyOf(Seed(date));

    /// <summary>The key of the best of the day whose seed (yyyymmdd) is <paramref name="day"/>.</summary>
    public static string KeyOf(uint day) => string.Create(CultureInfo.InvariantCulture, $"{KeyPrefix}{day}");

    /// <summary>Keeps a finished daily level's presses if they beat the best so far; true when they did.</summary>
    public static bool RecordBest(Platform.IProgressStore store, DateOnly date, int presses)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(presses);
        return Level.BestResults.Record(store, BestKey(date), presses);
    }
}
