namespace Hookwire.Signal;

/// <summary>
/// A piece of the signal network on the board: the start piece, a cable, a switch or an antenna. What every kind
/// keeps alike: the directions it probes, the routes it belongs to, how far its removal wave reaches, and the wave
/// itself. The board builder, the checker and the board's snapshot reach every kind through this.
/// </summary>
internal interface ISignalPiece
{
    /// <summary>What the network takes the piece for (<see cref="SignalRule"/>).</summary>
    SignalKind Kind { get; }

    /// <summary>The directions its signal probe looks along: its arms, a switch's as it stands turned.</summary>
    Vector3[] Directions { get; set; }

    /// <summary>The numbers of the routes that run through it; it goes with the last of them.</summary>
    List<int> DeleteList { get; set; }

    /// <summary>How far its kick probe looks for the next piece of a removal wave.</summary>
    float KickReach { get; }

    /// <summary>One step of a removal wave; returns when everything it reached has had its share.</summary>
    void Kick(int deleteNumber);
}
