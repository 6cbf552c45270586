using Hookwire.Signal;

namespace Hookwire.Content.Checking;

/// <summary>
/// The board checks' words for the kinds that pass the signal to a kind, or that a kind passes it to, read off
/// <see cref="SignalRule"/> so that a message never lists kinds the rule does not.
/// </summary>
internal static class SignalWords
{
    /// <summary>The kinds that pass the signal to <paramref name="to"/>: "cables", or "start pieces, switches and antennas".</summary>
    public static string Feeders(SignalKind to) => List(Kinds().Where(k => SignalRule.PassesSignal(k, to)), plural: true, "and");

    /// <summary>One of the kinds that pass the signal to <paramref name="to"/>: "start piece, switch or antenna".</summary>
    public static string OneFeeder(SignalKind to) => List(Kinds().Where(k => SignalRule.PassesSignal(k, to)), plural: false, "or");

    /// <summary>The kinds <paramref name="from"/> passes the signal to: "cables, switches and moving objects".</summary>
    public static string Targets(SignalKind from) => List(Kinds().Where(k => SignalRule.PassesSignal(from, k)), plural: true, "and");

    /// <summary>One of the kinds <paramref name="from"/> passes the signal or a removal wave to: "a cable or a moving object".</summary>
    public static string OneReach(SignalKind from) => List(
        Kinds().Where(k => SignalRule.PassesSignal(from, k) || SignalRule.PassesWave(from, k)), plural: false, "or", article: true);

    private static IEnumerable<SignalKind> Kinds() => Enum.GetValues<SignalKind>().Where(k => k != SignalKind.None);

    private static string List(IEnumerable<SignalKind> kinds, bool plural, string last, bool article = false)
    {
        var words = kinds.Select(k => Word(k, plural, article)).ToList();
        return words.Count < 2 ? string.Concat(words) : $"{string.Join(", ", words[..^1])} {last} {words[^1]}";
    }

    private static string Word(SignalKind kind, bool plural, bool article) => (kind, plural) switch
    {
        (SignalKind.Start, true) => "start pieces",
        (SignalKind.Start, false) => article ? "the start piece" : "start piece",
        (SignalKind.Switch, true) => "switches",
        (SignalKind.Moving, true) => "moving objects",
        (SignalKind.Moving, false) => article ? "a moving object" : "moving object",
        (SignalKind.Antenna, false) when article => "an antenna",
        (_, true) => $"{Name(kind)}s",
        (_, false) => article ? $"a {Name(kind)}" : Name(kind),
    };

    private static string Name(SignalKind kind) => kind.ToString().ToLowerInvariant();
}
