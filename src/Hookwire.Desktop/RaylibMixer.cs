using System.Diagnostics;
using System.Runtime.InteropServices;
using Hookwire.Platform;
using Raylib_cs;

namespace Hookwire.Desktop;

/// <summary>
/// The engine's sound mixer on the window's audio device. Each cue is rendered once at start-up; a cue that plays
/// once is a sound with an alias per voice, so the same cue can overlap itself; a looping cue ("roll") is a stream
/// per voice that loops seamlessly until it is stopped.
/// </summary>
/// <remarks>
/// Without an audio device (no sound server, no card) the mixer runs silent: one warning is logged, every cue is
/// still known, and its voices end after the cue's length of unpaused play, so the game behaves as with sound.
/// Call <see cref="Pump"/> once a frame: it keeps the looping streams fed and applies the mute.
/// A game that starts muted opens no device at all until the player turns the sound on: the sound libraries probing
/// for a device hold a few megabytes and start-up time for a game that may never make a sound.
/// </remarks>
internal sealed unsafe class RaylibMixer : SoundMixer, IDisposable
{
    private readonly Dictionary<string, Cue> _cues = new(StringComparer.Ordinal);
    private readonly List<VoiceSlot> _voices = [];
    private readonly Dictionary<string, Sound> _hostSounds = new(StringComparer.Ordinal);
    private readonly List<Fade> _fades = [];
    private Func<double> _clock = static () => 0d;
    private float _appliedMaster = 1f;

    private readonly EngineLog _log;

    /// <summary>Renders the cues again for a device opened late; null once a device was tried.</summary>
    private Func<IReadOnlyList<CueSound>>? _openLater;

    private RaylibMixer(EngineLog log, bool device)
        : base(log)
    {
        _log = log;
        HasDevice = device;
    }

    /// <summary>Whether sound reaches a device; false means the game plays silent.</summary>
    public bool HasDevice { get; private set; }

    /// <summary>Whether the device waits for the sound to be turned on before it is tried.</summary>
    public bool DeviceWaits => _openLater is not null;

    /// <summary>Opens the audio device (or goes silent with one warning) and loads every cue.</summary>
    public static RaylibMixer Open(EngineLog log, IReadOnlyList<CueSound> cues, bool tryDevice = true)
    {
        var mixer = OpenUnannounced(log, cues, tryDevice);
        mixer.Announce();
        return mixer;
    }

    /// <summary>
    /// Opens the audio device and loads every cue, and logs nothing: start-up does this on a worker while the window
    /// opens, since a sound server can take tens of milliseconds to answer, and the log is written on the window's
    /// thread, by <see cref="Announce"/>.
    /// </summary>
    /// <remarks>
    /// The window library has one log level for the window and the device: while the device starts, only errors of
    /// the window's opening are printed as well.
    /// </remarks>
    /// <param name="openLater">
    /// Given, the device is not opened now but by the first <see cref="Pump"/> with the sound on, which loads the
    /// cues this gives: meanwhile the cues play silent by their lengths, and their samples are not kept.
    /// </param>
    public static RaylibMixer OpenUnannounced(EngineLog log, IReadOnlyList<CueSound> cues, bool tryDevice = true, Func<IReadOnlyList<CueSound>>? openLater = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(cues);
        var device = tryDevice && openLater is null && OpenDevice();
        var mixer = new RaylibMixer(log, device) { _openLater = tryDevice ? openLater : null };
        foreach (var cue in cues)
        {
            mixer.Load(cue);
        }

        if (device)
        {
            mixer.LoadHostSounds();
        }

        return mixer;
    }

    private static bool OpenDevice()
    {
        AlsaQuiet.Apply();
        // The device's own complaints would repeat ours; keep only its errors while it starts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        var device = Raylib.IsAudioDeviceReady();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return device;
    }

    private void LoadHostSounds()
    {
        MixLimiter.Attach();
        foreach (var sound in HostSounds.Render(GameScenes.SampleRate))
        {
            LoadHostSound(sound);
        }
    }

    /// <summary>
    /// The device of a game that started muted, opened once the sound is turned on: the cues are loaded on it, and a
    /// loop that runs meanwhile (a hook rolling) is heard from here on.
    /// </summary>
    private void OpenLate(Func<IReadOnlyList<CueSound>> render)
    {
        _openLater = null;
        HasDevice = OpenDevice();
        if (!HasDevice)
        {
            Announce();
            return;
        }

        foreach (var cue in render())
        {
            if (_cues.TryGetValue(cue.Name, out var entry))
            {
                LoadOnDevice(entry, cue);
            }
        }

        LoadHostSounds();
        foreach (var slot in _voices)
        {
            if (slot.Cue is { Loop: true } loop && !slot.IsMusic)
            {
                Sound(slot, loop);
                if (!slot.Running && slot.IsMusic)
                {
                    Raylib.PauseMusicStream(slot.Music);
                }
            }
        }
    }

    /// <summary>Says in the log, once, that the game plays silent when no device could be opened.</summary>
    public void Announce()
    {
        if (!HasDevice && !DeviceWaits)
        {
            _log.Warning("No audio device could be opened; the game plays silent.");
        }
    }

    /// <summary>The clock that silent voices time their cues by (the engine's).</summary>
    public void UseClock(Func<double> clock) => _clock = clock ?? throw new ArgumentNullException(nameof(clock));

    public override bool HasCue(string cue) => _cues.ContainsKey(cue);

    public void Pump()
    {
        if (_openLater is { } render && !Muted)
        {
            OpenLate(render);
        }

        if (!HasDevice)
        {
            return;
        }

        ApplyMute();
        FadeOutStopped();
        foreach (var v in _voices)
        {
            if (v.IsMusic && v.Running)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
        }
    }

    /// <summary>The player's master volume, 0 to 1; mute leaves it as it is for when the sound comes back.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Mute and the volume are the device's master volume, so sounds keep their own volumes.</summary>
    private void ApplyMute()
    {
        var master = Muted ? 0f : Math.Clamp(Volume, 0f, 1f);
        if (HasDevice && master != _appliedMaster)
        {
            _appliedMaster = master;
            Raylib.SetMasterVolume(master);
        }
    }

    /// <summary>How long a sound that is stopped while it plays takes to fall silent, in seconds.</summary>
    public const double StopFade = 0.1d;

    /// <summary>
    /// Lowers each stopped sound a little each frame and lets it go once silent: a rolling hum or a tune cut off
    /// mid-wave would otherwise drop from its level to nothing in one sample, a click at every level's end.
    /// </summary>
    private void FadeOutStopped()
    {
        var now = Stopwatch.GetTimestamp();
        for (var i = _fades.Count - 1; i >= 0; i--)
        {
            var fade = _fades[i];
            var left = 1d - (Stopwatch.GetElapsedTime(fade.Since, now).TotalSeconds / StopFade);
            if (left <= 0d || (!fade.Slot.IsMusic && !Raylib.IsSoundPlaying(fade.Slot.Alias)))
            {
                Unload(fade.Slot);
                _fades.RemoveAt(i);
                continue;
            }

            var volume = (float)(fade.Volume * left);
            if (fade.Slot.IsMusic)
            {
                Raylib.SetMusicVolume(fade.Slot.Music, volume);
                Raylib.UpdateMusicStream(fade.Slot.Music);
            }
            else
            {
                Raylib.SetSoundVolume(fade.Slot.Alias, volume);
            }
        }
    }

    private void Load(CueSound cue)
    {
        var entry = new Cue(cue);
        if (HasDevice)
        {
            LoadOnDevice(entry, cue);
        }

        _cues[cue.Name] = entry;
    }

    private static void LoadOnDevice(Cue entry, CueSound cue)
    {
        if (cue.Samples.Length > 0)
        {
            var wav = WavEncoder.Encode(cue.Samples, cue.SampleRate);
            if (cue.Loop)
            {
                // A stream reads its file as it plays, so the bytes must stay put for the mixer's whole life.
                entry.Data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(entry.Data, wav.Length));
                entry.DataLength = wav.Length;
            }
            else
            {
                var wave = Raylib.LoadWaveFromMemory(".wav", wav);
                entry.Sound = Raylib.LoadSoundFromWave(wave);
                entry.HasSound = Raylib.IsSoundValid(entry.Sound);
                Raylib.UnloadWave(wave);
            }
        }
    }

    private void LoadHostSound(CueSound sound)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(sound.Samples, sound.SampleRate));
        var loaded = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (Raylib.IsSoundValid(loaded))
        {
            _hostSounds[sound.Name] = loaded;
        }
    }

    /// <summary>
    /// Plays one of the host's own sounds (<see cref="HostSounds"/>) straight on the device: not a cue of the game,
    /// so the game's mixer and its records never see it. Silent without a device or while muted.
    /// </summary>
    public void PlayHostSound(string name)
    {
        if (HasDevice && !Muted && _hostSounds.TryGetValue(name, out var sound))
        {
            Raylib.PlaySound(sound);
        }
    }

    private VoiceSlot Slot(int voice)
    {
        while (_voices.Count <= voice)
        {
            _voices.Add(new VoiceSlot());
        }

        return _voices[voice];
    }

    protected override void StartVoice(int voice, string cue, float volume)
    {
        var slot = Slot(voice);
        Stop(slot);
        var entry = _cues[cue];
        slot.Cue = entry;
        slot.Volume = Math.Clamp(volume, 0f, 1f);
        slot.PlayedBefore = 0d;
        slot.Since = _clock();
        slot.Running = true;
        if (!HasDevice)
        {
            return;
        }

        // A game muted before its first sound must not let that sound's first moment through.
        ApplyMute();
        Sound(slot, entry);
    }

    /// <summary>Starts the cue's sound on the device for the voice, at the voice's volume.</summary>
    private static void Sound(VoiceSlot slot, Cue entry)
    {
        if (entry.Sound.FrameCount > 0 && entry.HasSound)
        {
            slot.Alias = Raylib.LoadSoundAlias(entry.Sound);
            slot.HasAlias = true;
            Raylib.SetSoundVolume(slot.Alias, slot.Volume);
            Raylib.PlaySound(slot.Alias);
        }
        else if (entry.Data is not null)
        {
            slot.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)NativeStrings.Wav, entry.Data, entry.DataLength);
            if (Raylib.IsMusicValid(slot.Music))
            {
                slot.IsMusic = true;
                slot.Music.Looping = true;
                Raylib.SetMusicVolume(slot.Music, slot.Volume);
                Raylib.PlayMusicStream(slot.Music);
            }
        }
    }

    protected override void PauseVoice(int voice)
    {
        var slot = Slot(voice);
        if (slot.Running)
        {
            slot.PlayedBefore += _clock() - slot.Since;
            slot.Running = false;
        }

        if (slot.HasAlias)
        {
            Raylib.PauseSound(slot.Alias);
        }
        else if (slot.IsMusic)
        {
            Raylib.PauseMusicStream(slot.Music);
        }
    }

    protected override void ResumeVoice(int voice)
    {
        var slot = Slot(voice);
        if (!slot.Running)
        {
            slot.Since = _clock();
            slot.Running = true;
        }

        if (slot.HasAlias)
        {
            Raylib.ResumeSound(slot.Alias);
        }
        else if (slot.IsMusic)
        {
            Raylib.ResumeMusicStream(slot.Music);
        }
    }

    protected override void StopVoice(int voice)
    {
        Stop(Slot(voice));
    }

    /// <summary>
    /// Ends a voice's part in the game at once; what it was playing hands over to a short fade, unless it was
    /// paused (and so silent already) or there is no device.
    /// </summary>
    private void Stop(VoiceSlot slot)
    {
        var sounding = slot.Running && HasDevice && (slot.HasAlias || slot.IsMusic);
        slot.Running = false;
        if (!sounding)
        {
            Unload(slot);
            return;
        }

        var handed = new VoiceSlot { Alias = slot.Alias, HasAlias = slot.HasAlias, Music = slot.Music, IsMusic = slot.IsMusic };
        _fades.Add(new Fade(handed, slot.Volume, Stopwatch.GetTimestamp()));
        slot.HasAlias = false;
        slot.IsMusic = false;
        slot.Cue = null;
    }

    protected override bool HasEnded(int voice, double now)
    {
        var slot = Slot(voice);
        if (slot.Cue is null || slot.Cue.Loop)
        {
            return false;
        }

        if (slot.HasAlias)
        {
            return !Raylib.IsSoundPlaying(slot.Alias);
        }

        return slot.PlayedBefore + (slot.Running ? now - slot.Since : 0d) >= slot.Cue.Duration;
    }

    private static void Unload(VoiceSlot slot)
    {
        if (slot.HasAlias)
        {
            Raylib.StopSound(slot.Alias);
            Raylib.UnloadSoundAlias(slot.Alias);
            slot.HasAlias = false;
        }

        if (slot.IsMusic)
        {
            Raylib.StopMusicStream(slot.Music);
            Raylib.UnloadMusicStream(slot.Music);
            slot.IsMusic = false;
        }

        slot.Cue = null;
    }

    public void Dispose()
    {
        foreach (var slot in _voices)
        {
            Unload(slot);
        }

        foreach (var fade in _fades)
        {
            Unload(fade.Slot);
        }

        _fades.Clear();

        foreach (var cue in _cues.Values)
        {
            if (cue.HasSound)
            {
                Raylib.UnloadSound(cue.Sound);
                cue.HasSound = false;
            }

            if (cue.Data is not null)
            {
                NativeMemory.Free(cue.Data);
                cue.Data = null;
            }
        }

        foreach (var sound in _hostSounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _hostSounds.Clear();
        if (HasDevice)
        {
            MixLimiter.Detach();
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>A loaded cue: the device holds its samples, so only its length and whether it loops stay here.</summary>
    private sealed class Cue(CueSound source)
    {
        public bool Loop { get; } = source.Loop;

        public double Duration { get; } = source.Duration;

        public Sound Sound;
        public bool HasSound;
        public byte* Data;
        public int DataLength;
    }

    /// <summary>A stopped sound on its way to silence, from the volume it played at.</summary>
    private sealed record Fade(VoiceSlot Slot, float Volume, long Since);

    private sealed class VoiceSlot
    {
        public Cue? Cue;
        public Sound Alias;
        public bool HasAlias;
        public Music Music;
        public bool IsMusic;
        public float Volume = 1f;
        public double PlayedBefore;
        public double Since;
        public bool Running;
    }

    /// <summary>The file-type tag the stream loader wants, kept as a native string for the mixer's life.</summary>
    private static class NativeStrings
    {
        public static readonly nint Wav = Marshal.StringToHGlobalAnsi(".wav");
    }
}
