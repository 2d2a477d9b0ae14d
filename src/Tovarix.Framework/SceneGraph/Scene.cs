namespace Tovarix.Framework.SceneGraph;

/// <summary>
/// The scene graph and its frame. One frame (<see cref="Update"/>) runs, in this order:
/// pending Start calls; press events on colliders; Update of every enabled component in creation order;
/// due routines; destruction of what was destroyed during the frame.
/// Every callback runs inside a guard: an exception is logged and the frame goes on.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private readonly PointerDispatcher _pointer;
    private bool _componentsChanged;
    // What a frame walks: the components not started yet and those with an Update of their own, in creation
    // order. An idle game has thousands of components and a handful that update; walking all of them (and
    // each one's parents to see whether it is active) every frame was most of an idle frame's cost.
    private Component[] _unstarted = Array.Empty<Component>();
    private Component[] _updating = Array.Empty<Component>();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdatesByType = new();

    internal Scene(Runtime runtime)
    {
        Runtime = runtime;
        Routines = new RoutineRunner(this);
        _pointer = new PointerDispatcher(this);
    }

    public Runtime Runtime { get; }

    /// <summary>The camera found last by <see cref="Camera.Main"/>, kept so per-frame lookups stay cheap.</summary>
    internal Camera? MainCamera { get; set; }
    public IReadOnlyList<GameObject> Roots => _roots;
    internal RoutineRunner Routines { get; }

    /// <summary>Grows whenever something visible may have changed; the host redraws when it moved.</summary>
    public long Version { get; private set; }

    /// <summary>Also the check that the picture changes on the frame's thread only: every visible setter comes here.</summary>
    public void MarkChanged()
    {
        Runtime.CheckMainThread("The scene");
        Version++;
    }

    /// <summary>The topmost pressable object at the pointer now, enabled or not; null when there is none.</summary>
    public GameObject? Hovered => _pointer.Hovered;

    /// <summary>The object a press at this screen point would go to now (the topmost enabled collider there), or null.</summary>
    public GameObject? PressTargetAt(System.Numerics.Vector2 screen) => _pointer.TargetAt(screen);

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        Runtime.CheckMainThread("The scene");
        var go = new GameObject(this, name);
        go.SetParentInitial(parent);
        MarkChanged();
        return go;
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void Attach(GameObject go, Component component)
    {
        Runtime.CheckMainThread(component.GetType().Name);
        component.GameObject = go;
        go.AttachComponent(component);
        _components.Add(component);
        _componentsChanged = true;
        MarkChanged();
        if (go.ActiveInHierarchy) Wake(component);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c.Awake);
        }
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.EnabledNotified)
        {
            c.EnabledNotified = true;
            Guard(c.OnEnable);
        }
    }

    private void Sleep(Component c)
    {
        if (!c.EnabledNotified) return;
        c.EnabledNotified = false;
        Guard(c.OnDisable);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        MarkChanged();
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) Wake(c); else Sleep(c);
    }

    internal void HierarchyActivationChanged(GameObject root, bool active)
    {
        // Copy first: callbacks may change the hierarchy.
        var list = root.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in list)
        {
            if (c.IsDestroyed) continue;
            if (active && c.GameObject.ActiveInHierarchy) Wake(c);
            else if (!active) Sleep(c);
        }
    }

    /// <summary>Runs one frame of the scene.</summary>
    public void Update()
    {
        if (_componentsChanged)
        {
            _unstarted = _components.FindAll(c => !c.Started).ToArray();
            _updating = _components.FindAll(HasOwnUpdate).ToArray();
            _componentsChanged = false;
        }

        // Calls are guarded inline rather than through Guard(Action): a delegate per component per frame
        // would be garbage on every frame of an idle game.
        if (_unstarted.Length > 0)
        {
            var started = false;
            foreach (var c in _unstarted)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                started = true;
                try { c.Start(); }
                catch (Exception e) { Runtime.Log.Exception(e); }
            }
            // Those still inactive wait for a later frame.
            if (started) _unstarted = Array.FindAll(_unstarted, c => !c.Started);
        }

        _pointer.Dispatch();

        foreach (var c in _updating)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { Runtime.Log.Exception(e); }
        }

        Routines.Step();
        FlushDestroyed();
        NextUpdateDue = FindNextDue();
    }

    /// <summary>
    /// After a frame, when the scene next has work of its own, in game-clock seconds: at or before
    /// <see cref="Timing.GameClock.Time"/> for the very next frame, infinity when only input or another
    /// thread's request wakes it, NaN when some component cannot say (see <see cref="Component.NextUpdateDue"/>).
    /// </summary>
    public double NextUpdateDue { get; private set; } = double.NaN;

    /// <summary>After a frame, the first component that could not say when its next work is due, or null: what keeps a still scene at the idle rate.</summary>
    public Component? UnscheduledComponent { get; private set; }

    private double FindNextDue()
    {
        UnscheduledComponent = null;
        var now = Runtime.Clock.Time;
        // Components added during the frame start in the next one.
        if (_componentsChanged) return now;
        foreach (var c in _unstarted)
            if (!c.Started && c.IsActiveAndEnabled) return now;
        var due = Routines.NextDue(now);
        foreach (var c in _updating)
        {
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            double next;
            try { next = c.NextUpdateDue; }
            catch (Exception e) { Runtime.Log.Exception(e); next = double.NaN; }
            if (double.IsNaN(next))
            {
                UnscheduledComponent = c;
                return double.NaN;
            }
            if (next < due) due = next;
        }
        return due;
    }

    /// <summary>Whether components of this type override <see cref="Component.Update"/>: the others need no call.</summary>
    private static bool HasOwnUpdate(Component component)
    {
        // Component's own annotation keeps every component type's methods visible to this look-up, also in a
        // build compiled ahead of time with unused metadata trimmed.
        var type = component.GetType();
        if (UpdatesByType.TryGetValue(type, out var has)) return has;
        has = type.GetMethod(nameof(Component.Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return UpdatesByType[type] = has;
    }

    /// <summary>Tells every awake component of an active object that the application was paused or resumed.</summary>
    public void Pause(bool paused)
    {
        foreach (var c in _components.ToArray())
            if (c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                Guard(() => c.OnApplicationPause(paused));
    }

    /// <summary>Tells every awake component of an active object that the application quits.</summary>
    public void Quit()
    {
        foreach (var c in _components.ToArray())
            if (c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                Guard(c.OnApplicationQuit);
    }

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        Runtime.CheckMainThread(go.Name);
        if (go.ActiveInHierarchy) HierarchyActivationChanged(go, false);
        go.MarkDestroyed();
        _destroyQueue.Add(go);
        MarkChanged();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Runtime.CheckMainThread(c.GetType().Name);
        Sleep(c);
        c.IsDestroyed = true;
        _destroyComponentQueue.Add(c);
        MarkChanged();
    }

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0 && _destroyComponentQueue.Count == 0) return;
        foreach (var c in _destroyComponentQueue.ToArray())
        {
            Routines.StopAll(c);
            if (c.Awoken) Guard(c.OnDestroy);
            c.GameObject.DetachComponent(c);
            _components.Remove(c);
        }
        _destroyComponentQueue.Clear();
        foreach (var go in _destroyQueue.ToArray())
        {
            foreach (var c in AllComponentsBelow(go).ToArray())
            {
                c.IsDestroyed = true;
                Routines.StopAll(c);
                if (c.Awoken) Guard(c.OnDestroy);
                _components.Remove(c);
            }
            go.DetachFromParent();
        }
        _destroyQueue.Clear();
        _componentsChanged = true;
    }

    private static IEnumerable<Component> AllComponentsBelow(GameObject go)
    {
        foreach (var c in go.Components) yield return c;
        foreach (var child in go.Children)
            foreach (var c in AllComponentsBelow(child)) yield return c;
    }

    /// <summary>The first live, enabled component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    /// <summary>Every live component of type T on an active object, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsActiveAndEnabled) list.Add(t);
        return list;
    }

    /// <summary>Finds an object by name anywhere in the scene, depth first.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            var found = root.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Visits every object in draw order (depth first, children after their parent).</summary>
    public void Walk(Action<GameObject> visit, bool includeInactive = false)
    {
        foreach (var root in _roots) WalkFrom(root, visit, includeInactive);
    }

    private static void WalkFrom(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        visit(go);
        // By index: an enumerator through the read-only list would be garbage for every object of every walk.
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) WalkFrom(children[i], visit, includeInactive);
    }

    /// <summary>Runs a callback, logging any exception instead of letting it end the frame.</summary>
    public void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Runtime.Log.Exception(e); }
    }
}
