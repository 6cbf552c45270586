using System.Globalization;
using Hookwire.Platform;

namespace Hookwire.Level;

/// <summary>
/// The player's best at each level: the fewest presses that finished it, kept in the progress record under keys of
/// its own ("best.N"), beside and apart from the level manager's keys. Also the level select's rules: which levels
/// are open, and how many stars a best earns against the level's par.
/// </summary>
public static class BestResults
{
    /// <summary>What a read of a level never finished gives.</summary>
    public const int None = 0;

    public static string Key(int level) => "best." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The fewest presses that finished the level, or <see cref="None"/>.</summary>
    public static int Best(IProgressStore store, int level)
    {
        ArgumentNullException.ThrowIfNull(store);
        var best = store.GetInt(Key(level), None);
        return best > 0 ? best : None;
    }

    /// <summary>Keeps a finish when it beats the best (or is the first); true when it did.</summary>
    public static bool Record(IProgressStore store, int level, int presses) => Record(store, Key(level), presses);

    /// <summary>Keeps a finish under <paramref name="key"/> when it beats the best kept there (or is the first); true when it did.</summary>
    public static bool Record(IProgressStore store, string key, int presses)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (presses <= 0)
        {
            return false;
        }

        var best = store.GetInt(key, None);
        if (best > 0 && best <= presses)
        {
            return false;
        }

        store.SetInt(key, presses);
        return true;
    }

    /// <summary>
    /// Whether the level select opens a level: level 1 always, every level up to the highest entered, and all of them
    /// once the game was finished.
    /// </summary>
    public static bool IsOpen(int level, int max, int ended) => level == 1 || level <= max || ended == 1;

    /// <summary>
    /// Stars for a best against the par: none before a finish, three at par or better, two within half the par again
    /// (at least one press more), one for any other finish. A level without a par gives one star for a finish.
    /// </summary>
    public static int Stars(int best, int? par)
    {
        if (best <= 0)
        {
            return 0;
        }

        if (par is not { } p || p <= 0)
        {
            return 1;
        }

        return best <= p ? 3 : best <= p + Math.Max(1, p / 2) ? 2 : 1;
    }
}
