using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The host's pause: while any reason holds, the host runs no game frame, so routines, physics and the game's clock
/// stand still, and every sound that was playing is held through the mixer until the last reason goes.
/// </summary>
/// <remarks>
/// Keys held when the pause begins are let go in the game's input: a key released while the game does not look
/// would otherwise stay held for good (Escape, held, quits a level). A key still held after the pause counts again
/// from its next press.
/// </remarks>
public sealed class GamePause
{
    private readonly SoundMixer _mixer;
    private readonly InputState _input;
    private bool _focused;

    public GamePause(SoundMixer mixer, InputState input)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        ArgumentNullException.ThrowIfNull(input);
        _mixer = mixer;
        _input = input;
    }

    public PauseReasons Reasons { get; private set; }

    public bool Paused => Reasons != PauseReasons.None;

    public bool Has(PauseReasons reason) => (Reasons & reason) != 0;

    public void Set(PauseReasons reason, bool on)
    {
        var was = Paused;
        Reasons = on ? Reasons | reason : Reasons & ~reason;
        if (!was && Paused)
        {
            _mixer.PauseAll();
            _input.ReleaseAllKeys();
        }
        else if (was && !Paused)
        {
            _mixer.ResumeAll();
        }
    }

    public void Toggle(PauseReasons reason) => Set(reason, !Has(reason));

    /// <summary>
    /// Follows the window's keyboard focus: losing it pauses, getting it back leaves the pause to the player. A run
    /// nobody plays (a replay playing, a run set to close by itself) has no player to come back, so it plays on.
    /// </summary>
    /// <returns>Whether this look paused the game.</returns>
    public bool WatchFocus(bool focused, bool unattended)
    {
        var lost = _focused && !focused;
        _focused = focused;
        if (!lost || unattended || Has(PauseReasons.Focus))
        {
            return false;
        }

        Set(PauseReasons.Focus, true);
        return true;
    }
}
