namespace Hookwire.Platform;

/// <summary>
/// A mixer for tests and headless play: it makes no sound and records every request with the engine time.
/// </summary>
/// <remarks>
/// With no cue table it knows every cue name, and its sounds last until stopped. With a table, unknown names are
/// refused like any mixer does, and a sound that does not loop ends after its duration of unpaused play.
/// </remarks>
internal sealed class RecordingMixer : SoundMixer
{
    private readonly IReadOnlyDictionary<string, CueInfo>? _cues;
    private readonly Dictionary<int, (double PlayedBefore, double Since, bool Running)> _clock = [];
    private Func<double> _now = static () => 0d;

    public RecordingMixer(EngineLog log, IReadOnlyDictionary<string, CueInfo>? cues = null)
        : base(log) => _cues = cues;

    public List<SoundCall> Calls { get; } = [];

    /// <summary>Names of the cues played, in order.</summary>
    public IEnumerable<string> Played => Calls.Where(c => c.Kind == SoundCallKind.Play).Select(c => c.Cue!);

    internal void UseClock(Func<double> now) => _now = now;

    public override bool HasCue(string cue) => _cues is null || _cues.ContainsKey(cue);

    protected override void StartVoice(int voice, string cue, float volume)
    {
        var now = _now();
        _clock[voice] = (0d, now, true);
        Calls.Add(new SoundCall(SoundCallKind.Play, cue, volume, now, new SoundHandle(voice, 0), true));
    }

    protected override void OnUnknownCue(string cue, float volume) =>
        Calls.Add(new SoundCall(SoundCallKind.Play, cue, volume, _now(), default, false));

    protected override void OnPauseRequested(SoundHandle handle, bool alive) =>
        Calls.Add(new SoundCall(SoundCallKind.Pause, null, 0f, _now(), handle, alive));

    protected override void OnStopRequested(SoundHandle handle, bool alive) =>
        Calls.Add(new SoundCall(SoundCallKind.Stop, null, 0f, _now(), handle, alive));

    protected override void OnStopAllRequested() =>
        Calls.Add(new SoundCall(SoundCallKind.StopAll, null, 0f, _now(), default, true));

    protected override void PauseVoice(int voice)
    {
        var c = _clock[voice];
        _clock[voice] = (c.PlayedBefore + (_now() - c.Since), 0d, false);
    }

    protected override void ResumeVoice(int voice)
    {
        var c = _clock[voice];
        _clock[voice] = (c.PlayedBefore, _now(), true);
    }

    protected override void StopVoice(int voice) => _clock.Remove(voice);

    protected override bool HasEnded(int voice, double now)
    {
        if (_cues is null || !_clock.TryGetValue(voice, out var c) || !c.Running)
        {
            return false;
        }

        var cue = CueOn(voice);
        if (cue is null || !_cues.TryGetValue(cue, out var info) || info.Loop)
        {
            return false;
        }

        return c.PlayedBefore + (now - c.Since) >= info.Duration;
    }
}
