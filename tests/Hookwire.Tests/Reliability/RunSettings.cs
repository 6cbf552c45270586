using System.Globalization;

namespace Hookwire.Tests.Reliability;

/// <summary>Lengths and seeds of the long-running tests, which an environment variable can raise for a deeper run.</summary>
internal static class RunSettings
{
    public static int Int(string variable, int normal)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : normal;
    }
}
