using System.Collections;

namespace Tovarix.Framework.SceneGraph;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added to an object that is active in the
/// hierarchy (or when that object first becomes active);</item>
/// <item><see cref="OnEnable"/> right after Awake, and whenever the component or its object goes from
/// disabled to enabled;</item>
/// <item><see cref="Start"/> once, at the beginning of the first frame in which the component is enabled,
/// before any <see cref="Update"/> of that frame;</item>
/// <item><see cref="Update"/> once per frame while enabled and active, in creation order;</item>
/// <item><see cref="OnDisable"/> on every transition from enabled to disabled (also before destruction);</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> when the host reports them,
/// to every awake component of an active object, enabled or not;</item>
/// <item><see cref="OnDestroy"/> once, when the component or its object is destroyed.</item>
/// </list>
/// All hooks are no-ops by default. An exception thrown from any of them is logged and the frame goes on.
/// </summary>
// Every component type keeps its methods' metadata: the scene looks up who overrides Update, and buttons
// call actions by name, also in the game compiled ahead of time.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods |
    System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Scene Scene => GameObject.Scene;
    public Runtime Runtime => GameObject.Scene.Runtime;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledNotified { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component takes part in the frame. Transitions call OnEnable/OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            GameObject?.Scene.Runtime.CheckMainThread(GetType().Name);
            _enabled = value;
            Scene?.ComponentEnabledChanged(this);
            OnEnabledChanged();
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called when <see cref="Enabled"/> changes, before the scene is told; for subclasses that track looks.</summary>
    protected virtual void OnEnabledChanged() { }

    /// <summary>
    /// The setter of a visible property: stores <paramref name="value"/> and, when it differs from what was there,
    /// tells the scene the picture changed so the host redraws. Works on a component not yet attached to an object.
    /// </summary>
    /// <returns>Whether the value changed.</returns>
    protected bool SetVisible<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        // The scene first: off the frame's thread it throws before the value is half written.
        GameObject?.Scene.MarkChanged();
        field = value;
        return true;
    }

    /// <summary>No Update is due until input arrives or the scene changes: see <see cref="NextUpdateDue"/>.</summary>
    public const double NotDue = double.PositiveInfinity;

    /// <summary>
    /// When this component's Update next has something to do on its own, in game-clock seconds
    /// (<see cref="Timing.GameClock.Time"/>): at or before the clock's time for every frame (an animation),
    /// <see cref="NotDue"/> when only input or a change of the scene wakes it, NaN when it cannot say (it then
    /// runs at the host's slow idle rate). The host sleeps until the earliest of these, so a component whose
    /// Update reads a clock must say when it will next see something new. Asked after every frame.
    /// </summary>
    protected internal virtual double NextUpdateDue => double.NaN;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a frame-driven routine owned by this component; it ends when the component is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Ends every routine this component started.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Scene.DestroyComponent(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
