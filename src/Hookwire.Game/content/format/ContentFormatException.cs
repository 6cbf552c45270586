namespace Hookwire.Content.Format;

/// <summary>
/// A mistake in a content file (a scene or the sound cues): where it is and what was expected there.
/// </summary>
/// <remarks>
/// The only error the content parsers and the scene builder raise for bad data, whatever the input. Line and column
/// count from 1; a column of 0 means the whole line, a line of 0 the whole file.
/// </remarks>
public sealed class ContentFormatException : Exception
{
    public ContentFormatException(string file, int line, int column, string problem)
        : base(Describe(file, line, column, problem))
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public ContentFormatException()
        : this(string.Empty, 0, 0, "bad content")
    {
    }

    public ContentFormatException(string message)
        : this(string.Empty, 0, 0, message)
    {
    }

    public ContentFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        Problem = message;
    }

    public string File { get; } = string.Empty;

    public int Line { get; }

    public int Column { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Problem { get; } = string.Empty;

    private static string Describe(string file, int line, int column, string problem)
    {
        var place = line <= 0 ? file : column <= 0 ? $"{file}:{line}" : $"{file}:{line}:{column}";
        return $"{place}: {problem}";
    }
}
