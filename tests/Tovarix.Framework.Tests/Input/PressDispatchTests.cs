/*
 * Sends synthetic pointer events through a headless host and checks which object's handlers
 * receive the press and the release. The constructor builds a UI root with a camera, which
 * ScreenAt needs to turn world positions into pointer positions. Tests place objects with
 * Pressable, move the pointer, then compare Received with the exact lines the Handler components
 * logged, in order. xUnit creates and disposes an instance per test case, so no scene or log
 * carries over.
 */
using System.Numerics;

namespace Tovarix.Framework.Tests.Input;

public sealed class PressDispatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public PressDispatchTests()
    {
        var root = _host.Scene.CreateObject("UI Root");
        root.AddComponent<UIRoot>();
        _camera = root.AddChild("Camera").AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Logs "Object.Handler.True" on press and ".False" on release.</summary>
    private sealed class Handler : Component, IPressHandler
    {
        /// <summary>
        /// Tells apart several handlers on one object, whose log lines would otherwise be
        /// identical.
        /// </summary>
        public string Tag = "H";
        public void OnPress(bool down) => Runtime.Log.Info($"{GameObject.Name}.{Tag}.{down}");
    }

    /// <summary>
    /// Returns every Info message the host holds, so an unrelated Info line logged by the framework
    /// would also fail the exact comparisons.
    /// </summary>
    private List<string> Received() => _host.Messages.Where(m => m.Kind == LogKind.Info).Select(m => m.Text).ToList();

    /// <summary>
    /// With the default x, objects without offsets overlap at the origin and compete for the same
    /// press.
    /// </summary>
    private GameObject Pressable(string name, GameObject? parent = null, float x = 0)
    {
        var go = parent is null ? _host.Scene.CreateObject(name) : parent.AddChild(name);
        go.Position = new Vector3(x, 0, 0);
        go.AddComponent<BoxCollider>().Size = new Vector2(100, 100);
        go.AddComponent<Handler>();
        return go;
    }

    private Vector2 ScreenAt(float x) => _camera.WorldToScreen(new Vector3(x, 0, 0));

    [Theory]
    [InlineData("", "Front")]
    [InlineData("Front", "Child")]
    [InlineData("!Front", "Child")]
    [InlineData("Front,Child", "Back")]
    [InlineData("Front,!Back", "nobody")]
    public void APressGoesToTheTopmostEnabledColliderUnderThePointerAndItsReleaseToTheSameObject(string switchedOff, string expected)
    {
        // Draw order: Back, then its Child, then Front; the last drawn is on top.
        var back = Pressable("Back");
        var objects = new Dictionary<string, GameObject> { ["Back"] = back, ["Child"] = Pressable("Child", back), ["Front"] = Pressable("Front") };
        // A leading "!" deactivates the whole object; a bare name disables only its collider. In
        // "Front,!Back" the child is expected to go inactive with Back, which leaves nobody to
        // hit.
        foreach (var item in switchedOff.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (item.StartsWith('!')) objects[item[1..]].SetActive(false);
            else objects[item].GetComponent<BoxCollider>()!.Enabled = false;
        }

        _host.PointerDown(ScreenAt(0));
        _host.PointerUp(ScreenAt(0));

        var expectedEvents = expected == "nobody" ? new List<string>() : [expected + ".H.True", expected + ".H.False"];
        Assert.Equal(expectedEvents, Received());
    }

    [Fact]
    public void TheReleaseGoesToThePressedObjectWhereverThePointerIsReleased()
    {
        // The objects stand 400 units apart and their boxes are 100 wide, so the release point
        // cannot still hit Pressed.
        Pressable("Pressed", x: -200);
        Pressable("Other", x: 200);

        _host.PointerDown(ScreenAt(-200));
        _host.PointerMove(ScreenAt(200));
        _host.PointerUp(ScreenAt(200));

        Assert.Equal(["Pressed.H.True", "Pressed.H.False"], Received());
    }

    [Fact]
    public void APressOnEmptySpaceSendsNothingEvenWhenReleasedOverACollider()
    {
        Pressable("Target", x: 200);

        _host.PointerDown(ScreenAt(-200));
        _host.PointerUp(ScreenAt(200));

        Assert.Empty(Received());
    }

    [Fact]
    public void EveryHandlerOfTheHitObjectReceivesTheEventsButNotThoseOfItsParent()
    {
        var holder = _host.Scene.CreateObject("Holder");
        holder.AddComponent<Handler>().Tag = "Parent";
        var target = Pressable("Target", holder);
        target.AddComponent<Handler>().Tag = "Second";

        _host.PointerDown(ScreenAt(0));
        _host.PointerUp(ScreenAt(0));

        // Both handlers get the press, in the order they were added, before either gets the
        // release. No "Holder.Parent" line may appear, so events do not bubble up.
        Assert.Equal(["Target.H.True", "Target.Second.True", "Target.H.False", "Target.Second.False"], Received());
    }
}
