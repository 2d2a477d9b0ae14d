/*
 * Measures where labels, icons and discs of the main page lie and fails when their boxes meet. The
 * checks use the size of a label's box and not of its text, so they hold for any word that is
 * shrunk into it.
 */
namespace Tovarix.Game.Tests.UI;

/// <summary>
/// Where the main page's small words sit. A label shrinks its text into its own box, so a box that reaches over
/// an icon or past a disc lets a long word or the larger text sizes spill onto them.
/// </summary>
public sealed class MainPageLayoutTests : IDisposable
{
    private readonly GameHost _game = new();

    public MainPageLayoutTests() => _game.Seconds(1);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The left and right ends of a widget, from its centre and its scaled width. At X 10 with
    /// width 100 and scale 0.5 they are −15 and 35.
    /// </summary>
    private static (float Left, float Right) Span(Widget w) =>
        (w.GameObject.Position.X - w.Width * w.GameObject.LossyScale.X / 2, w.GameObject.Position.X + w.Width * w.GameObject.LossyScale.X / 2);

    [Fact]
    public void TheLotteryWordStaysBesideItsTicket()
    {
        Assert.Equal("Play!", _game.Plain("LottoTimer"));
        var ticket = Span(_game.Engine.RewardCards!.LottoIcon);
        var word = Span(_game.Host.Label("LottoTimer"));
        Assert.True(word.Left >= ticket.Right, $"the word's box starts at {word.Left}, over the ticket that ends at {ticket.Right}");
    }

    [Theory]
    [InlineData("MoneyMachineSwitch", "MoneyMachineSwitch", "Label")]
    [InlineData("CorruptionBadge", "Disc", "Title")]
    public void ADiscsCaptionFitsInsideTheDiscAtItsLine(string holder, string discName, string captionName)
    {
        var root = _game.Object(holder);
        // The switch is its own disc, while the badge keeps its disc in a child object.
        var disc = (discName == holder ? root : root.FindChild(discName)!).GetComponent<Sprite>()!;
        var caption = root.FindChild(captionName)!.GetComponent<Label>()!;

        var radius = disc.Width * disc.GameObject.LossyScale.X / 2;
        var height = caption.GameObject.Position.Y - disc.GameObject.Position.Y;
        // Half the disc's width at the caption's height, by Pythagoras: radius 50 and height 30
        // give 40. A caption centred outside the disc gives NaN, which fails both comparisons
        // below.
        var halfChord = MathF.Sqrt(radius * radius - height * height);
        var (left, right) = Span(caption);
        var centre = disc.GameObject.Position.X;
        Assert.True(right - centre <= halfChord && centre - left <= halfChord,
            $"{holder}'s caption box reaches {Math.Max(right - centre, centre - left)} from the centre; the disc is {halfChord} wide there");
    }

    [Fact]
    public void TheBannersTextLiesBelowItsAdvertisementTag()
    {
        // Needs a game of its own, as the shared one is started without these advertisement
        // settings.
        using var game = new GameHost(houseAds: new HouseAdSettings { FillRate = 1 });
        var text = game.Engine.Overlays!.HouseAdScreen!.BannerText!;
        var tag = text.GameObject.Parent!.FindChild("AdBannerTag")!.GetComponent<Label>()!;
        float Top(Label l) => l.GameObject.Position.Y + l.Height / 2;
        float Bottom(Label l) => l.GameObject.Position.Y - l.Height / 2;
        // Boxes that are apart horizontally cannot overlap, so heights matter only when this is
        // false.
        var sideBySide = Span(text).Right <= Span(tag).Left || Span(tag).Right <= Span(text).Left;

        Assert.True(sideBySide || Top(text) <= Bottom(tag), $"the text reaches up to {Top(text)}, the tag down to {Bottom(tag)}");
    }
}
