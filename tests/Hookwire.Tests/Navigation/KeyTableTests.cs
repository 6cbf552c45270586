/*
 * Checks how the host settings and the player's keys are read from a JSON file, saved again and
 * merged with the default key table. Most tests write their JSON through LoadWith into a temporary
 * folder and then look at the settings and at the warnings gathered from the log. xUnit makes a
 * new instance for each test case, so folder, log and warnings are not shared, and Dispose removes
 * the folder afterwards.
 */
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Tests.Navigation;

public sealed class KeyTableTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; the folder does not exist until LoadWith or a save needs it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"hookwire-keys-{Guid.NewGuid():N}");
    private readonly EngineLog _log = new();
    private readonly List<string> _warnings = [];

    /// <summary>
    /// The listener is added before any load, so warnings raised while reading are caught. Entries
    /// of other kinds are left out and cannot upset the checks for no warnings.
    /// </summary>
    public KeyTableTests() => _log.AddListener(e =>
    {
        if (e.Kind == LogKind.Warning)
        {
            _warnings.Add(e.Message);
        }
    });

    private HostSettings LoadWith(string json)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, HostSettings.FileName), json);
        return HostSettings.Load(_folder, _log);
    }

    /// <summary>
    /// Act and key names are read whatever their case, and an act takes either a list or a single
    /// string.
    /// </summary>
    [Fact]
    public void A_players_keys_replace_an_acts_defaults_and_the_help_lists_them()
    {
        var keys = LoadWith("""{ "keys": { "hint": ["F5", "shift+h"], "Restart": "Backspace" } }""").Keys;

        Assert.Equal([new KeyChord(Key.F5), new KeyChord(Key.H, Shift: true)], keys.KeysFor(GameAction.Hint));
        Assert.Equal([new KeyChord(Key.Backspace)], keys.KeysFor(GameAction.Restart));
        Assert.True(keys.Pressed(GameAction.Hint, k => k == Key.H, shift: true));
        // Plain H is a default for the hint, so a false here shows that the player's list replaces
        // the defaults instead of adding to them.
        Assert.False(keys.Pressed(GameAction.Hint, k => k == Key.H, shift: false));
        Assert.Contains(("F5, Shift+H", "a hint: the next step is lit up on the board"), keys.HelpLines());
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// One bad entry rejects the act's whole list: ["F5", 7] leaves H and PadY, not F5. An empty
    /// list also keeps the defaults but gives no warning, hence the null. "3" is refused as an act
    /// although enum parsing in .NET accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("""{ "hint": ["NoSuchKey"] }""", "key \"NoSuchKey\" for hint")]
    [InlineData("""{ "fly": ["F"] }""", "act \"fly\"")]
    [InlineData("""{ "hint": ["F5", 7] }""", "key 7 for hint")]
    [InlineData("""{ "hint": [] }""", null)]
    [InlineData("""{ "3": ["F5"] }""", "act \"3\"")]
    public void An_unknown_act_or_key_keeps_the_default_with_one_warning(string keysJson, string? named)
    {
        var settings = LoadWith($$"""{ "volume": 40, "keys": {{keysJson}} }""");

        // The volume of 40 beside the bad keys shows that the rest of the file still counts.
        Assert.Equal([new KeyChord(Key.H), new KeyChord(Key.PadY)], settings.Keys.KeysFor(GameAction.Hint));
        Assert.Equal(40, settings.Volume);
        if (named is null)
        {
            Assert.Empty(_warnings);
        }
        else
        {
            // Assert.Single returns the one warning and fails on a second.
            Assert.Contains(named, Assert.Single(_warnings), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_setting_is_read_back_as_saved_and_the_players_keys_survive_a_save()
    {
        var settings = LoadWith("""{ "keys": { "mute": ["F9"] } }""");
        // Volume, mute and hints are moved away from their first-run values of 100, false and
        // true, so a value lost in saving would show.
        settings.Volume = 30;
        settings.Muted = true;
        settings.FullScreen = true;
        settings.ReducedMotion = true;
        settings.ShowHints = false;
        Assert.True(settings.Save(_folder, _log));

        var again = HostSettings.Load(_folder, _log);
        Assert.Equal((30, true, true, true, false), (again.Volume, again.Muted, again.FullScreen, again.ReducedMotion, again.ShowHints));
        // F9 came only from the first file, so finding it here means Save wrote the keys back.
        Assert.Equal([new KeyChord(Key.F9)], again.Keys.KeysFor(GameAction.Mute));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// A whole number is clamped to 0 to 100, but a value of the wrong kind gives the default: 55.5
    /// becomes 100, not 55 or 56.
    /// </summary>
    [Theory]
    [InlineData("""{ "volume": 250 }""", 100)]
    [InlineData("""{ "volume": -5 }""", 0)]
    [InlineData("""{ "volume": "loud" }""", 100)]
    [InlineData("""{ "volume": 55.5 }""", 100)]
    public void A_volume_out_of_range_or_of_the_wrong_kind_is_bounded_or_the_default(string json, int volume) =>
        Assert.Equal(volume, LoadWith(json).Volume);

    /// <summary>
    /// Nothing has written a file here, so these values are what Load gives without one.
    /// </summary>
    [Fact]
    public void A_first_run_has_full_volume_sound_on_and_hints_shown() =>
        Assert.Equal((100, false, true), (HostSettings.Load(_folder, _log).Volume, HostSettings.Load(_folder, _log).Muted, HostSettings.Load(_folder, _log).ShowHints));

    [Fact]
    public void Every_act_has_a_default_key_and_no_key_does_two_acts()
    {
        var table = new Bindings();
        // Pairs each act with each of its chords. A chord used twice makes the distinct count
        // below smaller than the list, while H and Shift+H count as two.
        var all = Enum.GetValues<GameAction>().SelectMany(a => table.KeysFor(a).Select(k => (a, k))).ToList();
        Assert.All(Enum.GetValues<GameAction>(), a => Assert.NotEmpty(table.KeysFor(a)));
        Assert.Equal(all.Count, all.Select(x => x.k).Distinct().Count());
        Assert.Equal(Bindings.Defaults.Count, Enum.GetValues<GameAction>().Length);
    }

    public void Dispose()
    {
        // A test that never wrote a file has no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
