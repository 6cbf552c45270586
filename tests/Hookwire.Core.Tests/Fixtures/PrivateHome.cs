using System.Diagnostics;

namespace Hookwire.Core.Tests.Fixtures;

/// <summary>
/// A home of its own for every process a test starts: home, config, data, cache, state and runtime folders, a sound
/// library cookie and client setting, all inside one temporary folder that is removed with it. Nothing a test runs
/// can then write into the real user's home, reach the user's sound server or open a window on the user's display.
/// </summary>
/// <remarks>
/// The sound server is a socket that does not exist unless the test gives its own (<see cref="Set"/>); the sound
/// library is told never to start one by itself, so a child without one plays silent and leaves no daemon behind.
/// </remarks>
internal sealed class PrivateHome : IDisposable
{
    private readonly Dictionary<string, string?> _variables;

    public PrivateHome(string prefix = "hookwire-home-")
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N")[..12]);
        Home = Path.Combine(Root, "home");
        Runtime = Path.Combine(Root, "run");
        Directory.CreateDirectory(Home);

        OwnFolder(Runtime);
        var clientConfig = Path.Combine(Root, "pulse-client.conf");
        File.WriteAllText(clientConfig, "autospawn = no\n");

        _variables = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["HOME"] = Home,
            ["XDG_CONFIG_HOME"] = Path.Combine(Home, ".config"),
            ["XDG_DATA_HOME"] = Path.Combine(Home, ".local", "share"),
            ["XDG_CACHE_HOME"] = Path.Combine(Home, ".cache"),
            ["XDG_STATE_HOME"] = Path.Combine(Home, ".local", "state"),
            ["XDG_RUNTIME_DIR"] = Runtime,
            ["PULSE_COOKIE"] = Path.Combine(Root, "pulse-cookie"),
            ["PULSE_CLIENTCONFIG"] = clientConfig,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(Root, "no-sound-server"),
            ["PULSE_SINK"] = null,
            ["PULSE_RUNTIME_PATH"] = null,
            ["DBUS_SESSION_BUS_ADDRESS"] = "disabled:",
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,

            // The test names the game's data folder on the command line; an inherited override must not win.
            ["HOOKWIRE_DATA_DIR"] = null,
        };
    }

    /// <summary>The temporary folder that holds everything; removed on dispose.</summary>
    public string Root { get; }

    /// <summary>The children's HOME.</summary>
    public string Home { get; }

    /// <summary>The children's XDG_RUNTIME_DIR, readable by the user alone.</summary>
    public string Runtime { get; }

    /// <summary>The variables every child gets; a null value takes the variable away.</summary>
    public IReadOnlyDictionary<string, string?> Variables => _variables;

    /// <summary>
    /// Makes a folder only its owner may enter: a runtime folder is private by rule, and libraries refuse one that
    /// others can read.
    /// </summary>
    public static string OwnFolder(string path) =>
        (OperatingSystem.IsWindows()
            ? Directory.CreateDirectory(path)
            : Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)).FullName;

    /// <summary>Sets (or, with null, takes away) a variable for every child started after.</summary>
    public void Set(string name, string? value) => _variables[name] = value;

    /// <summary>Gives a child these variables, then the test's own on top of them.</summary>
    public void Apply(ProcessStartInfo info, IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        foreach (var (name, value) in _variables.Concat(overrides ?? []))
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Root))
            {
                Directory.Delete(Root, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder a test made read-only and could not give back is the only thing left; the system's temporary
            // folder clears it.
        }
    }
}
