namespace Hookwire.Platform;

/// <summary>
/// Plays animation clips on its object as a visual pose the renderer applies on top of the object's transform and
/// tint. The pose never changes the object's own transform or colour, so game rules never see an animation.
/// </summary>
public abstract class ClipPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;

    /// <summary>The clip that <see cref="Play()"/> plays.</summary>
    internal AnimationClip? DefaultClip { get; set; }

    public bool IsPlaying => _current is not null && (_current.Loop || _time < _current.Duration);

    /// <summary>The pose to draw this frame; the rest pose before any clip was played.</summary>
    public Keyframe Pose { get; private set; } = Keyframe.Rest(0f);

    /// <summary>Names of the clips played so far, oldest first (what tests and the checker look at).</summary>
    public List<string> History { get; } = [];

    internal void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Plays the own clip from its start.</summary>
    public void Play()
    {
        if (DefaultClip is null)
        {
            Engine.Log.Warning($"\"{SceneObject.Name}\" has no clip of its own to play.");
            return;
        }

        Begin(DefaultClip);
    }

    /// <summary>Plays a named clip from its start; an unknown name logs a warning and keeps the current pose.</summary>
    public void Play(string clipName)
    {
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            if (DefaultClip?.Name == clipName)
            {
                clip = DefaultClip;
            }
            else
            {
                History.Add(clipName);
                Engine.Log.Warning($"\"{SceneObject.Name}\" has no clip \"{clipName}\".");
                return;
            }
        }

        Begin(clip);
    }

    private void Begin(AnimationClip clip)
    {
        _current = clip;
        _time = 0f;
        History.Add(clip.Name);
        Pose = clip.Sample(0f);
    }

    protected override void OnFrame()
    {
        if (_current is null)
        {
            return;
        }

        _time += Engine.DeltaTime;
        Pose = _current.Sample(_time);
    }
}
