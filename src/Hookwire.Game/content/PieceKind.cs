namespace Hookwire.Content;

/// <summary>What a board cell holds.</summary>
public enum PieceKind
{
    Start,
    Cable,
    Triple,
    Switch,
    Antenna,
    Hook,
    Obstacle,
    Moving,
}
