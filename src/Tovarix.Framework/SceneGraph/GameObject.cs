using System.Numerics;

namespace Tovarix.Framework.SceneGraph;

/// <summary>
/// A node of the scene graph: a name, an active flag, a parent, children, a local position and
/// scale (no rotation), and the components attached to it. World position = parent's world position
/// + parent's world scale × local position.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    // Kept up to date on every change of an active flag, a parent or destruction below, so asking costs one
    // read: every button's Update and every drawing asks it each frame, and walking up through the parents
    // for each was most of an idle scene frame.
    private bool _activeInHierarchy = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    private void RefreshActiveInHierarchy()
    {
        var active = _activeSelf && !IsDestroyed && (Parent?._activeInHierarchy ?? true);
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;
        foreach (var child in _children) child.RefreshActiveInHierarchy();
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            Scene.MarkChanged();
            _localPosition = value;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            Scene.MarkChanged();
            _localScale = value;
        }
    }

    /// <summary>Scale in world space: the product of the local scales up the chain.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            World(out var position, out _);
            return position;
        }
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            var s = Parent.LossyScale;
            var d = value - Parent.Position;
            LocalPosition = new Vector3(Div(d.X, s.X), Div(d.Y, s.Y), Div(d.Z, s.Z));
        }
    }

    /// <summary>
    /// Position and scale in world space in one climb up the parents: asking for the position alone climbed
    /// again for each parent's scale, which is most of a deep widget's place in every drawing.
    /// </summary>
    public void World(out Vector3 position, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = _localPosition;
            scale = _localScale;
            return;
        }
        Parent.World(out var parentPosition, out var parentScale);
        position = parentPosition + parentScale * _localPosition;
        scale = parentScale * _localScale;
    }

    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? 0 : a / b;

    /// <summary>Activates or deactivates the object; components get OnEnable/OnDisable on transitions only.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        Scene.Runtime.CheckMainThread(Name);
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        Scene.MarkChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>Creates a child object at local position zero.</summary>
    public GameObject AddChild(string name, Vector3? localPosition = null)
    {
        var child = Scene.CreateObject(name, this);
        if (localPosition is { } p) child.LocalPosition = p;
        return child;
    }

    /// <summary>Moves this object under <paramref name="parent"/>, keeping its world position.</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var world = Position;
        var wasActive = ActiveInHierarchy;
        if (Parent is null) Scene.RemoveRoot(this); else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) Scene.AddRoot(this); else parent._children.Add(this);
        RefreshActiveInHierarchy();
        if (worldPositionStays) Position = world;
        Scene.MarkChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.HierarchyActivationChanged(this, isActive);
    }

    internal void SetParentInitial(GameObject? parent)
    {
        Parent = parent;
        if (parent is null) Scene.AddRoot(this); else parent._children.Add(this);
        _activeInHierarchy = parent?._activeInHierarchy ?? true;
    }
    internal void AttachComponent(Component component) => _components.Add(component);
    internal void DetachComponent(Component component) => _components.Remove(component);

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Scene.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveInHierarchy) return;
            list.AddRange(go.GetComponents<T>());
            foreach (var child in go._children) Collect(child, list, includeInactive);
        }
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        foreach (var child in _children) child.MarkDestroyed();
    }

    internal void DetachFromParent()
    {
        if (Parent is null) Scene.RemoveRoot(this); else Parent._children.Remove(this);
    }

    public override string ToString() => Name;
}
