/*
 * Plays the main scene and a bare panel rig through test hosts and checks where objects come to
 * rest: the eight pages with their marker, a sliding panel, the navigation on different screen
 * shapes, and the settings buttons. A test acts by click, drag or direct call, then advances
 * frames or seconds and compares positions. Checks made before that advance look at a slide still
 * under way or at changes that must be immediate. xUnit creates a new instance for each case, so
 * hosts and rigs held in fields are not shared between cases.
 */
using System.Numerics;

namespace Tovarix.Game.Tests.UI;

public sealed class PageTests : IDisposable
{
    private readonly GameHost _game = new();

    public PageTests() => _game.Seconds(0.5);

    public void Dispose() => _game.Dispose();

    private Vector3 PageAt(int page) => _game.Object("Page" + page).LocalPosition;
    private float MarkerX => _game.Object("LineBlue").LocalPosition.X;

    private static Vector3 Slot(float x) => new(x, MainScene.PagesY, 0);

    /// <summary>
    /// Covers Page0 to Page7 and the marker. An object without a TweenPosition yields null, which
    /// differs from true and so counts as still.
    /// </summary>
    private bool AnythingSliding() =>
        Enumerable.Range(0, 8).Select(i => _game.Object("Page" + i)).Append(_game.Object("LineBlue"))
            .Any(go => go.GetComponent<TweenPosition>()?.IsRunning == true);

    /// <summary>
    /// Page 0 leaves to the left because these tabs have higher indices. The marker steps 60 units
    /// per tab from -210, so tab 4 puts it at 60 * 4 - 210 = 30.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void ATabSlidesItsPageInAndPutsTheMarkerUnderItself(int tab)
    {
        _game.Click("Tab" + tab);
        _game.Seconds(1);

        Assert.Equal(tab, _game.Engine.PageIndex);
        Assert.Equal(Slot(0), PageAt(tab));
        Assert.Equal(Slot(-800), PageAt(0));
        Assert.Equal(60 * tab - 210, MarkerX);
    }

    [Fact]
    public void GoingBackBringsThePageInFromTheLeftAndSendsTheOldOneRight()
    {
        _game.Click("Tab3");
        _game.Seconds(1);

        _game.Click("Tab1");
        // Both ranges exclude 0: page 1 must not have arrived yet, and page 3 must already have
        // left the centre, so the click itself has to get the slide moving. The signs prove the
        // direction.
        Assert.InRange(PageAt(1).X, -800, -1);
        Assert.InRange(PageAt(3).X, 1, 800);
        _game.Seconds(1);

        Assert.Equal(Slot(0), PageAt(1));
        Assert.Equal(Slot(800), PageAt(3));
        Assert.Equal(-150, MarkerX);
    }

    /// <summary>
    /// With eight pages, one step back from 0 gives 7 and one step forward from 7 gives 0. The
    /// marker must follow the wrap, to 210 or -210.
    /// </summary>
    [Theory]
    [InlineData(0, nameof(Engine.SlidePrevious), 7)]
    [InlineData(7, nameof(Engine.SlideNext), 0)]
    [InlineData(3, nameof(Engine.SlideNext), 4)]
    [InlineData(3, nameof(Engine.SlidePrevious), 2)]
    public void SlidingMovesOnePageAndWrapsAroundAtEitherEnd(int from, string action, int to)
    {
        // Page 0 is where the game starts, so that case needs no move. For the others, the second
        // that follows lets the first slide finish before the tested one begins.
        if (from != 0) _game.Engine.ShowPage(from);
        _game.Seconds(1);

        if (action == nameof(Engine.SlideNext)) _game.Engine.SlideNext();
        else _game.Engine.SlidePrevious();
        _game.Seconds(1);

        Assert.Equal(to, _game.Engine.PageIndex);
        Assert.Equal(Slot(0), PageAt(to));
        Assert.Equal(60 * to - 210, MarkerX);
    }

    [Fact]
    public void ShowingThePageAlreadyShownDoesNothing()
    {
        _game.Click("Tab2");
        _game.Seconds(1);

        _game.Click("Tab2");

        // Checked before any further second passes, because a slide wrongly restarted by the
        // second click would have ended by then and gone unnoticed.
        Assert.False(AnythingSliding());
        Assert.Equal(2, _game.Engine.PageIndex);
        Assert.Equal(Slot(0), PageAt(2));
        Assert.Equal(-90, MarkerX);
    }

    /// <summary>
    /// The limit is exclusive: 200 pixels stay on page 0, 201 swipe. A negative dx leads to page 1
    /// and a positive one wraps to page 7. At -500, more than twice the limit, the page still
    /// changes once, and vertical travel does not count.
    /// </summary>
    [Theory]
    [InlineData(-150, 0, 0)]
    [InlineData(150, 0, 0)]
    [InlineData(-200, 0, 0)]
    [InlineData(200, 0, 0)]
    [InlineData(-201, 0, 1)]
    [InlineData(201, 0, 7)]
    [InlineData(-500, 0, 1)]
    [InlineData(0, -400, 0)]
    public void ADragOfMoreThan200PixelsSwipesOnceLeftForTheNextPageAndRightForThePrevious(float dx, float dy, int page)
    {
        Gestures.Drag(_game, dx, dy);
        _game.Seconds(1);

        Assert.Equal(page, _game.Engine.PageIndex);
    }

    [Fact]
    public void AReleaseMissedWhileTheSwipeAreaWasOffEndsTheDragSoALaterMoveDoesNotSwipe()
    {
        var slider = _game.Object("SwipeArea").GetComponent<TouchSlider>()!;
        var from = Gestures.FreeSpot(_game);
        _game.Host.PointerDown(from);
        // The slider is off when the pointer goes up, so it cannot see the release. Had the drag
        // survived, the later move of -400 would exceed 200 pixels and show page 1.
        slider.Enabled = false;
        _game.Host.PointerUp(from);
        slider.Enabled = true;
        _game.Host.PointerMove(from + new Vector2(-400, 0));
        _game.Seconds(1);

        Assert.Equal(0, _game.Engine.PageIndex);
    }
}

public sealed class TweenPanelTests : IDisposable
{
    // A camera of aspect 0.5: a panel leaving by the left or right edge goes 500 units out.
    private readonly UiRig _rig = new(width: 500, height: 1000);
    private readonly TweenPanel _panel;
    private readonly BoxCollider[] _colliders;

    public TweenPanelTests()
    {
        // At 0.1 seconds a frame, the tests expect a slide to be half done after two frames and
        // complete after four.
        _rig.Host.FrameSeconds = 0.1;
        var go = _rig.Add("Panel");
        _panel = go.AddComponent<TweenPanel>();
        var button = _rig.Add("Button", collider: new Vector2(10, 10), parent: go);
        // Nested two levels down and inactive, so the collider checks fail if the panel looks at
        // direct children or active objects alone.
        var hidden = _rig.Add("Hidden", collider: new Vector2(10, 10), parent: button);
        hidden.SetActive(false);
        _colliders = [button.GetComponent<BoxCollider>()!, hidden.GetComponent<BoxCollider>()!];
    }

    public void Dispose() => _rig.Dispose();

    private Vector3 Position => _panel.GameObject.LocalPosition;

    [Fact]
    public void HidingAtOnceMovesThePanelOutAndSwitchesItsCollidersAndShowingSlidesItBackIn()
    {
        // A zero duration must take effect within the call: no frame runs before the checks.
        _panel.Hide(0f);

        Assert.Equal(new Vector3(-500, 0, 0), Position);
        Assert.False(_panel.Displayed);
        Assert.All(_colliders, c => Assert.False(c.Enabled));

        _panel.Show();
        // Colliders come back as soon as showing starts, while Displayed waits for the arrival: at
        // -250, halfway from -500, it is still false.
        Assert.All(_colliders, c => Assert.True(c.Enabled));
        _rig.Host.Frame(2);
        Assert.Equal(-250, Position.X, 3);
        Assert.False(_panel.Displayed);
        _rig.Host.Frame(2);
        Assert.Equal(Vector3.Zero, Position);
        Assert.True(_panel.Displayed);
    }

    [Theory]
    [InlineData(PanelTweenPosition.Left, -500, 0)]
    [InlineData(PanelTweenPosition.Right, 500, 0)]
    [InlineData(PanelTweenPosition.Top, 0, 1000)]
    [InlineData(PanelTweenPosition.Bottom, 0, -1000)]
    public void HidingSlidesThePanelOutByTheEdgeGiven(PanelTweenPosition edge, float x, float y)
    {
        _panel.Hide(edge);
        _rig.Host.Frame(4);

        Assert.Equal(new Vector3(x, y, 0), Position);
    }

    [Fact]
    public void ACustomHiddenPositionIsInUnitsOfThePanelsScale()
    {
        // The custom position is multiplied by the panel's scale: 10 * 2 = 20 and 20 * 3 = 60. Its
        // z of 5 is not taken over.
        _panel.UseCustomTweenPosition = true;
        _panel.CustomTweenPosition = new Vector3(10, 20, 5);
        _panel.GameObject.LocalScale = new Vector3(2, 3, 1);

        _panel.Hide(0f);

        Assert.Equal(new Vector3(20, 60, 0), Position);
    }

    [Fact]
    public void AnEdgeOutsideTheEnumerationIsRefusedAndNothingMoves()
    {
        // The refusal has to come before any change of state. The five frames would reveal a slide
        // begun before the exception, and the colliders a half-done hide.
        Assert.Throws<ArgumentOutOfRangeException>(() => _panel.Hide((PanelTweenPosition)9));
        _rig.Host.Frame(5);

        Assert.Equal(Vector3.Zero, Position);
        Assert.All(_colliders, c => Assert.True(c.Enabled));
    }
}

public sealed class ScreenFitTests
{
    /// <summary>
    /// The expected heights match 550 * height / width with decimals dropped, but at least 1100.
    /// For 900 by 1950 that is 1191.67, so 1191; for 540 by 960 it is 977, so 1100. The lift of 50
    /// appears at a ratio of 2.5 and not yet at 2.33.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1100, 0)]   // 9:16
    [InlineData(900, 1950, 1191, 0)]  // 9:19.5
    [InlineData(540, 1260, 1283, 0)]  // 9:21
    [InlineData(400, 1000, 1375, 50)] // 1:2.5, taller than 1:2.4
    [InlineData(768, 1024, 1100, 0)]  // 3:4
    [InlineData(1920, 1080, 1100, 0)] // a landscape window
    public void TheVirtualHeightGrowsForTallScreensAndVeryTallOnesLiftTheNavigation(int width, int height, int virtualHeight, float navigationY)
    {
        using var game = new GameHost(build: false);
        // The size is set before the scene is built, and no frame runs before the checks, so the
        // build itself must fit the layout to the screen.
        game.Runtime.SetScreenSize(width, height);

        MainScene.Build(game.Runtime, new GameOptions { Language = "English", Notifications = game.Notifications });

        Assert.Equal(virtualHeight, game.Runtime.Scene.FindObjectOfType<UIRoot>()!.ManualHeight);
        Assert.Equal(new Vector3(0, navigationY, 0), game.Object("Navigation").LocalPosition);
    }
}

public sealed class SettingsLayoutTests
{
    // Older versions moved the help button by the player's money and a random draw at every start.
    [Theory]
    [InlineData(0, 50)]
    [InlineData(1000, 5)]
    [InlineData(1000, 50)]
    public void TheSettingsPageKeepsOneLayoutWhateverThePlayerHasAndWhateverTheDraw(long balance, int draw)
    {
        using var first = new GameHost();
        first.Seconds(0.5);
        var places = Slots(first);
        Profile.Set(Data.Balance, balance);
        // Quitting comes before the second host opens the same data directory, so that the new
        // game starts with the balance set here.
        first.Runtime.Quit();

        using var again = new GameHost(dataDir: first.Host.DataDir, build: false);
        // Set before the build, so a random draw made while the scene is being built would take
        // this value and show up as a moved button.
        CRandom.UseSequence(draw);
        MainScene.Build(again.Runtime, new GameOptions { Language = "English", Notifications = again.Notifications });
        again.Seconds(0.5);

        Assert.Equal(places, Slots(again));
    }

    /// <summary>
    /// Records the parent's name and position along with the button, so a button moved to another
    /// slot is noticed. ToList reads the values at once, which keeps the first game's places fixed
    /// for the later comparison.
    /// </summary>
    private static List<(string, string, Vector3)> Slots(GameHost game) =>
        new[] { "HelpButton", "AchievementsButton", "RatingButton", "AdShareButton", "OptionsButton" }
            .Select(name => game.Object(name)).Select(go => (go.Name, go.Parent!.Name, go.Parent!.Position)).ToList();
}
