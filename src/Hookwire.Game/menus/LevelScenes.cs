using System.Globalization;

namespace Hookwire.Menus;

/// <summary>Level scenes are named by their number in plain decimal text: "1" to "50".</summary>
internal static class LevelScenes
{
    public static string Name(int level) => level.ToString(CultureInfo.InvariantCulture);

    public static int Number(string sceneName) => int.Parse(sceneName, NumberStyles.None, CultureInfo.InvariantCulture);
}
