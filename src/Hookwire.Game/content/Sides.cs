namespace Hookwire.Content;

/// <summary>Sides as world directions and grid steps. The order R, L, U, D is the order of the pieces' kick probes.</summary>
internal static class Sides
{
    public static readonly IReadOnlyList<Side> All = Array.AsReadOnly([Side.R, Side.L, Side.U, Side.D]);

    public static Vector3 Direction(Side side) => side switch
    {
        Side.R => new Vector3(1f, 0f, 0f),
        Side.L => new Vector3(-1f, 0f, 0f),
        Side.U => new Vector3(0f, 1f, 0f),
        _ => new Vector3(0f, -1f, 0f),
    };

    /// <summary>Row and column steps on the drawn grid, where rows grow downwards.</summary>
    public static (int Row, int Col) Step(Side side) => side switch
    {
        Side.R => (0, 1),
        Side.L => (0, -1),
        Side.U => (-1, 0),
        _ => (1, 0),
    };

    public static Side Opposite(Side side) => side switch
    {
        Side.R => Side.L,
        Side.L => Side.R,
        Side.U => Side.D,
        _ => Side.U,
    };

    /// <summary>A switch's quarter turn clockwise: right becomes down, down left, left up, up right.</summary>
    public static Side Clockwise(Side side) => side switch
    {
        Side.R => Side.D,
        Side.D => Side.L,
        Side.L => Side.U,
        _ => Side.R,
    };

    /// <summary>Rotation about z, in degrees, that turns local +x towards this side.</summary>
    public static float Angle(Side side) => side switch
    {
        Side.R => 0f,
        Side.U => 90f,
        Side.L => 180f,
        _ => 270f,
    };

    public static bool TryParse(string text, out Side side)
    {
        switch (text)
        {
            case "R":
                side = Side.R;
                return true;
            case "L":
                side = Side.L;
                return true;
            case "U":
                side = Side.U;
                return true;
            case "D":
                side = Side.D;
                return true;
            default:
                side = Side.R;
                return false;
        }
    }
}
