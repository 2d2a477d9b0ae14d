// The namespace avoids "Scene", which would hide the engine's Scene type from every test namespace.
namespace Tovarix.Framework.Tests.SceneGraph;

/// <summary>
/// Checks the order and conditions under which component hooks run. Tests put Probe components on
/// objects, change the scene or run frames, and compare the info lines in the host's log with the
/// expected calls. Each test gets its own host, so the log starts without calls from other tests.
/// </summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Writes "Object.Hook" to the log for every hook, so the order can be read back.</summary>
    private sealed class Probe : Component
    {
        private void Write(string hook) => Runtime.Log.Info(GameObject.Name + "." + hook);
        protected internal override void Awake() => Write("Awake");
        protected internal override void OnEnable() => Write("OnEnable");
        protected internal override void Start() => Write("Start");
        protected internal override void Update() => Write("Update");
        protected internal override void OnDisable() => Write("OnDisable");
        protected internal override void OnApplicationPause(bool paused) => Write("Pause:" + paused);
        protected internal override void OnApplicationQuit() => Write("Quit");
        protected internal override void OnDestroy() => Write("OnDestroy");
    }

    private sealed class HookFailureException(string hook) : Exception("thrown from " + hook);

    /// <summary>Throws from the hook named after the colon in its object's name ("Thrower:Start").</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// The colon is part of the match, so an object named "Thrower:Start" throws from Start
        /// alone. "Thrower:Update" throws again in each frame that updates it.
        /// </summary>
        private void Maybe(string hook)
        {
            if (GameObject.Name.EndsWith(":" + hook, StringComparison.Ordinal)) throw new HookFailureException(hook);
        }
        protected internal override void Awake() => Maybe("Awake");
        protected internal override void OnEnable() => Maybe("OnEnable");
        protected internal override void Start() => Maybe("Start");
        protected internal override void Update() => Maybe("Update");
        protected internal override void OnApplicationPause(bool paused) => Maybe("OnApplicationPause");
    }

    /// <summary>
    /// Keeps only info lines. Exceptions are logged under another kind, so a throwing hook does not
    /// disturb the compared order.
    /// </summary>
    private List<string> Calls() => _host.Messages.Where(m => m.Kind == LogKind.Info).Select(m => m.Text).ToList();

    /// <summary>
    /// Returns the calls logged after position mark and moves mark to the end, so consecutive
    /// checks in a test each see only what is new.
    /// </summary>
    private List<string> CallsSince(ref int mark)
    {
        var all = Calls();
        var recent = all.Skip(mark).ToList();
        mark = all.Count;
        return recent;
    }

    private GameObject Create(string name, GameObject? parent = null) => _host.Scene.CreateObject(name, parent);

    /// <summary>
    /// Awake and OnEnable come from AddComponent, Start once before the first Update. After Destroy
    /// three more frames run, yet no third Update appears and both closing hooks come exactly once.
    /// </summary>
    [Fact]
    public void HooksRunInOrderFromAddingToDestruction()
    {
        var go = Create("A");
        go.AddComponent<Probe>();
        _host.Frame(2);
        go.Destroy();
        _host.Frame(3);

        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.Update", "A.OnDisable", "A.OnDestroy"], Calls());
    }

    /// <summary>
    /// The hierarchy reads P, Q, R but the components were added as R, P, Q, and that is the order
    /// expected for both Start and Update. The mark is taken after adding, which leaves Awake and
    /// OnEnable out of the comparison.
    /// </summary>
    [Fact]
    public void StartsAllComeBeforeTheFirstUpdateOfTheFrameAndUpdatesFollowCreationOrder()
    {
        var p = Create("P");
        var q = Create("Q", p);
        var r = Create("R");
        // Creation order of the components differs from the hierarchy on purpose.
        r.AddComponent<Probe>();
        p.AddComponent<Probe>();
        q.AddComponent<Probe>();
        var mark = Calls().Count;

        _host.Frame();
        Assert.Equal(["R.Start", "P.Start", "Q.Start", "R.Update", "P.Update", "Q.Update"], CallsSince(ref mark));
        _host.Frame();
        Assert.Equal(["R.Update", "P.Update", "Q.Update"], CallsSince(ref mark));
    }

    /// <summary>
    /// The child is added during the first frame's Update, so its Awake and OnEnable are logged
    /// before the mark. Had it also started in that frame, Child.Start would be missing from the
    /// second frame's calls.
    /// </summary>
    [Fact]
    public void AComponentAddedDuringAFrameStartsInTheNextFrame()
    {
        var spawner = Create("Spawner");
        spawner.AddComponent<Spawning>();
        _host.Frame();
        var mark = Calls().Count;

        _host.Frame();

        Assert.Equal(["Child.Start", "Child.Update"], CallsSince(ref mark));
    }

    private sealed class Spawning : Component
    {
        /// <summary>
        /// Limits the spawning to one child, since Update runs again in the second frame.
        /// </summary>
        private bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            GameObject.AddChild("Child").AddComponent<Probe>();
        }
    }

    /// <summary>Starts but has no Update of its own.</summary>
    private sealed class StartOnly : Component
    {
        protected internal override void Start() => Runtime.Log.Info(GameObject.Name + ".Start");
    }

    /// <summary>Updates only through the Update it inherits from a class between it and Component.</summary>
    private sealed class InheritedUpdate : Updating;

    private class Updating : Component
    {
        protected internal override void Update() => Runtime.Log.Info(GameObject.Name + ".Update");
    }

    /// <summary>
    /// Start and Update are tracked independently: A appears only among the starts, B only among
    /// the updates. D was added while its object was inactive, so its Start waits until the frame
    /// after activation, and even then precedes the updates of components that have long been
    /// running.
    /// </summary>
    [Fact]
    public void ComponentsWithoutAnUpdateStillStartAndAnInheritedUpdateStillRuns()
    {
        Create("A").AddComponent<StartOnly>();
        Create("B").AddComponent<InheritedUpdate>();
        Create("C").AddComponent<Probe>();
        var late = Create("D");
        late.SetActive(false);
        late.AddComponent<StartOnly>();
        var mark = Calls().Count;

        _host.Frame();
        Assert.Equal(["A.Start", "C.Start", "B.Update", "C.Update"], CallsSince(ref mark));
        _host.Frame();
        Assert.Equal(["B.Update", "C.Update"], CallsSince(ref mark));
        late.SetActive(true);
        _host.Frame();
        Assert.Equal(["D.Start", "B.Update", "C.Update"], CallsSince(ref mark));
    }

    /// <summary>
    /// While the object or its parent is off, not even Awake runs. Switching it on calls Awake and
    /// OnEnable at once, without a frame; Start and Update wait for the next one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AComponentOnAnInactiveObjectSleepsUntilTheObjectBecomesActive(bool inactiveParent)
    {
        var parent = Create("Parent");
        var child = Create("Child", parent);
        var switchedOff = inactiveParent ? parent : child;
        switchedOff.SetActive(false);
        child.AddComponent<Probe>();
        _host.Frame(2);
        Assert.Empty(Calls());

        switchedOff.SetActive(true);
        Assert.Equal(["Child.Awake", "Child.OnEnable"], Calls());
        _host.Frame();
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update"], Calls());
    }

    [Fact]
    public void EnableAndDisableFireOnTransitionsOnly()
    {
        var parent = Create("Parent");
        var go = Create("C", parent);
        var probe = go.AddComponent<Probe>();
        _host.Frame();
        var mark = Calls().Count;

        probe.Enabled = false;
        probe.Enabled = false;
        _host.Frame();
        Assert.Equal(["C.OnDisable"], CallsSince(ref mark));

        // The component is already off: switching its object or the parent off and on again says nothing.
        go.SetActive(false);
        parent.SetActive(false);
        go.SetActive(true);
        parent.SetActive(true);
        Assert.Empty(CallsSince(ref mark));

        // Only three of these steps change whether the component is effectively on: enabling it,
        // switching its object off, and switching the parent back on at the end. Reactivating the
        // object while the parent is still off changes nothing, so OnEnable waits for the parent.
        probe.Enabled = true;
        go.SetActive(false);
        go.SetActive(false);
        parent.SetActive(false);
        go.SetActive(true);
        parent.SetActive(true);
        Assert.Equal(["C.OnEnable", "C.OnDisable", "C.OnEnable"], CallsSince(ref mark));
    }

    /// <summary>
    /// Disabling does not use up the pending Start: two frames pass without it, then OnEnable fires
    /// on enabling and Start comes in the next frame, before Update.
    /// </summary>
    [Fact]
    public void AComponentDisabledBeforeItsFirstFrameStartsInTheFirstFrameItIsEnabled()
    {
        var probe = Create("C").AddComponent<Probe>();
        probe.Enabled = false;
        _host.Frame(2);
        var mark = Calls().Count;

        probe.Enabled = true;
        _host.Frame();

        Assert.Equal(["C.OnEnable", "C.Start", "C.Update"], CallsSince(ref mark));
    }

    /// <summary>
    /// The four objects separate the conditions. On and Off are both awake on active objects and
    /// hear everything, though Off is disabled. Asleep was never awake, and Hidden was awake but
    /// its object is now inactive, so neither hears anything.
    /// </summary>
    [Fact]
    public void PauseResumeAndQuitReachAwakeComponentsOfActiveObjectsEnabledOrNot()
    {
        Create("On").AddComponent<Probe>();
        Create("Off").AddComponent<Probe>().Enabled = false;
        var asleep = Create("Asleep");
        asleep.SetActive(false);
        asleep.AddComponent<Probe>();
        var hidden = Create("Hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        _host.Frame();
        var mark = Calls().Count;

        _host.Runtime.Pause(true);
        _host.Runtime.Pause(true); // already paused: not reported twice
        _host.Runtime.Pause(false);
        _host.Runtime.Quit();

        Assert.Equal(
            ["On.Pause:True", "Off.Pause:True", "On.Pause:False", "Off.Pause:False", "On.Quit", "Off.Quit"],
            CallsSince(ref mark));
    }

    [Fact]
    public void DestroyingAComponentTwiceCallsOnDestroyOnceAndLeavesTheObjectsOtherComponents()
    {
        var go = Create("C");
        var probe = go.AddComponent<Probe>();
        var other = go.AddComponent<Probe>();
        _host.Frame();
        var mark = Calls().Count;

        probe.Destroy();
        probe.Destroy();
        _host.Frame(2);

        // OnDisable comes at once from the first Destroy, while OnDestroy waits until the end of
        // the next frame. That is why the other component's Update stands between them; the last
        // Update is also the other's, from the second frame.
        Assert.Equal(["C.OnDisable", "C.Update", "C.OnDestroy", "C.Update"], CallsSince(ref mark));
        Assert.Same(other, go.GetComponent<Probe>());
    }

    /// <summary>
    /// The thrower is created first, so its exception comes before the matching hook of After,
    /// whose full sequence over two frames must be intact. For Awake and OnEnable this also means
    /// that AddComponent does not pass the exception on to its caller.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    public void AnExceptionFromAHookIsLoggedUnderItsTypeNameAndTheFrameGoesOn(string hook)
    {
        Create("Thrower:" + hook).AddComponent<Thrower>();
        Create("After").AddComponent<Probe>();

        _host.Frame(2);

        Assert.Contains(_host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains(nameof(HookFailureException)));
        Assert.Equal(["After.Awake", "After.OnEnable", "After.Start", "After.Update", "After.Update"], Calls());
    }

    /// <summary>
    /// Pause reaches the thrower directly rather than through a frame, so it needs its own guard
    /// around each component: the exception is logged, Pause returns normally and After still gets
    /// the call.
    /// </summary>
    [Fact]
    public void AnExceptionFromThePauseHookDoesNotKeepTheOthersFromHearingIt()
    {
        Create("Thrower:OnApplicationPause").AddComponent<Thrower>();
        Create("After").AddComponent<Probe>();
        _host.Frame();

        _host.Runtime.Pause(true);

        Assert.Contains(_host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains(nameof(HookFailureException)));
        Assert.Contains("After.Pause:True", Calls());
    }
}
