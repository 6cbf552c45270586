using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// An antenna group, on an object above its antennas: relays a signal or a removal wave to every active antenna on
/// its object and below, in tree order. As an ancestor it also receives every "Hit" sent to one of them, after the
/// antenna itself, and then relays it again.
/// </summary>
internal sealed class AntenasControl : Component, IHitReceiver
{
    private readonly List<Antena> _found = [];
    private Antena[] antenas = [];
    internal bool block;
    internal bool block2;

    /// <summary>Relays the signal; a relay's own calls that come back to the group while it runs return at once.</summary>
    public void Hit() => SignalSpread.Current.Hit(this);

    Routine? IHitReceiver.Hit()
    {
        Hit();
        return null;
    }

    /// <summary>Relays a removal wave, as <see cref="Hit"/> relays the signal.</summary>
    public void Kick(int n) => SignalSpread.Current.Kick(this, n);

    /// <summary>The active antennas of the group now: faded-out ones are left out.</summary>
    internal Antena[] FindAntenas()
    {
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        antenas = [.. _found];
        return antenas;
    }
}
