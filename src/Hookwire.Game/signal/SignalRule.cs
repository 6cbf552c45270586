using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// Which kind of piece passes the signal, and the removal wave, to which: the one place that says it. The pieces'
/// probes ask it about the object a ray touched first; the board planner, the solver and the checker ask it about
/// the pieces of a drawn board.
/// </summary>
/// <remarks>
/// <para>A probe recognises most kinds by the tag of the object it hit. Two it knows by the object's name, and only
/// when the tag gave it nothing: the start, switch and antenna signal probes find a moving object by the name
/// "Moving", and an antenna's kick probe finds the start piece by the name "Starter" (the start piece carries both
/// the name and the tag "Starter", so the kick probes of cables and switches know it by its tag).</para>
/// <para>What follows from the table: nothing passes the signal to the start piece; only cables start hooks and pass
/// the signal to antennas (an antenna's group reaches the rest of its antennas without a probe); a removal wave
/// never goes on to a hook or a moving object, and no antenna's wave goes on to another antenna.</para>
/// </remarks>
internal static class SignalRule
{
    /// <summary>What each kind of prober accepts, indexed by <see cref="SignalKind"/>.</summary>
    private static readonly Accepts[] Table = BuildTable();

    /// <summary>Whether a piece of kind <paramref name="from"/> passes the signal to one of kind <paramref name="to"/> it finds.</summary>
    public static bool PassesSignal(SignalKind from, SignalKind to)
    {
        var row = Table[(int)from];
        return Has(row.SignalByTag, to) || (to != SignalKind.None && row.SignalByName == to);
    }

    /// <summary>Whether a piece of kind <paramref name="from"/> passes a removal wave to one of kind <paramref name="to"/> it finds.</summary>
    public static bool PassesWave(SignalKind from, SignalKind to)
    {
        var row = Table[(int)from];
        return Has(row.WaveByTag, to) || (to != SignalKind.None && row.WaveByName == to);
    }

    /// <summary>
    /// What the signal probe of a <paramref name="prober"/> makes of the object its ray touched first: the kind it
    /// passes the signal to, or <see cref="SignalKind.None"/> when it passes nothing there.
    /// </summary>
    public static SignalKind SignalTarget(SignalKind prober, SceneObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        var row = Table[(int)prober];
        return Recognise(hit, row.SignalByTag, row.SignalByName);
    }

    /// <summary>
    /// What the kick probe of a <paramref name="kicker"/> makes of the object its ray touched first: the kind it
    /// passes the removal wave to, or <see cref="SignalKind.None"/>.
    /// </summary>
    public static SignalKind WaveTarget(SignalKind kicker, SceneObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        var row = Table[(int)kicker];
        return Recognise(hit, row.WaveByTag, row.WaveByName);
    }

    /// <summary>The kind a tag stands for; <see cref="SignalKind.None"/> for any other tag.</summary>
    public static SignalKind KindOfTag(string tag) => tag switch
    {
        PieceTags.Starter => SignalKind.Start,
        PieceTags.Cable => SignalKind.Cable,
        PieceTags.Switch => SignalKind.Switch,
        PieceTags.Antena => SignalKind.Antenna,
        PieceTags.Hook => SignalKind.Hook,
        _ => SignalKind.None,
    };

    private static SignalKind Recognise(SceneObject hit, int byTag, SignalKind byName)
    {
        var kind = KindOfTag(hit.Tag);
        if (Has(byTag, kind))
        {
            return kind;
        }

        return byName != SignalKind.None && hit.Name == NameOf(byName) ? byName : SignalKind.None;
    }

    private static string? NameOf(SignalKind kind) => kind switch
    {
        SignalKind.Start => PieceTags.StarterName,
        SignalKind.Moving => PieceTags.MovingName,
        _ => null,
    };

    private static bool Has(int set, SignalKind kind) => kind != SignalKind.None && (set & Bit(kind)) != 0;

    private static int Bit(SignalKind kind) => 1 << (int)kind;

    private static int Set(params SignalKind[] kinds) => kinds.Aggregate(0, (set, kind) => set | Bit(kind));

    private static Accepts[] BuildTable()
    {
        const SignalKind start = SignalKind.Start, cable = SignalKind.Cable, turn = SignalKind.Switch;
        const SignalKind antenna = SignalKind.Antenna, hook = SignalKind.Hook, moving = SignalKind.Moving;
        var table = new Accepts[Enum.GetValues<SignalKind>().Length];

        // The start piece does not probe when a wave reaches it: a wave ends there.
        table[(int)start] = new(Set(cable), moving, 0, SignalKind.None);
        table[(int)cable] = new(Set(cable, turn, antenna, hook), SignalKind.None, Set(cable, turn, start, antenna), SignalKind.None);
        table[(int)turn] = new(Set(cable, turn), moving, Set(cable, turn, antenna, start), SignalKind.None);
        table[(int)antenna] = new(Set(cable, turn), moving, Set(cable, turn), start);
        return table;
    }

    /// <summary>
    /// One prober's row: the kinds its signal probe and its kick probe accept by tag, and the one kind each accepts
    /// by name when the tag gave nothing.
    /// </summary>
    private readonly record struct Accepts(int SignalByTag, SignalKind SignalByName, int WaveByTag, SignalKind WaveByName);
}
