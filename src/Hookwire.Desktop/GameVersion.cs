using System.Reflection;
using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

/// <summary>
/// The game's version as the build stamped it, so that the title bar, the log and a player's bug report all name
/// the same release.
/// </summary>
internal static class GameVersion
{
    /// <summary>The version, such as "1.0.0".</summary>
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The window's title.</summary>
    public static string Title => $"Hookwire {Number}";

    /// <summary>The log's first line: the version, and the platform and runtime it runs on.</summary>
    public static string LogLine => $"{Title} on {RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.FrameworkDescription}";
}
