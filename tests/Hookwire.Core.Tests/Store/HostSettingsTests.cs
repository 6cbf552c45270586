/*
 * Checks that the host settings survive a save and a load, and that content which cannot be used
 * reads as the defaults. Load and Save report to an EngineLog, whose listener here keeps the
 * warnings alone, so a test can tell a silent default from a reported one. The folder is not made
 * in advance: the first Save has to create it, and tests that plant a file create it themselves.
 */
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Store;

public sealed class HostSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"hookwire-settings-{Guid.NewGuid():N}");
    private readonly EngineLog _log = new();
    private readonly List<string> _warnings = [];

    public HostSettingsTests() => _log.AddListener(e =>
    {
        if (e.Kind == LogKind.Warning)
        {
            _warnings.Add(e.Message);
        }
    });

    private string FilePath => Path.Combine(_folder, HostSettings.FileName);

    [Fact]
    public void A_first_run_has_seen_nothing_and_what_is_saved_is_read_back()
    {
        var first = HostSettings.Load(_folder, _log);
        Assert.False(first.HelpSeen || first.HighContrast);

        first.HelpSeen = true;
        first.HighContrast = true;
        Assert.True(first.Save(_folder, _log));

        var again = HostSettings.Load(_folder, _log);
        Assert.True(again.HelpSeen && again.HighContrast);
        Assert.Empty(_warnings);
        Assert.False(File.Exists(FilePath + ".new"));
    }

    /// <summary>
    /// Text that does not parse, or whose root is not an object, warns; a sound object with values
    /// of the wrong type falls back in silence.
    /// </summary>
    [Theory]
    [InlineData("{ \"helpSeen\": tru", true)]
    [InlineData("[true, true]", true)]
    [InlineData("{ \"helpSeen\": \"yes\", \"highContrast\": 1 }", false)]
    [InlineData("{ \"helpSeen\": { \"path\": \"/etc\" } }", false)]
    public void Whatever_else_the_file_holds_reads_as_the_defaults(string text, bool warned)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, text);

        var settings = HostSettings.Load(_folder, _log);

        Assert.False(settings.HelpSeen || settings.HighContrast);
        Assert.Equal(warned, _warnings.Count > 0);
    }

    [Fact]
    public void A_file_far_too_large_to_be_ours_is_not_read()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"helpSeen\":true," + new string(' ', 100_000) + "}");

        Assert.False(HostSettings.Load(_folder, _log).HelpSeen);
        Assert.Single(_warnings);
    }

    public void Dispose()
    {
        try
        {
            // If a test fails before the folder exists, this throws DirectoryNotFoundException,
            // which is an IOException; swallowing it keeps the first failure in view.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
