using System.Runtime.InteropServices;

namespace Hookwire.Platform;

/// <summary>
/// The colliders of one scene: ray queries and trigger contacts over a uniform grid in the x–y plane.
/// </summary>
/// <remarks>
/// Colliders are filed under the grid cells their world bounds cover, each cell keeping a copy of those bounds, and
/// re-filed lazily when their transform changes. A ray walks the cells it crosses in order and stops as soon as the
/// nearest hit lies before the next cell, so a query costs the same on a board of ten pieces or ten thousand.
/// Colliders spanning very many cells (a fader's screen-sized box) are kept in a short list that every query also
/// tests.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Grid cell edge in world units: about one board piece and its gap.</summary>
    public const float CellSize = 32f;

    private const int LargeColliderCells = 64;

    private readonly Engine _engine;
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<BoxCollider> _triggers = [];
    private readonly List<BoxCollider> _dirty = [];
    private readonly List<BoxCollider> _large = [];
    private readonly Dictionary<long, GridCell> _cells = [];

    // An emptied cell waits under its own place for the next collider there, with the room it grew to: a cell handed
    // to another place would have to grow again wherever bars crowd, on every load of the level.
    private readonly Dictionary<long, GridCell> _spareCells = [];

    // A board is bounded: over the cells that have been filed, up to MaxDenseCells of them, each cell is found by
    // its place in an array instead of by hashing. The table stays the record; the array mirrors what it holds there.
    private const int MaxDenseCells = 1 << 16;
    private GridCell?[] _dense = [];
    private int _denseX0;
    private int _denseY0;
    private int _denseWidth;
    private int _denseHeight;
    private HashSet<long> _overlaps = [];
    private HashSet<long> _overlapsNext = [];
    private readonly List<(BoxCollider Trigger, BoxCollider Other)> _begins = [];
    private readonly List<BoxCollider> _scratch = [];
    private int _stamp;

    // Goes up with anything that can change which colliders overlap which triggers: a collider filed, moved, switched
    // on or off, made a trigger or not, or an object entering or leaving the active tree. While it stands still
    // since the last search, the overlaps are those of then and no contact begins: a board at rest costs nothing.
    private long _contactsVersion;
    private long _contactsFound = -1;

    // What a remembered ray checks before it trusts itself (see RayMemo).
    private long _cellsMade;
    private int _largeVersion;

    // Goes up with any change to what any cell holds: while it stands, no remembered ray needs to look at its cells.
    private long _filingVersion;

    // The cells that have held a collider since the world was last emptied: a ray that leaves them meets nothing more.
    private int _filedX0 = int.MaxValue;
    private int _filedX1 = int.MinValue;
    private int _filedY0 = int.MaxValue;
    private int _filedY1 = int.MinValue;

    /// <summary>Reports of one trigger come by the other collider's creation; a collider meets a trigger once a step.</summary>
    private static readonly Comparison<(BoxCollider Trigger, BoxCollider Other)> ByOther = static (a, b) => a.Other.Id.CompareTo(b.Other.Id);

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>
    /// Whether ray queries see trigger colliders. Off by default: rays pass through killers and sensors, so they never
    /// stand first on a probe's way.
    /// </summary>
    public bool RaysHitTriggers { get; set; }

    public int ColliderCount => _colliders.Count;

    internal void Register(BoxCollider collider)
    {
        collider.World = this;
        collider.Id = _colliders.Count;
        _colliders.Add(collider);
        collider.BoundsDirty = true;
        _dirty.Add(collider);
        _contactsVersion++;
        OnTriggerChanged(collider);
    }

    internal void MarkDirty(BoxCollider collider)
    {
        _dirty.Add(collider);
        _contactsVersion++;
    }

    /// <summary>A collider was switched on or off, or objects entered or left the active tree.</summary>
    internal void ContactsMayChange() => _contactsVersion++;

    internal void OnTriggerChanged(BoxCollider collider)
    {
        _contactsVersion++;
        if (collider.IsTrigger)
        {
            if (!_triggers.Contains(collider))
            {
                // Keep triggers in creation order, so reports come in a fixed order.
                var at = _triggers.FindIndex(t => t.Id > collider.Id);
                _triggers.Insert(at < 0 ? _triggers.Count : at, collider);
            }
        }
        else
        {
            _triggers.Remove(collider);
        }
    }

    /// <summary>
    /// After a physics step: reports each collider that began to overlap a trigger since the last step, once per
    /// pair, to the components on the trigger's object. A pending report whose collider was switched off, or whose
    /// object went inactive, by an earlier report is dropped.
    /// </summary>
    internal void ReportContacts()
    {
        FindBegins();
        for (var i = 0; i < _begins.Count; i++)
        {
            var (trigger, other) = _begins[i];
            if (!trigger.IsQueryable || !other.IsQueryable)
            {
                continue;
            }

            var components = trigger.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.IsLive)
                {
                    _engine.CallTrigger(component, other);
                }

                if (!other.IsQueryable || !trigger.IsQueryable)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Takes every overlap that stands now as begun, without reporting it: a scene put back into a state it was in
    /// before (a copy of a board) must not feel the contacts it already had as new ones.
    /// </summary>
    /// <remarks>Overlaps that end later, and new ones, are reported as usual from the next physics step on.</remarks>
    public void AcceptContacts()
    {
        FindBegins();
        _begins.Clear();
    }

    /// <summary>Files the pairs that overlap now and lists, in report order, those that did not overlap before.</summary>
    private void FindBegins()
    {
        _begins.Clear();
        if (_contactsVersion == _contactsFound && _dirty.Count == 0)
        {
            return;
        }

        Flush();
        _overlapsNext.Clear();
        for (var t = 0; t < _triggers.Count; t++)
        {
            var trigger = _triggers[t];
            if (!trigger.IsQueryable || trigger.Degenerate)
            {
                continue;
            }

            var firstBegin = _begins.Count;
            Gather(trigger.MinX, trigger.MinY, trigger.MaxX, trigger.MaxY, _scratch);
            for (var i = 0; i < _scratch.Count; i++)
            {
                var other = _scratch[i];
                if (other == trigger || other.SceneObject == trigger.SceneObject || !other.IsQueryable
                    || !BoxCollider.Overlaps(trigger, other))
                {
                    continue;
                }

                var key = ((long)trigger.Id << 32) | (uint)other.Id;
                _overlapsNext.Add(key);
                if (!_overlaps.Contains(key))
                {
                    _begins.Add((trigger, other));
                }
            }

            // Report in a fixed order whatever the grid's filing order: by collider creation. A span sorted with a
            // cached comparison allocates nothing; a list sorted with a comparer object makes a delegate each time.
            if (_begins.Count - firstBegin > 1)
            {
                CollectionsMarshal.AsSpan(_begins)[firstBegin..].Sort(ByOther);
            }
        }

        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
        _contactsFound = _contactsVersion;
    }

    /// <summary>
    /// Empties the world for the next scene, keeping what its storage has grown to: the next level's colliders, cells
    /// and contacts fit without allocating. The colliders of the scene that leaves are cut off, so nothing they do
    /// later reaches the next scene's grid.
    /// </summary>
    internal void Clear()
    {
        foreach (var collider in _colliders)
        {
            collider.World = null;
        }

        foreach (var (key, cell) in _cells)
        {
            cell.Clear();
            _spareCells[key] = cell;
        }

        _colliders.Clear();
        _triggers.Clear();
        _cells.Clear();
        Array.Clear(_dense);
        _large.Clear();
        _largeVersion++;
        _filingVersion++;
        _dirty.Clear();
        _overlaps.Clear();
        _overlapsNext.Clear();
        _begins.Clear();
        _scratch.Clear();
        _contactsVersion++;
        (_filedX0, _filedX1, _filedY0, _filedY1) = (int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
        RaysHitTriggers = false;
    }
}
