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
internal sealed partial class PhysicsWorld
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

    // Goes up with anything but a move that can change which colliders overlap which triggers: a collider filed,
    // switched on or off, made a trigger or not, or an object entering or leaving the active tree. Such a change
    // searches every trigger again. While it stands still since the last search, only the pairs of the colliders
    // that moved can have changed (none on a board at rest), and only those are searched again.
    private long _contactsVersion;
    private long _contactsFound = -1;

    // The colliders re-filed since the last contact search, each once (marked by collider id with the search's
    // number), whether a contact search or a ray query re-filed them.
    private readonly List<BoxCollider> _moved = [];
    private int[] _movedMark = [];
    private int _contactSearch = 1;
    private readonly List<long> _dropped = [];

    // Past this many moved colliders, searching every trigger costs no more than searching around each of them.
    private const int MostMovedForPartialSearch = 16;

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

    /// <summary>Triggers are kept in creation order, so the whole search reports by trigger id, then by the other's.</summary>
    private static readonly Comparison<(BoxCollider Trigger, BoxCollider Other)> ByTriggerThenOther = static (a, b) =>
        a.Trigger.Id != b.Trigger.Id ? a.Trigger.Id.CompareTo(b.Trigger.Id) : a.Other.Id.CompareTo(b.Other.Id);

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

    internal void MarkDirty(BoxCollider collider) => _dirty.Add(collider);

    /// <summary>Remembers a collider the grid has just re-filed, for the next contact search.</summary>
    private void NoteMoved(BoxCollider collider)
    {
        if (collider.Id >= _movedMark.Length)
        {
            Array.Resize(ref _movedMark, Math.Max(_colliders.Count, 2 * _movedMark.Length));
        }

        if (_movedMark[collider.Id] != _contactSearch)
        {
            _movedMark[collider.Id] = _contactSearch;
            _moved.Add(collider);
        }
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
        Flush();
        if (_contactsVersion == _contactsFound && _moved.Count <= MostMovedForPartialSearch && !_moved.Exists(static c => c.InLargeList))
        {
            if (_moved.Count > 0)
            {
                FindBeginsOfMoved();
            }
        }
        else
        {
            FindAllBegins();
        }

        _moved.Clear();
        _contactSearch++;
        _contactsFound = _contactsVersion;
    }

    /// <summary>Whether a trigger and another collider overlap as contacts count it: both in play, on two objects.</summary>
    private static bool InContact(BoxCollider trigger, BoxCollider other) =>
        other != trigger && other.SceneObject != trigger.SceneObject && trigger.IsTrigger && trigger.IsQueryable
        && !trigger.Degenerate && other.IsQueryable && BoxCollider.Overlaps(trigger, other);

    /// <summary>
    /// Searches again only the pairs that hold a collider that moved, as a trigger or as the other: every other pair
    /// stands as it stood, since nothing else changed. The beginnings come in the order the whole search gives them:
    /// by trigger, then by the other collider's creation.
    /// </summary>
    private void FindBeginsOfMoved()
    {
        if (_movedMark.Length < _colliders.Count)
        {
            Array.Resize(ref _movedMark, _colliders.Count);
        }

        // The pairs of the moved colliders are found again below; those found no more have ended.
        _dropped.Clear();
        foreach (var key in _overlaps)
        {
            if (_movedMark[(int)(key >> 32)] == _contactSearch || _movedMark[(int)(uint)key] == _contactSearch)
            {
                _dropped.Add(key);
            }
        }

        foreach (var key in _dropped)
        {
            _overlaps.Remove(key);
        }

        for (var m = 0; m < _moved.Count; m++)
        {
            var moved = _moved[m];
            Gather(moved.MinX, moved.MinY, moved.MaxX, moved.MaxY, _scratch);
            for (var i = 0; i < _scratch.Count; i++)
            {
                var near = _scratch[i];
                if (moved.IsTrigger)
                {
                    Pair(moved, near);
                }

                // A pair of two moved colliders is found from each side; the set keeps it once.
                if (near.IsTrigger)
                {
                    Pair(near, moved);
                }
            }
        }

        if (_begins.Count > 1)
        {
            CollectionsMarshal.AsSpan(_begins).Sort(ByTriggerThenOther);
        }
    }

    private void Pair(BoxCollider trigger, BoxCollider other)
    {
        if (!InContact(trigger, other))
        {
            return;
        }

        var key = ((long)trigger.Id << 32) | (uint)other.Id;
        if (_overlaps.Add(key) && !_dropped.Contains(key))
        {
            _begins.Add((trigger, other));
        }
    }

    /// <summary>The whole search: every trigger in play against the colliders filed around it.</summary>
    private void FindAllBegins()
    {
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
                if (!InContact(trigger, other))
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
        _moved.Clear();
        _contactSearch++;
        _contactsVersion++;
        (_filedX0, _filedX1, _filedY0, _filedY1) = (int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
        RaysHitTriggers = false;
    }
}
