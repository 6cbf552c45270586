using System.Globalization;

namespace Hookwire.Core.Tests.Fixtures;

/// <summary>Lengths and seeds of the long-running tests, which an environment variable can raise for a deeper run.</summary>
internal static class RunSettings
{
    /// <summary>Set by CI: the long tests then run at least their normal length, whatever else is set.</summary>
    public const string CiVariable = "HOOKWIRE_CI";

    /// <summary>A seed or other number, taken as it is given.</summary>
    public static int Int(string variable, int normal)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : normal;
    }

    /// <summary>
    /// How many cases, rounds or seconds a long test runs. A count below one would let the test pass having tried
    /// nothing, so it is refused; in CI a count below the normal one is refused too, so no variable left in the
    /// environment can quietly shorten the run.
    /// </summary>
    public static int Count(string variable, int normal)
    {
        var value = Int(variable, normal);
        var least = Environment.GetEnvironmentVariable(CiVariable) == "1" ? normal : 1;
        if (value < least)
        {
            throw new InvalidOperationException($"{variable}={value} would run fewer than {least} case(s); a shorter run is refused here.");
        }

        return value;
    }
}
