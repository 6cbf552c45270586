namespace Hookwire.Signal;

/// <summary>The kick directions of switches and antennas: the four axes, in a fixed order, never turned.</summary>
internal static class KickDirections
{
    public static Vector3[] Axes() => [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];
}
