using Hookwire.Platform;

namespace Hookwire.Desktop;

/// <summary>
/// What the help says about the board being played: one line for each kind of piece on it that does more than its
/// look says at first sight, in the words of the marks the board draws for it.
/// </summary>
internal sealed class BoardNotes
{
    public const string Antennas = "Antennas with the same mark answer one press together";
    public const string Junction = "A junction (+) sends the signal out of every arm at once";
    public const string Slider = "A teal block slides along its dotted way when the signal hits it";
    public const string Rider = "A grey block tied to a piece leaves when that piece goes";
    public const string NeverRewinds = "A studded orange hook never rewinds: nothing may strike its bar";
    public const string Speeds = "A double rail rolls its bar fast, a broken rail slowly";
    public const string Biters = "Toothed red bars bite: a bar that meets one costs a life";

    private Scene? _scene;
    private List<string> _notes = [];

    /// <summary>The notes for this scene, worked out once when the scene changes.</summary>
    public IReadOnlyList<string> For(Scene? scene)
    {
        if (scene != _scene)
        {
            _scene = scene;
            _notes = scene is null ? [] : Read(scene);
        }

        return _notes;
    }

    internal static List<string> Read(Scene scene)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in scene.FindAll<Sprite>())
        {
            var hints = StyleHints.Parse(sprite.Style);
            var note = sprite.Picture switch
            {
                PictureNames.Antenna => Antennas,
                PictureNames.CableTriple => Junction,
                PictureNames.Moving => Slider,
                PictureNames.Obstacle when sprite.SceneObject.Parent?.GetComponent<Sprite>() is { Picture: not PictureNames.Panel } => Rider,
                PictureNames.Hook when Pictures.IsSet(hints, StyleKeys.Never) => NeverRewinds,
                PictureNames.BarPath when hints[StyleKeys.Speed] is not null => Speeds,
                PictureNames.BarPart when Pictures.IsSet(hints, StyleKeys.Sensor) => Biters,
                _ => null,
            };
            if (note is not null)
            {
                found.Add(note);
            }
        }

        // In a fixed order, so the help reads the same however the board was built.
        return [.. new[] { Biters, Rider, Slider, Antennas, Junction, Speeds, NeverRewinds }.Where(found.Contains)];
    }
}
