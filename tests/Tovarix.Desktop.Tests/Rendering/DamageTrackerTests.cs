/*
 * Drives the damage tracker with small scenes and checks which parts of the window it wants
 * repainted. A frame is Begin, one Add per widget in draw order, then End with the window's size;
 * after that Everything, Dirty and Clean can be read. Drawn tells the tracker that the frame was
 * painted, which makes it the state the next frame is compared with. The tests therefore paint a
 * first scene, change it, and run a second frame.
 */
using System.Numerics;
using Tovarix.Desktop.Rendering;

namespace Tovarix.Desktop.Tests.Rendering;

public class DamageTrackerTests
{
    private const int W = 540, H = 960;

    /// <summary>
    /// The object itself identifies the widget from frame to frame, so the tests change Bounds and
    /// Text in place instead of making a new widget.
    /// </summary>
    private sealed class Widget(string name, PixelRect bounds)
    {
        public PixelRect Bounds = bounds;
        public string Text = name;
        /// <summary>
        /// Built afresh at every read, so a changed field shows in the next frame without further
        /// steps.
        /// </summary>
        public WidgetLook Look => new(new Vector4(Bounds.X, Bounds.Y, Bounds.Width, Bounds.Height), 1, Color.White, Text, default, default, 0, default, 0);
        public override string ToString() => Text;
    }

    /// <summary>
    /// Gives a tracker whose first, full painting is already done. Without it Everything would
    /// still be true, and a check of single rectangles would prove nothing.
    /// </summary>
    private static DamageTracker Drawn(params Widget[] scene)
    {
        var damage = new DamageTracker();
        Frame(damage, scene);
        Assert.True(damage.Everything, "The first drawing paints everything.");
        damage.Drawn();
        return damage;
    }

    private static void Frame(DamageTracker damage, params Widget[] scene) => Frame(damage, 1, scene);

    private static void Frame(DamageTracker damage, float textScale, params Widget[] scene)
    {
        damage.Begin(textScale);
        foreach (var w in scene) damage.Add(w, w.Look, w.Bounds);
        damage.End(W, H);
    }

    /// <summary>
    /// One rectangle must hold the whole of r; two that cover it just between them do not count.
    /// </summary>
    private static bool Covers(DamageTracker damage, PixelRect r) =>
        damage.Everything || damage.Dirty.Any(d => d.Intersect(r) == r);

    [Fact]
    public void AnUnchangedSceneDamagesNothingEvenWithNewButEqualTexts()
    {
        var a = new Widget("Treasury", new PixelRect(10, 10, 200, 40));
        var b = new Widget("Tax", new PixelRect(10, 300, 200, 40));
        var damage = Drawn(a, b);

        // Equal characters in a new string object: a comparison by reference would report damage
        // here.
        a.Text = new string("Treasury".ToCharArray());
        Frame(damage, a, b);

        Assert.True(damage.Clean);
    }

    public static TheoryData<string> Changes => new() { "text", "moved", "gone", "appeared", "reordered" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeDamagesWhereTheWidgetIsAndWhereItWasAndNothingFarAway(string change)
    {
        // The boxes are placed so that damage around b stays far from the tabs: b ends at y 540
        // and the new coin at 276, while the tabs begin at 880.
        var a = new Widget("Treasury", new PixelRect(10, 10, 200, 40));
        var b = new Widget("Button", new PixelRect(150, 300, 240, 240));
        var far = new Widget("Tabs", new PixelRect(60, 880, 420, 60));
        var extra = new Widget("Coin", new PixelRect(200, 250, 26, 26));
        var damage = Drawn(a, b, far);
        var before = b.Bounds;

        var scene = new List<Widget> { a, b, far };
        switch (change)
        {
            case "text": b.Text = "Pressed"; break;
            // The new box, 160 to 380 by 310 to 530, lies inside the old one, 150 to 390 by 300 to
            // 540, so repainting the new place alone would leave an old rim and fail the check.
            case "moved": b.Bounds = new PixelRect(160, 310, 220, 220); break;
            case "gone": scene.Remove(b); break;
            case "appeared": scene.Insert(2, extra); break;
            case "reordered": scene = [b, a, far]; break;
        }
        Frame(damage, [.. scene]);

        Assert.False(damage.Everything);
        if (change == "appeared") Assert.True(Covers(damage, extra.Bounds), "The new widget's place is not repainted.");
        // The one now drawn after a widget it used to precede: repainting it repaints wherever the two overlap.
        else if (change == "reordered") Assert.True(Covers(damage, a.Bounds), "A swap in the draw order is not repainted.");
        else
        {
            Assert.True(Covers(damage, before), "Where the widget was is not repainted.");
            Assert.True(Covers(damage, b.Bounds), "Where the widget is is not repainted.");
        }
        Assert.False(damage.Dirty.Any(d => !d.Intersect(far.Bounds).IsEmpty), "A widget nothing touched is repainted.");
    }

    [Fact]
    public void ScatteredDamageIsMergedIntoFewRectanglesAndMostOfTheWindowIntoEverything()
    {
        // Forty small boxes spread over the window, each then moved by 3 pixels, so old and new
        // places overlap while most coins lie apart. The tracker has to join some of them to stay
        // within MostRectangles.
        var coins = Enumerable.Range(0, 40).Select(i => new Widget("Coin" + i, new PixelRect(i * 13, (i * 37) % 900, 10, 10))).ToArray();
        var damage = Drawn(coins);
        foreach (var c in coins) c.Bounds = c.Bounds with { X = c.Bounds.X + 3 };
        Frame(damage, coins);
        Assert.InRange(damage.Dirty.Count, 1, DamageTracker.MostRectangles);
        Assert.All(coins, c => Assert.True(Covers(damage, c.Bounds)));
        damage.Drawn();

        // A new widget as large as the window leaves nothing worth keeping, so the tracker must
        // report Everything instead of a list.
        var page = new Widget("Page", new PixelRect(0, 0, W, H));
        Frame(damage, [.. coins, page]);
        Assert.True(damage.Everything);
    }

    [Fact]
    public void ABurstOfCoinsIsRepaintedAroundTheCoinsNotOverTheBoxAroundThem()
    {
        // Sixteen coins on a ring round the button, each a few pixels from the next, flying outwards.
        var coins = Enumerable.Range(0, 16).Select(i =>
        {
            // The coins stand 22.5 degrees apart on a circle of radius 100 around (270, 430). The
            // subtracted 15 and 20 are half a coin's size, so its centre lies on the circle.
            var angle = i * MathF.Tau / 16;
            return new Widget("Coin" + i, new PixelRect(270 + (int)(100 * MathF.Cos(angle)) - 15, 430 + (int)(100 * MathF.Sin(angle)) - 20, 30, 40));
        }).ToArray();
        var damage = Drawn(coins);
        var before = coins.Select(c => c.Bounds).ToArray();
        // Moves each coin 4 pixels outwards per axis by the sign of its centre's offset. Coin 0
        // goes from X 355 to 359 and keeps its Y, as its centre is level with the ring's.
        foreach (var c in coins) c.Bounds = c.Bounds with { X = c.Bounds.X + Math.Sign(c.Bounds.X + 15 - 270) * 4, Y = c.Bounds.Y + Math.Sign(c.Bounds.Y + 20 - 430) * 4 };
        Frame(damage, coins);

        Assert.False(damage.Everything);
        Assert.All(coins.Select(c => c.Bounds).Concat(before), r => Assert.True(Covers(damage, r)));
        // A coin's old and new boxes together span at most 34 by 44, or 1,496 pixels, so sixteen
        // make at most 23,936. Twice that is below the roughly 59,000 pixels of one box around the
        // ring, so such a box would fail.
        var coinPixels = coins.Zip(before, (c, b) => c.Bounds.Union(b).Area).Sum();
        var repainted = damage.Dirty.Sum(d => d.Area);
        Assert.True(repainted <= 2 * coinPixels, $"{repainted} pixels repainted for coins covering {coinPixels}.");
        Assert.InRange(damage.Dirty.Count, 2, DamageTracker.MostRectangles);
    }

    [Fact]
    public void AfterAnInvalidationEverythingIsRepaintedOnce()
    {
        var a = new Widget("Treasury", new PixelRect(10, 10, 200, 40));
        var damage = Drawn(a);

        // The scene is the same as before, so the full repaint can come from nothing but this
        // call.
        damage.Invalidate();
        Frame(damage, a);
        Assert.True(damage.Everything);
        damage.Drawn();

        Frame(damage, a);
        Assert.True(damage.Clean);
    }

    [Fact]
    public void ANewTextSizeRepaintsEverythingOnceThoughNoWidgetsLookChanged()
    {
        // The options screen changes the text size while it is open: the labels behind it and beside the
        // button pressed keep their text and box, yet every one of them is drawn at the new size.
        var a = new Widget("Treasury", new PixelRect(10, 10, 200, 40));
        var b = new Widget("Volume", new PixelRect(10, 300, 200, 40));
        var damage = Drawn(a, b);

        Frame(damage, 1.25f, a, b);
        Assert.True(damage.Everything);
        damage.Drawn();

        // The larger scale is now the painted one, so using it again is no change.
        Frame(damage, 1.25f, a, b);
        Assert.True(damage.Clean);
    }
}
