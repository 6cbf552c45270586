namespace Hookwire.Desktop;

/// <summary>A replay file that cannot be read, with the line where reading stopped.</summary>
internal sealed class ReplayFormatException : Exception
{
    public ReplayFormatException()
    {
    }

    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ReplayFormatException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
    }
}
