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

    public static TheoryData<string> Names => new(Properties.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void AVisiblePropertyMarksThePictureChangedOnlyWhenItsValueDiffersAndNeedsNoObjectToBeSet(string name)
    {
        var (make, change) = Properties[name];
        change(make(null));

        var attached = make(_host.Scene.CreateObject("Widget"));
        var before = _host.Scene.Version;
        change(attached);
        Assert.Equal(before + 1, _host.Scene.Version);
        change(attached);
        Assert.Equal(before + 1, _host.Scene.Version);
    }
}
