using System.Text.Json;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The host's own few settings, kept in "settings.json" in the data folder beside the progress record, never in it:
/// whether the player has seen the help, and the palette chosen with the contrast key.
/// </summary>
/// <remarks>
/// Only yes-or-no values are read from the file, so whatever it holds can change nothing but these. A missing file is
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

            settings.HelpSeen = Flag(document.RootElement, "helpSeen");
            settings.HighContrast = Flag(document.RootElement, "highContrast");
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
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                writer.WriteBoolean("helpSeen", HelpSeen);
                writer.WriteBoolean("highContrast", HighContrast);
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
