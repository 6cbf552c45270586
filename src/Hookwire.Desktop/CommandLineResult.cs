namespace Hookwire.Desktop;

/// <summary>What parsing the command line came to: options to run with, or an exit code and what to print.</summary>
internal sealed record CommandLineResult(HostOptions? Options, int ExitCode, string Message)
{
    public static CommandLineResult Run(HostOptions options) => new(options, 0, string.Empty);

    public static CommandLineResult Fail(string message) => new(null, CommandLine.BadUsage, message);

    public static CommandLineResult Exit(int code, string message) => new(null, code, message);
}
