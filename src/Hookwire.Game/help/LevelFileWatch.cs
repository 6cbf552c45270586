using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// An author's scene file, played straight from where it is edited: each look reads it again, and a new text that
/// parses, works out and builds replaces the scene of its name in the registry; one with a mistake keeps the last
/// good version and says where the mistake is.
/// </summary>
/// <remarks>
/// The file is only ever read. A version is checked in a throwaway build before the game sees it, so a board the
/// builder refuses never reaches the game's scene.
/// </remarks>
public sealed class LevelFileWatch
{
    /// <summary>A scene file is a few kilobytes; a file far larger is a mistake, not a scene.</summary>
    private const int MaxBytes = 1024 * 1024;

    private readonly GameContent _shipped;
    private readonly SceneRegistry _registry;
    private byte[]? _lastText;
    private string? _source;

    /// <param name="path">The file, as the author named it.</param>
    /// <param name="shipped">The game's own content, which the file's scene joins or replaces.</param>
    /// <param name="registry">The registry the game loads scenes from.</param>
    public LevelFileWatch(string path, GameContent shipped, SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(shipped);
        ArgumentNullException.ThrowIfNull(registry);
        Path = path;
        _shipped = shipped;
        _registry = registry;
        Content = shipped;
    }

    public string Path { get; }

    /// <summary>The content with the last good version in it.</summary>
    public GameContent Content { get; private set; }

    /// <summary>The scene name of the last good version, or null before the first.</summary>
    public string? Scene { get; private set; }

    /// <summary>The mistake of the file as it stands, or null while it is good.</summary>
    public ContentFormatException? Error { get; private set; }

    /// <summary>The file's line that holds the mistake, as written, or null when the mistake has no line.</summary>
    public string? ErrorSource { get; private set; }

    /// <summary>How many good versions have been loaded.</summary>
    public int Versions { get; private set; }

    /// <summary>Reads the file again; registers a new good version, or keeps the last one and records the mistake.</summary>
    public LevelFileChange Poll()
    {
        var read = PlainFile.Read(Path, MaxBytes);
        if (read.Status != PlainFileStatus.Read)
        {
            // Read it whole again once it is back, even if it comes back as it was.
            _lastText = null;
            _source = null;
            var why = read.Status == PlainFileStatus.Missing ? "there is no such file" : read.Problem;
            return Fail(new ContentFormatException(Path, 0, 0, $"cannot read the file: {why}"));
        }

        var text = read.Bytes;
        if (_lastText is not null && _lastText.AsSpan().SequenceEqual(text))
        {
            return LevelFileChange.None;
        }

        _lastText = text;
        using (var reader = new StreamReader(new MemoryStream(text), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
        {
            _source = reader.ReadToEnd();
        }

        SceneFile file;
        GameContent content;
        try
        {
            file = SceneParser.Parse(Path, _source);
            content = _shipped.WithScene(file);
            TryBuild(file, content.Plan(file.Name));
        }
        catch (ContentFormatException e)
        {
            return Fail(e);
        }

        if (Scene is { } previous && previous != file.Name)
        {
            Restore(previous);
        }

        var plan = content.Plan(file.Name);
        _registry.Register(file.Name, scene => SceneBuilder.Build(file, plan, scene));
        Content = content;
        Scene = file.Name;
        Error = null;
        ErrorSource = null;
        Versions++;
        return LevelFileChange.Loaded;
    }

    private LevelFileChange Fail(ContentFormatException error)
    {
        var news = Error?.Message != error.Message;
        Error = error;
        var lines = _source?.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        ErrorSource = lines is not null && error.Line >= 1 && error.Line <= lines.Length ? lines[error.Line - 1] : null;
        return news ? LevelFileChange.Broken : LevelFileChange.None;
    }

    /// <summary>Builds the version where nothing plays it: the builder's refusal comes out here, not in the game.</summary>
    private static void TryBuild(SceneFile file, BoardPlan? plan)
    {
        ContentFormatException? refused = null;
        var registry = new SceneRegistry();
        registry.Register(file.Name, scene =>
        {
            try
            {
                SceneBuilder.Build(file, plan, scene);
            }
            catch (ContentFormatException e)
            {
                refused = e;
            }
        });
        new HeadlessRunner(registry).Load(file.Name);
        if (refused is not null)
        {
            throw refused;
        }
    }

    /// <summary>The file is no longer played: the scene it named goes back to the game's own version.</summary>
    public void Close()
    {
        if (Scene is { } scene)
        {
            Restore(scene);
        }
    }

    /// <summary>A scene the file no longer names goes back to the game's own version, if it has one.</summary>
    private void Restore(string scene)
    {
        if (_shipped.SceneNames.Contains(scene))
        {
            var file = _shipped.File(scene);
            var plan = _shipped.Plan(scene);
            _registry.Register(scene, s => SceneBuilder.Build(file, plan, s));
        }
    }
}
