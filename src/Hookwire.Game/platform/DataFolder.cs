namespace Hookwire.Platform;

/// <summary>Where the game keeps the player's files.</summary>
public static class DataFolder
{
    public const string OverrideVariable = "HOOKWIRE_DATA_DIR";

    /// <summary>
    /// HOOKWIRE_DATA_DIR when set; otherwise XDG_DATA_HOME/Hookwire or ~/.local/share/Hookwire on Linux,
    /// %APPDATA%\Hookwire on Windows, ~/Library/Application Support/Hookwire on macOS.
    /// </summary>
    public static string Resolve(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var overridden = environment(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Hookwire");
        }

        var home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Hookwire");
        }

        var xdg = environment("XDG_DATA_HOME");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "Hookwire")
            : Path.Combine(home, ".local", "share", "Hookwire");
    }
}
