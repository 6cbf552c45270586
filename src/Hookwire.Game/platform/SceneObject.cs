namespace Hookwire.Platform;

/// <summary>
/// A node of the scene tree: name, tag, layer, active flag, transform, parent, ordered children and components.
/// </summary>
/// <remarks>
/// Transforms compose as scale, then rotation (Euler angles in degrees, applied about z, then x, then y),
/// then translation, then the parent's transform. Rotations that are whole quarter turns about z use exact
/// sines and cosines, so a board turned by quarter turns keeps its positions exact.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private List<BoxCollider>? _colliders;
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31. Ray queries filter on it; a change is seen by the very next query.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of \"{Name}\" must be 0 to 31.");
            }

            _layer = value;
        }
    }

    /// <summary>Bumped each time the object leaves the active hierarchy; timed routines started before it end.</summary>
    internal int DeactivationEpoch { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => _parent;

    public int ChildCount => _children.Count;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    internal List<BoxCollider>? Colliders => _colliders;

    /// <summary>The upward messages this object has sent, with the receivers each reached (see <see cref="MessageRoute"/>).</summary>
    internal MessageRoute? Routes { get; set; }

    /// <summary>The rays this object's probes have cast, each remembered for the next time (see <see cref="RayMemo"/>).</summary>
    internal List<RayMemo>? RayMemos { get; set; }

    public SceneObject GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each kept in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = new Vector3(NormalizeAngle(value.X), NormalizeAngle(value.Y), NormalizeAngle(value.Z));
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position. Setting it moves the object so that its world position is the value given.</summary>
    public Vector3 Position
    {
        get => World.Translation;
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }

            if (!Matrix4x4.Invert(_parent.World, out var inverse))
            {
                throw new InvalidOperationException($"\"{Name}\" cannot be placed under a parent with zero scale.");
            }

            // Translation-only parents are the common case; keep them exact.
            var parentWorld = _parent.World;
            LocalPosition = IsTranslationOnly(parentWorld)
                ? value - parentWorld.Translation
                : Vector3.Transform(value, inverse);
        }
    }

    /// <summary>The local-to-world matrix (row vectors: world = local * World).</summary>
    public Matrix4x4 World
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix();
                _world = _parent is null ? local : local * _parent.World;
                _worldDirty = false;
            }

            return _world;
        }
    }

    /// <summary>Turns a direction from this object's local space into world space (no translation).</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        var rotation = Matrix4x4.Identity;
        for (var node = this; node is not null; node = node._parent)
        {
            rotation *= RotationMatrix(node._localEuler);
        }

        return Vector3.TransformNormal(local, rotation);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Scene.Attach(this, component);
        return component;
    }

    internal void AddComponentInternal(Component component)
    {
        _components.Add(component);
        if (component is BoxCollider collider)
        {
            (_colliders ??= []).Add(collider);
        }
    }

    internal int IndexOfComponent(Component component) => _components.IndexOf(component);

    /// <summary>The first component of the given kind on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The component of the given kind on this object or, failing that, on its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of the given kind on this object or below it, in tree order (depth first, parent first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var found = GetComponent<T>();
        if (found is not null)
        {
            return found;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of the given kind on this object and below it, in tree order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found)
            {
                results.Add(found);
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Moves this object under a new parent (null for the scene root), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.Scene != Scene)
            {
                throw new InvalidOperationException($"\"{Name}\" and \"{parent.Name}\" belong to different scenes.");
            }

            for (var node = parent; node is not null; node = node._parent)
            {
                if (node == this)
                {
                    throw new InvalidOperationException($"\"{Name}\" cannot be placed under its own descendant \"{parent.Name}\".");
                }
            }
        }

        if (_parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        Scene.ChangeShape();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
        }

        MarkWorldDirty();
        Scene.UpdateActiveState(this);
    }

    /// <summary>Sets the own active flag. Leaving the active hierarchy ends the timed routines hosted below.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Scene.UpdateActiveState(this);
    }

    internal bool ComputeActiveInHierarchy() => _activeSelf && (_parent is null || _parent._activeInHierarchy);

    internal void SetActiveInHierarchy(bool value)
    {
        if (!value && _activeInHierarchy)
        {
            DeactivationEpoch++;
        }

        _activeInHierarchy = value;
    }

    public override string ToString() => Name;

    private void MarkWorldDirty()
    {
        // A dirty node's subtree and colliders are already dirty: nothing can be clean below it.
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        if (_colliders is not null)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                _colliders[i].MarkBoundsDirty();
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldDirty();
        }
    }

    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateScale(_localScale) * RotationMatrix(_localEuler);
        m.Translation = _localPosition;
        return m;
    }

    internal static Matrix4x4 RotationMatrix(Vector3 euler)
    {
        if (euler.X == 0f && euler.Y == 0f)
        {
            var (sin, cos) = SinCosDegrees(euler.Z);
            return new Matrix4x4(
                cos, sin, 0f, 0f,
                -sin, cos, 0f, 0f,
                0f, 0f, 1f, 0f,
                0f, 0f, 0f, 1f);
        }

        const float toRadians = MathF.PI / 180f;
        return Matrix4x4.CreateFromQuaternion(
            Quaternion.CreateFromYawPitchRoll(euler.Y * toRadians, euler.X * toRadians, euler.Z * toRadians));
    }

    /// <summary>Sine and cosine of an angle in degrees, exact for whole quarter turns.</summary>
    internal static (float Sin, float Cos) SinCosDegrees(float degrees)
    {
        var a = NormalizeAngle(degrees);
        return a switch
        {
            0f => (0f, 1f),
            90f => (1f, 0f),
            180f => (0f, -1f),
            270f => (-1f, 0f),
            _ => (MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f)),
        };
    }

    internal static float NormalizeAngle(float degrees)
    {
        if (degrees is >= 0f and < 360f)
        {
            return degrees;
        }

        var a = degrees % 360f;
        if (a < 0f)
        {
            a += 360f;
        }

        // -1e-8 % 360 + 360 rounds to 360 in single precision.
        return a >= 360f ? 0f : a;
    }

    private static bool IsTranslationOnly(in Matrix4x4 m) =>
        m.M11 == 1f && m.M12 == 0f && m.M13 == 0f &&
        m.M21 == 0f && m.M22 == 1f && m.M23 == 0f &&
        m.M31 == 0f && m.M32 == 0f && m.M33 == 1f;
}
