using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// A generated board read back into arrays: the flood and the wave walked with the same guards, depth first, in the
/// same direction order, but with neighbours found by index instead of by ray and calls made directly. The least
/// such a walk can cost; the engine's figure beside it is what rays, messages and routines add.
/// </summary>
internal sealed class PlainBoard
{
    private static readonly (int X, int Y)[] Axes = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private readonly int _side;
    private readonly (int X, int Y)[][] _looks;
    private readonly bool[] _isSwitch;
    private readonly bool[] _guard;
    private readonly bool[] _probing;
    private readonly List<int>[] _lists;

    public PlainBoard(Scene scene, int side)
    {
        _side = side;
        var count = side * side;
        _looks = new (int, int)[count][];
        _isSwitch = new bool[count];
        _guard = new bool[count];
        _probing = new bool[count];
        _lists = new List<int>[count];
        foreach (var cable in scene.FindAll<CableChecker>())
        {
            Add(cable.SceneObject, cable.raycastDirection, isSwitch: false);
        }

        foreach (var piece in scene.FindAll<Switch>())
        {
            Add(piece.SceneObject, piece.raycastDirection, isSwitch: true);
        }
    }

    public int Reached { get; private set; }

    public void Reset()
    {
        Array.Clear(_guard);
        Array.Clear(_probing);
        foreach (var list in _lists)
        {
            list.Clear();
            list.Add(GeneratedBoard.Route);
        }

        Reached = 0;
    }

    /// <summary>The start piece's press: its one direction leads to cell (0, 0).</summary>
    public void Flood() => Hit(0);

    public void Wave(int from) => Kick(from, GeneratedBoard.Route);

    public int IndexOf(int x, int y) => (y * _side) + x;

    private void Hit(int i)
    {
        if (_guard[i])
        {
            return;
        }

        _guard[i] = true;
        _probing[i] = true;
        Reached++;
        foreach (var (dx, dy) in _looks[i])
        {
            var j = Neighbour(i, dx, dy);
            if (j >= 0 && !_probing[j])
            {
                Hit(j);
            }
        }

        _probing[i] = false;
    }

    private void Kick(int i, int n)
    {
        if (!_lists[i].Contains(n))
        {
            return;
        }

        _probing[i] = true;
        foreach (var (dx, dy) in _isSwitch[i] ? Axes : _looks[i])
        {
            var j = Neighbour(i, dx, dy);
            if (j >= 0 && !_probing[j])
            {
                Kick(j, n);
            }
        }

        _probing[i] = false;
        _lists[i].Remove(n);
        Reached++;
    }

    private int Neighbour(int i, int dx, int dy)
    {
        var x = (i % _side) + dx;
        var y = (i / _side) + dy;
        return x < 0 || y < 0 || x >= _side || y >= _side ? -1 : IndexOf(x, y);
    }

    private void Add(SceneObject piece, Vector3[] looks, bool isSwitch)
    {
        var i = IndexOf((int)MathF.Round(piece.Position.X / GeneratedBoard.Pitch), (int)MathF.Round(piece.Position.Y / GeneratedBoard.Pitch));
        _looks[i] = [.. looks.Select(d => ((int)d.X, (int)d.Y))];
        _isSwitch[i] = isSwitch;
        _lists[i] = [GeneratedBoard.Route];
    }
}
