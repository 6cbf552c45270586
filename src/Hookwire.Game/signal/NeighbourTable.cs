using Hookwire.Platform;

namespace Hookwire.Signal;

/// <summary>
/// The board's neighbour table: for each side a piece probes (its direction and reach, from where it stands), every
/// collider that side's line meets, nearest first, laid out in two flat arrays. A flood or a removal wave asks it
/// instead of walking the grid, and reads one entry of an array where a ray read the cells, their colliders and the
/// colliders' objects.
/// </summary>
/// <remarks>
/// <para>Pieces on a board stand still, so a side's line meets the same colliders press after press. The table holds
/// while the physics world has filed nothing anew and switched nothing on or off, and no component or object was
/// added or moved in the tree, since it was filled; the first ask after such a change empties it, and each side is
/// found again when it is next asked. What it keeps of a collider is only what those changes cover (its object, the
/// object's pieces, whether it is a trigger, whether it was in play); the layer, which a probe itself changes as it
/// goes, is read when asked.</para>
/// <para>The answer is the one a ray gives: the first collider the line meets that is in play, on a layer in the
/// mask, and not a trigger unless the world lets rays see triggers.</para>
/// <para>A table serves the scenes of one thread, as a board plays on one thread.</para>
/// </remarks>
internal sealed class NeighbourTable
{
    [ThreadStatic]
    private static NeighbourTable? _current;

    private readonly List<RayHit> _line = [];
    private Side[] _sides = new Side[64];
    private Met[] _met = new Met[64];
    private int _sideCount;
    private int _metCount;
    private PhysicsWorld? _world;
    private long _filing = -1;
    private long _contacts = -1;
    private int _shape = -1;

    public static NeighbourTable Current => _current ??= new NeighbourTable();

    /// <summary>How many sides the table holds now: each is one ray fewer at every later ask.</summary>
    public int SideCount => _sideCount;

    /// <summary>
    /// What <paramref name="prober"/>'s ray along <paramref name="directions"/>[<paramref name="i"/>] of
    /// <paramref name="length"/> touches first among the layers of <paramref name="mask"/>, or null; the side's place
    /// in the table is kept in <paramref name="sides"/>.
    /// </summary>
    public SceneObject? Find(SceneObject prober, ref ProbeSides sides, Vector3[] directions, int i, float length, int mask)
    {
        var m = First(prober, ref sides, directions, i, length, mask);
        return m < 0 ? null : _met[m].Object;
    }

    /// <summary>As <see cref="Find"/>, with the signal piece and the cable the object touched carries.</summary>
    public Neighbour FindPiece(SceneObject prober, ref ProbeSides sides, Vector3[] directions, int i, float length, int mask)
    {
        var m = First(prober, ref sides, directions, i, length, mask);
        if (m < 0)
        {
            return default;
        }

        ref readonly var met = ref _met[m];
        return new Neighbour(met.Object, met.Piece, met.Cable);
    }

    /// <summary>The number of the first collider of the side that counts now, or -1.</summary>
    private int First(SceneObject prober, ref ProbeSides sides, Vector3[] directions, int i, float length, int mask)
    {
        var world = prober.Scene.Physics;
        var at = SideOf(world, prober, ref sides, directions, i, length);
        ref readonly var side = ref _sides[at];
        var hitTriggers = world.RaysHitTriggers;
        for (var m = side.First; m < side.First + side.Count; m++)
        {
            ref readonly var met = ref _met[m];
            if (met.InPlay && (hitTriggers || !met.Trigger) && ((mask >> met.Object.Layer) & 1) != 0)
            {
                return m;
            }
        }

        return -1;
    }

    /// <summary>
    /// Fills every side of <paramref name="prober"/> along <paramref name="directions"/> that the table lacks, so
    /// that the first press or kick that asks them finds them: a piece learns its neighbours when the board starts.
    /// </summary>
    public void Learn(SceneObject prober, ref ProbeSides sides, Vector3[] directions, float length)
    {
        var world = prober.Scene.Physics;
        for (var i = 0; i < directions.Length; i++)
        {
            SideOf(world, prober, ref sides, directions, i, length);
        }
    }

    /// <summary>The number of the side asked for, filled now if the table lacks it.</summary>
    private int SideOf(PhysicsWorld world, SceneObject prober, ref ProbeSides sides, Vector3[] directions, int i, float length)
    {
        world.Settle(out var filing, out var contacts);
        var shape = prober.Scene.ShapeVersion;
        if (world != _world || filing != _filing || contacts != _contacts || shape != _shape)
        {
            Empty(world, filing, contacts, shape);
        }

        var direction = directions[i];
        var origin = prober.Position;
        ref var slot = ref sides.Slot(i, directions.Length);
        var at = slot - 1;
        if ((uint)at >= (uint)_sideCount || !_sides[at].Is(prober, direction, length, origin))
        {
            at = Fill(world, prober, direction, length, origin);
            slot = at + 1;
        }

        return at;
    }

    private void Empty(PhysicsWorld world, long filing, long contacts, int shape)
    {
        // Let go of what the table held: it may be a board that is unloaded next.
        Array.Clear(_sides, 0, _sideCount);
        Array.Clear(_met, 0, _metCount);
        _sideCount = 0;
        _metCount = 0;
        _world = world;
        _filing = filing;
        _contacts = contacts;
        _shape = shape;
    }

    private int Fill(PhysicsWorld world, SceneObject prober, Vector3 direction, float length, Vector3 origin)
    {
        var lengthSquared = direction.LengthSquared();
        var isRay = lengthSquared != 0f && float.IsFinite(lengthSquared) && length > 0f && float.IsFinite(length)
            && float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z);
        if (isRay)
        {
            world.Line(origin, direction / MathF.Sqrt(lengthSquared), length, _line);
        }
        else
        {
            // A zero or endless ray meets nothing.
            _line.Clear();
        }

        if (_sideCount == _sides.Length)
        {
            Array.Resize(ref _sides, _sideCount * 2);
        }

        while (_metCount + _line.Count > _met.Length)
        {
            Array.Resize(ref _met, _met.Length * 2);
        }

        var at = _sideCount++;
        ref var side = ref _sides[at];
        side.Prober = prober;
        side.Direction = direction;
        side.Length = length;
        side.Origin = origin;
        side.First = _metCount;
        side.Count = _line.Count;
        for (var i = 0; i < _line.Count; i++)
        {
            var c = _line[i].Collider;
            ref var met = ref _met[_metCount++];
            met.Object = c.SceneObject;
            met.Piece = met.Object.GetComponent<ISignalPiece>();
            met.Cable = met.Object.GetComponent<CableChecker>();
            met.Trigger = c.IsTrigger;
            met.InPlay = c.IsQueryable;
        }

        return at;
    }

    /// <summary>One side of a piece: whose, which way, how far, from where, and its colliders in the met array.</summary>
    private struct Side
    {
        public SceneObject Prober;
        public Vector3 Direction;
        public Vector3 Origin;
        public float Length;
        public int First;
        public int Count;

        public readonly bool Is(SceneObject prober, Vector3 direction, float length, Vector3 origin) =>
            Prober == prober && Direction == direction && Length == length && Origin == origin;
    }

    /// <summary>A collider a side's line meets, as it stood when the side was filled.</summary>
    private struct Met
    {
        public SceneObject Object;

        /// <summary>The object's first signal piece and its cable, found once: a removal wave needs them at every step.</summary>
        public ISignalPiece? Piece;
        public CableChecker? Cable;
        public bool Trigger;
        public bool InPlay;
    }

    /// <summary>What a probe touched first: its object, the object's first signal piece, and its cable.</summary>
    internal readonly record struct Neighbour(SceneObject? Object, ISignalPiece? Piece, CableChecker? Cable);
}
