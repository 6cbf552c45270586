namespace Hookwire.Platform;

/// <summary>
/// One loaded scene: its object tree, its components, its physics world and its timed routines.
/// Loading another scene replaces all of it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _physicsList = [];
    private readonly List<Component> _guiList = [];
    private readonly List<Component> _pendingCreate = [];
    private readonly List<Component> _pendingStart = [];
    private int _batchDepth;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;

        // The scene before this one left its world and its routine slots, emptied but grown to a level's needs: a
        // level loaded again runs its frames without growing them.
        (Physics, Routines) = engine.TakeSpareStorage() ?? (new PhysicsWorld(engine), new RoutineScheduler(engine));
    }

    public string Name { get; }

    public Engine Engine { get; }

    internal PhysicsWorld Physics { get; private set; }

    internal RoutineScheduler Routines { get; private set; }

    /// <summary>The scene's main camera: the first <see cref="Camera"/> component added to it.</summary>
    public Camera? MainCamera { get; private set; }

    /// <summary>
    /// The colour of the cover that this scene puts over its whole view in its start steps (a fader), or null for a
    /// scene that opens uncovered. A scene is drawn once before its start steps run, on the frame it was loaded in:
    /// a host covers it with this until then, so the new board never shows before its fader.
    /// </summary>
    public Color? OpeningCover { get; set; }

    /// <summary>Whether the scene's first start steps have run.</summary>
    public bool HasStarted { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Scene objects created in this scene (none is ever destroyed while the scene lives).</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Timed routines still waiting to resume.</summary>
    public int LiveRoutineCount => Routines.LiveCount;

    internal bool Unloaded { get; private set; }

    /// <summary>
    /// Bumped whenever a component is added or an object moves in the tree: the changes that alter whom an upward
    /// message reaches.
    /// </summary>
    internal int ShapeVersion { get; private set; }

    internal void ChangeShape() => ShapeVersion++;

    /// <summary>Creates a scene object at the root of the scene or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new SceneObject(this, name);
        ObjectCount++;
        _roots.Add(obj);
        if (parent is not null)
        {
            obj.SetParent(parent);
        }

        return obj;
    }

    /// <summary>
    /// Builds a copy of a template at a world position. The copy's creation steps run inside this call; its start
    /// steps run before its next frame or physics step.
    /// </summary>
    internal SceneObject Instantiate(Template template, Vector3 position, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        BeginBatch();
        SceneObject root;
        try
        {
            root = CreateObject(template.Name, parent);
            template.Build(root);
            root.Position = position;
        }
        finally
        {
            EndBatch();
        }

        return root;
    }

    /// <summary>The first active object with this name in tree order (roots in order, depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            var found = FindIn(_roots[i], name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the given kind in the scene, active or not, in tree order.</summary>
    public List<T> FindAll<T>(bool includeInactive = true)
        where T : class
    {
        var results = new List<T>();
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    private static SceneObject? FindIn(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FindIn(node.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth == 0)
        {
            RunPendingCreates();
        }
    }

    internal void Attach(SceneObject obj, Component component)
    {
        if (Unloaded)
        {
            throw new InvalidOperationException($"Scene \"{Name}\" has been replaced; nothing can be added to it.");
        }

        component.SceneObject = obj;
        obj.AddComponentInternal(component);
        ChangeShape();
        _components.Add(component);
        var hooks = CallbackTable.For(component.GetType());
        if (hooks.Frame)
        {
            _frameList.Add(component);
        }

        if (hooks.Physics)
        {
            _physicsList.Add(component);
        }

        if (hooks.Gui)
        {
            _guiList.Add(component);
        }

        switch (component)
        {
            case BoxCollider collider:
                Physics.Register(collider);
                break;
            case Camera camera when MainCamera is null:
                MainCamera = camera;
                break;
        }

        _pendingCreate.Add(component);
        if (_batchDepth == 0)
        {
            RunPendingCreates();
        }
    }

    private void RunPendingCreates()
    {
        // Creation steps may add components of their own; those join the end of the same pass.
        for (var i = 0; i < _pendingCreate.Count; i++)
        {
            var component = _pendingCreate[i];
            if (component.SceneObject.ActiveInHierarchy)
            {
                Activate(component);
            }
        }

        _pendingCreate.Clear();
    }

    /// <summary>Brings a component whose object is active up to date: created, enabled, queued for its start.</summary>
    private void Activate(Component component)
    {
        if (component.State == ComponentState.New)
        {
            component.MoveTo(ComponentState.Created);
            Engine.Call(component, CallbackKind.Create);
        }

        if (component.State is not (ComponentState.Created or ComponentState.Off) || !component.Enabled || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var starts = component.State == ComponentState.Created;
        component.MoveTo(starts ? ComponentState.StartDue : ComponentState.On);
        Engine.Call(component, CallbackKind.Enabled);

        // The enabled step may have switched it off again. A component switched off and on before its start ran is
        // in the list twice; the start runs at its first place, and the second finds it started.
        if (starts && component.State == ComponentState.StartDue)
        {
            _pendingStart.Add(component);
        }
    }

    private void Deactivate(Component component)
    {
        if (component.State is ComponentState.StartDue or ComponentState.On)
        {
            component.MoveTo(component.State == ComponentState.On ? ComponentState.Off : ComponentState.Created);
            Engine.Call(component, CallbackKind.Disabled);
        }
    }

    internal void OnEnabledChanged(Component component)
    {
        if (component is BoxCollider)
        {
            Physics.ContactsMayChange();
        }

        if (!component.SceneObject.ActiveInHierarchy || !component.IsCreated)
        {
            return;
        }

        if (component.Enabled)
        {
            Activate(component);
        }
        else
        {
            Deactivate(component);
        }
    }

    internal void UpdateActiveState(SceneObject obj)
    {
        var now = obj.ComputeActiveInHierarchy();
        if (now == obj.ActiveInHierarchy)
        {
            return;
        }

        obj.SetActiveInHierarchy(now);
        Physics.ContactsMayChange();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (now)
            {
                if (_batchDepth == 0 || components[i].State != ComponentState.New)
                {
                    Activate(components[i]);
                }
            }
            else
            {
                Deactivate(components[i]);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            UpdateActiveState(obj.GetChild(i));
        }
    }

    /// <summary>Runs the start steps that are due: before presses, before each physics step and before frame steps.</summary>
    internal void RunPendingStarts()
    {
        HasStarted = true;
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.State != ComponentState.StartDue)
            {
                continue;
            }

            component.MoveTo(ComponentState.On);
            Engine.Call(component, CallbackKind.Start);
        }

        _pendingStart.Clear();
    }

    internal void RunPhysicsSteps()
    {
        // Components added during the walk have not started; they join from the next step on.
        var count = _physicsList.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _physicsList[i];
            if (component.IsLive)
            {
                Engine.Call(component, CallbackKind.Physics);
            }
        }
    }

    internal void RunFrameSteps()
    {
        var count = _frameList.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _frameList[i];
            if (component.IsLive)
            {
                Engine.Call(component, CallbackKind.Frame);
            }
        }
    }

    internal void RunGui(IGui gui)
    {
        var count = _guiList.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _guiList[i];
            if (component.IsLive)
            {
                Engine.CallGui(component, gui);
            }
        }
    }

    internal void Unload()
    {
        Routines.Clear();
        for (var i = 0; i < _components.Count; i++)
        {
            Deactivate(_components[i]);
        }

        Unloaded = true;
        Physics.Clear();

        // The next scene takes the storage over; this one keeps empty stand-ins, so that a query or a routine started
        // through a reference to it reaches nothing live.
        Engine.KeepSpareStorage(Physics, Routines);
        Physics = new PhysicsWorld(Engine);
        Routines = new RoutineScheduler(Engine);
    }
}
