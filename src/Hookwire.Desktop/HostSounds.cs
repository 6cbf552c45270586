namespace Hookwire.Desktop;

/// <summary>
/// The host's own sounds for presses, apart from the game's cues: a soft click for a button or an arrow, a short
/// tick for a switch that turns, and a low thud for a press on something that cannot act now. They are played by
/// the host straight on the device and never reach the game's mixer, so what the game plays stays its own list.
/// </summary>
internal static class HostSounds
{
    public const string Click = "host-click";
    public const string Tick = "host-tick";
    public const string Thud = "host-thud";

    /// <summary>A signal that reached no hook died out: soft, low and short.</summary>
    public const string Dead = "host-dead";

    private const string Cues = """
        cue host-click length=0.06
          note at=0 len=0.05 wave=triangle freq=1800 to=1200 vol=0.18 attack=0.002 release=0.04
          note at=0 len=0.02 wave=noise freq=9000 vol=0.05 attack=0.001 release=0.015
        cue host-tick length=0.05
          note at=0 len=0.035 wave=square freq=2600 to=2200 vol=0.09 attack=0.001 release=0.03
          note at=0 len=0.045 wave=sine freq=900 vol=0.12 attack=0.002 release=0.035
        cue host-thud length=0.18
          note at=0 len=0.16 wave=sine freq=120 to=70 vol=0.4 attack=0.004 release=0.12
          note at=0 len=0.05 wave=noise freq=600 vol=0.06 attack=0.002 release=0.04
        cue host-dead length=0.35
          note at=0 len=0.3 wave=triangle freq=330 to=165 vol=0.16 attack=0.01 release=0.22
          note at=0.04 len=0.26 wave=sine freq=220 to=110 vol=0.12 attack=0.01 release=0.2
        """;

    public static string For(PressSound sound) => sound switch
    {
        PressSound.Tick => Tick,
        PressSound.Thud => Thud,
        _ => Click,
    };

    /// <summary>The host's sounds, rendered for the device.</summary>
    public static IReadOnlyList<CueSound> Render(int sampleRate) =>
        CueParser.Parse("host sounds", Cues)
            .Select(c => new CueSound(c.Name, CueSynth.Render(c, sampleRate), sampleRate, c.Loop))
            .ToList();
}
