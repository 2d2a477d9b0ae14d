/*
 * Guards two rules around Scene.Version, the counter that tells whether the picture changed.
 * Setting a visible property to a different value raises it by exactly one, and a change made off
 * the frame's thread throws WrongThreadException and alters nothing. Both rules are driven by
 * tables, Properties and SceneChange, whose keys become the theory rows; each test looks its
 * delegates up by that name. A new visible property or scene operation is therefore covered by
 * adding a row.
 */
namespace Tovarix.Framework.Tests.Widgets;

public sealed class ChangeTrackingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Each visible property with a value that differs from its default.
    private static readonly Dictionary<string, (Func<GameObject?, Component> Make, Action<Component> Change)> Properties = new()
    {
        ["Widget.Color"] = (Of<Sprite>(), c => ((Sprite)c).Color = new Color(0.5f, 0, 0)),
        ["Widget.Alpha"] = (Of<Sprite>(), c => ((Sprite)c).Alpha = 0.5f),
        ["Widget.Width"] = (Of<Sprite>(), c => ((Sprite)c).Width = 7),
        ["Widget.Height"] = (Of<Sprite>(), c => ((Sprite)c).Height = 7),
        ["Panel.Alpha"] = (Of<Panel>(), c => ((Panel)c).Alpha = 0.5f),
        ["Label.Text"] = (Of<Label>(), c => ((Label)c).Text = "text"),
        ["Label.FontSize"] = (Of<Label>(), c => ((Label)c).FontSize = 7),
        ["Label.Alignment"] = (Of<Label>(), c => ((Label)c).Alignment = TextAlignment.Right),
        ["Label.Bold"] = (Of<Label>(), c => ((Label)c).Bold = true),
        ["Label.MaxLines"] = (Of<Label>(), c => ((Label)c).MaxLines = 3),
        ["Label.Shadow"] = (Of<Label>(), c => ((Label)c).Shadow = true),
        ["Sprite.SpriteName"] = (Of<Sprite>(), c => ((Sprite)c).SpriteName = "Locked"),
        ["Sprite.FillAmount"] = (Of<Sprite>(), c => ((Sprite)c).FillAmount = 0.5f),
        ["Sprite.FillDirection"] = (Of<Sprite>(), c => ((Sprite)c).FillDirection = FillDirection.Radial),
        ["Sprite.CornerRadius"] = (Of<Sprite>(), c => ((Sprite)c).CornerRadius = 7),
        ["Sprite.Ellipse"] = (Of<Sprite>(), c => ((Sprite)c).Ellipse = true),
        ["Sprite.OutlineWidth"] = (Of<Sprite>(), c => ((Sprite)c).OutlineWidth = 7),
        ["Sprite.OutlineColor"] = (Of<Sprite>(), c => ((Sprite)c).OutlineColor = Color.White),
        ["TextureWidget.TextureName"] = (Of<TextureWidget>(), c => ((TextureWidget)c).TextureName = "icon"),
        ["UIRoot.ManualHeight"] = (Of<UIRoot>(), c => ((UIRoot)c).ManualHeight = 700),
        ["ClipArea.Size"] = (Of<ClipArea>(), c => ((ClipArea)c).Size = new System.Numerics.Vector2(7, 7)),
    };

    /// <summary>A component on the object, or a loose one when there is no object.</summary>
    private static Func<GameObject?, Component> Of<T>() where T : Component, new() =>
        go => go is null ? new T() : go.AddComponent<T>();

    /// <summary>
    /// Rows carry only the name, as delegates would not make readable or serialisable test cases.
    /// </summary>
    public static TheoryData<string> Names => new(Properties.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void AVisiblePropertyMarksThePictureChangedOnlyWhenItsValueDiffersAndNeedsNoObjectToBeSet(string name)
    {
        var (make, change) = Properties[name];
        // A loose component has no scene to notify, so the setter must work without one.
        change(make(null));

        var attached = make(_host.Scene.CreateObject("Widget"));
        // Read after the component is attached, so that creating it is not counted.
        var before = _host.Scene.Version;
        change(attached);
        Assert.Equal(before + 1, _host.Scene.Version);
        // The same value again must leave the counter alone, or every repeated assignment would
        // count as a new picture.
        change(attached);
        Assert.Equal(before + 1, _host.Scene.Version);
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and gives back what it threw.</summary>
    private static Exception? OnAnotherThread(Action work)
    {
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            // An exception that escapes a thread ends the process, so it is caught here and handed
            // to the caller.
            try { work(); }
            catch (Exception e) { thrown = e; }
        });
        thread.Start();
        // Waiting here ensures that the work is over and thrown is set before it is read.
        thread.Join();
        return thrown;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void AVisiblePropertySetOffTheFramesThreadFailsLoudlyAndKeepsItsValue(string name)
    {
        var (make, change) = Properties[name];
        var attached = make(_host.Scene.CreateObject("Widget"));
        var before = _host.Scene.Version;

        // IsType wants exactly this type and also fails on null, so a setter that quietly accepts
        // the call does not pass.
        Assert.IsType<WrongThreadException>(OnAnotherThread(() => change(attached)));

        Assert.Equal(before, _host.Scene.Version);
        // One refused call counts once. The message is kept by the runtime too, so the error can
        // be found even if a worker swallows the exception.
        Assert.Equal(1, _host.Runtime.WrongThreadCalls);
        Assert.Contains("not on the frame's thread", _host.Runtime.FirstWrongThreadCall);
        // Still the old value: set on the frame's thread, it changes the picture.
        change(attached);
        Assert.Equal(before + 1, _host.Scene.Version);
    }

    /// <summary>
    /// Evaluated on each access, when the table below is already filled. A static field with an
    /// initialiser here would run first and find it null.
    /// </summary>
    public static TheoryData<string> SceneChanges => new(SceneChange.Keys);

    /// <summary>
    /// Each action gets the scene and a "Widget" object that has a Label but no Sprite, so there is
    /// something to disable or destroy, and an added Sprite would be noticed.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene, GameObject>> SceneChange = new()
    {
        ["create an object"] = (scene, _) => scene.CreateObject("Other"),
        ["add a component"] = (_, go) => go.AddComponent<Sprite>(),
        ["deactivate"] = (_, go) => go.SetActive(false),
        ["disable a component"] = (_, go) => go.GetComponent<Label>()!.Enabled = false,
        ["destroy an object"] = (_, go) => go.Destroy(),
        ["destroy a component"] = (_, go) => go.GetComponent<Label>()!.Destroy(),
        ["move"] = (_, go) => go.LocalPosition = new System.Numerics.Vector3(1, 2, 0),
        ["run a frame"] = (scene, _) => scene.Runtime.Frame(0.1),
    };

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void TheSceneChangedOffTheFramesThreadFailsLoudlyBeforeAnythingChanges(string change)
    {
        var go = _host.Scene.CreateObject("Widget");
        go.AddComponent<Label>();
        // Counted with "Widget" already in place, so an extra or a lost root object changes the
        // number.
        var roots = _host.Scene.Roots.Count;

        Assert.IsType<WrongThreadException>(OnAnotherThread(() => SceneChange[change](_host.Scene, go)));

        Assert.Equal(1, _host.Runtime.WrongThreadCalls);
        // These asserts run for every row, whichever change was tried: a half-done "move" would
        // fail on LocalPosition, a half-done "deactivate" on ActiveSelf. The exception must come
        // before the first effect.
        Assert.Equal(roots, _host.Scene.Roots.Count);
        Assert.True(go.ActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, go.LocalPosition);
        Assert.False(go.IsDestroyed);
        Assert.NotNull(go.GetComponent<Label>());
        Assert.True(go.GetComponent<Label>()!.Enabled);
        Assert.Null(go.GetComponent<Sprite>());
    }
}
