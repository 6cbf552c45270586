namespace Hookwire.Platform;

/// <summary>
/// The sound mixer interface: play a cue by name at a volume and get a handle; pause and stop through the handle;
/// stop all. Backends (the desktop's audio device, the recording mixer of tests) supply the voices.
/// </summary>
/// <remarks>
/// Handles carry the voice's generation, bumped every time the voice is taken, so a stale handle never reaches a
/// newer sound. An unknown cue name logs one warning and plays nothing (the handle is empty).
/// </remarks>
public abstract class SoundMixer
{
    private readonly List<Voice> _voices = [];
    private readonly Stack<int> _free = new();

    protected SoundMixer(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
    }

    protected EngineLog Log { get; }

    /// <summary>When set, everything plays at volume 0 (the host's mute); cues still start and stop as usual.</summary>
    public bool Muted { get; set; }

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.State != VoiceState.Free)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public abstract bool HasCue(string cue);

    public SoundHandle Play(string cue, float volume)
    {
        ArgumentNullException.ThrowIfNull(cue);
        if (!HasCue(cue))
        {
            Log.Warning($"Sound cue \"{cue}\" does not exist; nothing was played.");
            OnUnknownCue(cue, volume);
            return default;
        }

        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            index = _voices.Count;
            _voices.Add(new Voice());
        }

        var voice = _voices[index];
        voice.Generation++;
        voice.State = VoiceState.Playing;
        voice.Cue = cue;
        var handle = new SoundHandle(index, voice.Generation);
        StartVoice(index, cue, volume);
        return handle;
    }

    public bool IsPlaying(SoundHandle handle) => Resolve(handle) is { State: VoiceState.Playing };

    public bool IsAlive(SoundHandle handle) => Resolve(handle) is not null;

    public void Pause(SoundHandle handle)
    {
        var voice = Resolve(handle);
        OnPauseRequested(handle, voice is not null);
        if (voice is { State: VoiceState.Playing })
        {
            voice.State = VoiceState.Paused;
            PauseVoice(handle.Voice);
        }
    }

    public void Resume(SoundHandle handle)
    {
        var voice = Resolve(handle);
        if (voice is { State: VoiceState.Paused })
        {
            voice.State = VoiceState.Playing;
            ResumeVoice(handle.Voice);
        }
    }

    public void Stop(SoundHandle handle)
    {
        var voice = Resolve(handle);
        OnStopRequested(handle, voice is not null);
        if (voice is not null)
        {
            StopVoice(handle.Voice);
            Release(handle.Voice);
        }
    }

    public void StopAll()
    {
        OnStopAllRequested();
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].State != VoiceState.Free)
            {
                StopVoice(i);
                Release(i);
            }
        }
    }

    /// <summary>Pauses every playing voice (the host's pause); <see cref="ResumeAll"/> resumes exactly those.</summary>
    public void PauseAll()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].State == VoiceState.Playing)
            {
                _voices[i].State = VoiceState.HeldByHost;
                PauseVoice(i);
            }
        }
    }

    public void ResumeAll()
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].State == VoiceState.HeldByHost)
            {
                _voices[i].State = VoiceState.Playing;
                ResumeVoice(i);
            }
        }
    }

    /// <summary>Called once a frame: frees the voices whose sound has run out.</summary>
    public void Update(double now)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].State == VoiceState.Playing && HasEnded(i, now))
            {
                Release(i);
            }
        }
    }

    protected string? CueOn(int voice) => voice < _voices.Count ? _voices[voice].Cue : null;

    protected abstract void StartVoice(int voice, string cue, float volume);

    protected abstract void PauseVoice(int voice);

    protected abstract void ResumeVoice(int voice);

    protected abstract void StopVoice(int voice);

    /// <summary>Whether the sound on a playing voice has run out by now.</summary>
    protected abstract bool HasEnded(int voice, double now);

    protected virtual void OnUnknownCue(string cue, float volume)
    {
    }

    protected virtual void OnPauseRequested(SoundHandle handle, bool alive)
    {
    }

    protected virtual void OnStopRequested(SoundHandle handle, bool alive)
    {
    }

    protected virtual void OnStopAllRequested()
    {
    }

    private Voice? Resolve(SoundHandle handle)
    {
        if (handle.IsEmpty || (uint)handle.Voice >= (uint)_voices.Count)
        {
            return null;
        }

        var voice = _voices[handle.Voice];
        return voice.Generation == handle.Generation && voice.State != VoiceState.Free ? voice : null;
    }

    private void Release(int index)
    {
        _voices[index].State = VoiceState.Free;
        _voices[index].Cue = null;
        _free.Push(index);
    }

    private enum VoiceState
    {
        Free,
        Playing,
        Paused,
        HeldByHost,
    }

    private sealed class Voice
    {
        public int Generation;
        public VoiceState State;
        public string? Cue;
    }
}
