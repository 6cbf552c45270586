using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Bench;

/// <summary>
/// A generated board read back into arrays: the flood and the wave as a plain breadth-first walk over the same graph
/// (each piece's directions, a switch's wave along the four axes), with neighbours found by index instead of by ray
/// and no messages, routines or fades. The floor such a walk stands on; the game's figure beside it is what the
/// rules' order, rays, messages and routines add.
/// </summary>
internal sealed class PlainBoard
{
    private static readonly (int X, int Y)[] Axes = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private readonly int _side;
    private readonly (int X, int Y)[][] _looks;
    private readonly bool[] _isSwitch;
    private readonly bool[] _seen;
    private readonly List<int>[] _lists;
    private readonly Queue<int> _queue;

    public PlainBoard(Scene scene, int side)
    {
        _side = side;
        var count = side * side;
        _looks = new (int, int)[count][];
        _isSwitch = new bool[count];
        _seen = new bool[count];
        _lists = new List<int>[count];
        _queue = new Queue<int>(count);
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
        Array.Clear(_seen);
        foreach (var list in _lists)
        {
            list.Clear();
            list.Add(GeneratedBoard.Route);
        }

        Reached = 0;
    }

    /// <summary>The start piece's press: its one direction leads to cell (0, 0).</summary>
    public void Flood() => Walk(0, wave: false);

    public void Wave(int from) => Walk(from, wave: true);

    public int IndexOf(int x, int y) => (y * _side) + x;

    private void Walk(int from, bool wave)
    {
        _seen[from] = true;
        _queue.Enqueue(from);
        while (_queue.TryDequeue(out var i))
        {
            Reached++;
            if (wave)
            {
                _lists[i].Remove(GeneratedBoard.Route);
            }

            foreach (var (dx, dy) in wave && _isSwitch[i] ? Axes : _looks[i])
            {
                var j = Neighbour(i, dx, dy);
                if (j >= 0 && !_seen[j])
                {
                    _seen[j] = true;
                    _queue.Enqueue(j);
                }
            }
        }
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
