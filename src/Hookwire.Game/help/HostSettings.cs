using System.Text.Json;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The host's own settings, kept in "settings.json" in the data folder beside the progress record, never in it:
/// whether the player has seen the help, the sound's volume and mute, full screen, the palette, reduced motion, the
/// hints, and the player's own keys.
/// </summary>
/// <remarks>
/// Only yes-or-no values, a volume from 0 to 100 and key names are read from the file, so whatever it holds can change
/// nothing but these; a value of the wrong kind is its default. A missing file is
/// a first run; an unreadable one is read as a first run too, with a warning, and replaced on the next save. Saving
/// writes a new file beside it and moves it into place, so a crash never leaves half a file.
/// </remarks>
public sealed class HostSettings
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few dozen bytes; anything far larger is not ours.</summary>
    private const int MaxBytes = 64 * 1024;

    public bool HelpSeen { get; set; }

    public bool HighContrast { get; set; }

    /// <summary>
    /// False for a copy of the game that does not hold its data folder's lock: a change lasts for the session and the
    /// file stays as the copy holding the lock wrote it.
    /// </summary>
    public bool Saves { get; set; } = true;

    /// <summary>The master volume in percent, 0 to 100.</summary>
    public int Volume { get; set; } = MaxVolume;

    public bool Muted { get; set; }

    public bool FullScreen { get; set; }

    public bool ReducedMotion { get; set; }

    /// <summary>Whether H lights up the next step; off, the board is the player's alone.</summary>
    public bool ShowHints { get; set; } = true;

    /// <summary>The key table, with the player's own keys from the file in place of the defaults they replace.</summary>
    public Bindings Keys { get; } = new();

    public const int MaxVolume = 100;

    /// <summary>The player's "keys" object as the file held it, written back untouched.</summary>
    private string? _keysText;

    public static HostSettings Load(string folder, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(folder, FileName);
        var settings = new HostSettings();
        var read = PlainFile.Read(path, MaxBytes);
        if (read.Status == PlainFileStatus.Missing)
        {
            return settings;
        }

        if (read.Status == PlainFileStatus.Refused)
        {
            log.Warning($"The settings file \"{path}\" could not be read ({read.Problem}); using the defaults.");
            return settings;
        }

        try
        {
            using var document = JsonDocument.Parse(read.Bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"The settings file \"{path}\" holds no settings; using the defaults.");
                return settings;
            }

            var root = document.RootElement;
            settings.HelpSeen = Flag(root, "helpSeen");
            settings.HighContrast = Flag(root, "highContrast");
            settings.Muted = Flag(root, "muted");
            settings.FullScreen = Flag(root, "fullScreen");
            settings.ReducedMotion = Flag(root, "reducedMotion");
            settings.ShowHints = !root.TryGetProperty("showHints", out var hints) || hints.ValueKind != JsonValueKind.False;
            if (root.TryGetProperty("volume", out var volume) && volume.ValueKind == JsonValueKind.Number && volume.TryGetInt32(out var percent))
            {
                settings.Volume = Math.Clamp(percent, 0, MaxVolume);
            }

            if (root.TryGetProperty("keys", out var keys))
            {
                settings._keysText = keys.GetRawText();
                settings.Keys.Override(keys, path, log);
            }
        }
        catch (JsonException e)
        {
            log.Warning($"The settings file \"{path}\" could not be read ({e.Message}); using the defaults.");
        }

        return settings;
    }

    /// <summary>Writes the settings; false, with a warning, when the folder does not take the file.</summary>
    public bool Save(string folder, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        if (!Saves)
        {
            return false;
        }

        var path = Path.Combine(folder, FileName);
        var fresh = path + ".new";
        try
        {
            Directory.CreateDirectory(folder);
            // Written field by field: a trimmed release has no reflection-based serializer to fall back on.
            using (var stream = File.Create(fresh))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteBoolean("helpSeen", HelpSeen);
                writer.WriteBoolean("highContrast", HighContrast);
                writer.WriteNumber("volume", Volume);
                writer.WriteBoolean("muted", Muted);
                writer.WriteBoolean("fullScreen", FullScreen);
                writer.WriteBoolean("reducedMotion", ReducedMotion);
                writer.WriteBoolean("showHints", ShowHints);
                if (_keysText is not null)
                {
                    writer.WritePropertyName("keys");
                    writer.WriteRawValue(_keysText);
                }

                writer.WriteEndObject();
            }

            File.Move(fresh, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings could not be saved to \"{path}\" ({e.Message}); they last for this session.");
            return false;
        }
    }

    private static bool Flag(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;
}
