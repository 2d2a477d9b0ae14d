/*
 * Plays the game by keyboard alone, sending keys to the host and reading the result from the
 * profile, the focus ring and the panels. Two theories are driven by case names: the stealing
 * cases look up a recorded key sequence, the Escape cases pick a branch of a switch. Game time
 * moves only when a test asks for it, so the pause after a key is part of what is tested.
 */
using System.Numerics;

namespace Tovarix.Game.Tests.UI;

/// <summary>The whole game without a mouse: stealing by key, the focus ring, Escape and Ctrl+Q.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly GameHost _game = new();

    public KeyboardPlayTests() => _game.Seconds(1);

    public void Dispose() => _game.Dispose();

    private Engine Engine => _game.Engine;

    /// <summary>One key of a recorded sequence: pressed (or auto-repeated), then that many seconds of play.</summary>
    private readonly record struct Stroke(Key Key, double After = 0.2, bool Repeat = false);

    /// <summary>
    /// Each case pairs its strokes with the value expected in Data.Clicked at the end. The held key
    /// sends one press and 40 repeats over two seconds and still counts 1. The even beat sends 110
    /// presses 0.2 s apart, of which 101 count.
    /// </summary>
    private static readonly Dictionary<string, (Stroke[] Strokes, long Clicks)> Steals = new()
    {
        ["Space steals"] = ([new(Key.Space)], 1),
        ["Enter steals while no control is in the ring"] = ([new(Key.Enter)], 1),
        ["a held key's auto-repeat never counts"] = ([new(Key.Space), .. Enumerable.Repeat(new Stroke(Key.Space, 0.05, Repeat: true), 40)], 1),
        ["a second press within 0.1 s is refused, as a click's"] = ([new(Key.Space, 0.05), new(Key.Space)], 1),
        ["a keyboard macro's even beat is stopped like an auto-clicker's"] =
            ([.. Enumerable.Repeat(new Stroke(Key.Space, 0.2), 110)], 101),
        ["on another page Space and Enter do not steal"] = ([new(Key.Digit3, 1), new(Key.Space), new(Key.Enter)], 0),
    };

    /// <summary>
    /// Only the names go to the theory, which finds the strokes again by name. A new entry in the
    /// dictionary therefore becomes a case by itself.
    /// </summary>
    public static TheoryData<string> StealCases => new(Steals.Keys);

    [Theory]
    [MemberData(nameof(StealCases))]
    public void SpaceAndEnterStealOnTheMainPageUnderTheClicksOwnRules(string sequence)
    {
        var (strokes, clicks) = Steals[sequence];
        // Frames of exactly a tenth of a tenth of a second keep the key presses' times exact.
        _game.Host.FrameSeconds = 0.01;
        foreach (var stroke in strokes)
        {
            // The key arrives before its pause is played, so After is the gap to the next stroke:
            // 0.05 s falls inside the 0.1 s limit, 0.2 s outside it.
            _game.Host.PressKey(stroke.Key, repeat: stroke.Repeat);
            _game.Seconds(stroke.After);
        }

        Assert.Equal(clicks, Profile.Get(Data.Clicked));
    }

    [Fact]
    public void TabRingsEveryControlOfThePageInReadingOrderAndEnterPressesTheOneInTheRing()
    {
        // Pays for the Soda card that Enter buys at the end.
        _game.Seed((Data.Balance, 1_000_000));
        var ring = Engine.Overlays!.FocusRing;
        var reachable = ring.Reachable();
        Assert.Contains(Engine.TheftButton!, reachable);
        Assert.Contains(reachable, b => b.GameObject.Name == "Tab1");
        // Nothing of a page that is not shown.
        Assert.DoesNotContain(reachable, b => b.GameObject.Name == "RatingButton");
        // Screen Y grows downwards here, so reading order means that Y does not fall from one
        // control to the next. Controls of one row may differ a little in height, hence the
        // tolerance: after a control at 300 the next may lie at 300 less RowTolerance, but no
        // higher.
        var heights = reachable.Select(b => _game.Host.ScreenPointOf(b.GameObject).Y).ToList();
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second >= p.First - FocusRing.RowTolerance));

        _game.Host.PressKey(Key.Tab);
        Assert.Same(reachable[0], ring.Focused);
        Assert.True(_game.Object("FocusRingLine").ActiveInHierarchy);
        // One step back from the first control must wrap round to the last.
        _game.Host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Same(reachable[^1], ring.Focused);

        // Starting from the last control, Tab wraps to the first and goes on until Tab1 is in the
        // ring. The count limits this to one full turn, so a missing tab ends in a failed
        // assertion and not in an endless loop.
        for (var i = 0; i < reachable.Count && ring.Focused!.GameObject.Name != "Tab1"; i++) _game.Host.PressKey(Key.Tab);
        _game.Host.PressKey(Key.Enter);
        _game.Seconds(1);
        Assert.Equal(1, Engine.PageIndex);
        // Enter went to the control in the ring and did not steal as well.
        Assert.Equal(0, Profile.Get(Data.Clicked));

        // On the new page the ring goes round that page's controls: the first card buys by Enter.
        Assert.DoesNotContain(Engine.TheftButton!, ring.Reachable());
        var soda = ring.Reachable().OfType<BuyButton>().Single(b => b.Data == Data.Soda);
        // The limit of 40 only stops an endless loop. If Soda were not reached, Enter would press
        // something else and the purchase below would be missing.
        for (var i = 0; i < 40 && ring.Focused != soda; i++) _game.Host.PressKey(Key.Tab);
        _game.Host.PressKey(Key.Enter);
        _game.Seconds(0.5);
        Assert.Equal(1, Profile.Get(Data.Soda));
        // A pointer press must clear the focus and hide the line round it; the corner is used so
        // that no control is pressed.
        _game.Host.PointerDown(new Vector2(5, 5));
        Assert.Null(ring.Focused);
        Assert.False(_game.Object("FocusRingLine").ActiveInHierarchy);
    }

    [Fact]
    public void WhileAPanelIsOpenTheRingReachesOnlyItsControls()
    {
        Engine.Overlays!.LinkPanel.Show("https://example.org/");
        _game.Frame();

        Assert.Equal(["LinkCopyButton", "LinkCloseButton"], Engine.Overlays!.FocusRing.Reachable().Select(b => b.GameObject.Name));
        // Space steals on the main page, but an open panel must keep the key from reaching the
        // theft button.
        _game.Host.PressKey(Key.Space);
        Assert.Equal(0, Profile.Get(Data.Clicked));
    }

    /// <summary>Where the player is when Escape (or another key) comes, and what must follow.</summary>
    public static TheoryData<string> EscapeCases => new()
    {
        "the link panel closes", "the away report closes", "the away report over a screen closes first", "the options screen closes", "another page goes back to the main page", "the main page asks to leave",
        "a second Escape leaves", "Enter on the question leaves", "another key on the question stays", "a letter on the question stays",
        "Tab to Stay and Enter stays", "Ctrl+Q leaves at once",
    };

    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void EscapeClosesOnlyTheTopmostThingAndAsksBeforeLeaving(string scene)
    {
        var platform = _game.Host.Platform;
        var leave = Engine.Overlays!.LeavePanel;
        // Plays 0.6 s after each key, so the assertions see the state the game settles into and
        // not the one at the moment of the press.
        void Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
        {
            _game.Host.PressKey(key, modifiers);
            _game.Seconds(0.6);
        }
        // The labels must match the names in EscapeCases. A name without a branch here would reach
        // only the last assertion, so change both together.
        switch (scene)
        {
            case "the link panel closes":
                Engine.Overlays!.LinkPanel.Show("https://example.org/");
                Press(Key.Escape);
                Assert.False(Engine.Overlays!.LinkPanel.IsOpen);
                Assert.False(leave.IsOpen);
                break;
            case "the away report closes":
                Engine.Overlays!.AwayPanel.Show(new AwayReport(3600, 10, 0, 0, 0, 0, false, false, false));
                Press(Key.Escape);
                Assert.False(Engine.Overlays!.AwayPanel.IsOpen);
                Assert.False(leave.IsOpen);
                break;
            case "the away report over a screen closes first":
                // At start the offer of a further game can open under the report of the absence.
                Engine.OptionsScreen!.Open();
                Engine.Overlays!.AwayPanel.Show(new AwayReport(3600, 10, 0, 0, 0, 0, false, false, false));
                // One Escape may close one thing only: the report on top goes and the options
                // under it stay open.
                Press(Key.Escape);
                Assert.False(Engine.Overlays!.AwayPanel.IsOpen);
                Assert.True(Engine.OptionsScreen.IsOpen);
                break;
            case "the options screen closes":
                Engine.OptionsScreen!.Open();
                Press(Key.Escape);
                Assert.False(Engine.OptionsScreen.IsOpen);
                Assert.False(leave.IsOpen);
                break;
            case "another page goes back to the main page":
                Press(Key.Digit4);
                Press(Key.Escape);
                Assert.Equal(0, Engine.PageIndex);
                Assert.False(leave.IsOpen);
                break;
            case "the main page asks to leave":
                Press(Key.Escape);
                Assert.True(leave.IsOpen);
                Assert.Equal(["LeaveButton", "StayButton"], Engine.Overlays!.FocusRing.Reachable().Select(b => b.GameObject.Name));
                break;
            case "a second Escape leaves":
            case "Enter on the question leaves":
                Press(Key.Escape);
                // The case's name chooses the second key; either one must confirm the question
                // that the first Escape opened.
                Press(scene.StartsWith("Enter") ? Key.Enter : Key.Escape);
                Assert.True(platform.QuitRequested);
                return;
            case "another key on the question stays":
            case "a letter on the question stays":
                Press(Key.Escape);
                // The right arrow must only dismiss the question and not turn the page as well,
                // which is why the page index is checked too.
                Press(scene.Contains("letter") ? Key.Other : Key.Right);
                Assert.False(leave.IsOpen);
                Assert.Equal(0, Engine.PageIndex);
                break;
            case "Tab to Stay and Enter stays":
                Press(Key.Escape);
                // The question offers Leave and then Stay, so one step backwards lands on Stay.
                // Enter then presses that button, where without the Tab it would leave.
                Press(Key.Tab, KeyModifiers.Shift);
                Assert.Equal("StayButton", Engine.Overlays!.FocusRing.Focused?.GameObject.Name);
                Press(Key.Enter);
                Assert.False(leave.IsOpen);
                break;
            case "Ctrl+Q leaves at once":
                // Starts from another page to show that Ctrl+Q neither returns to the main page
                // first, as Escape does, nor asks.
                Press(Key.Digit3);
                Press(Key.Q, KeyModifiers.Control);
                Assert.True(platform.QuitRequested);
                return;
        }
        // Reached by the cases in which the player stays; those that leave return earlier.
        Assert.False(platform.QuitRequested);
    }

    [Fact]
    public void AClickBesideTheQuestionStaysAndItsButtonsAnswerIt()
    {
        _game.Host.PressKey(Key.Escape);
        // The click dismisses the question and is spent on that, so it must not count as a theft.
        _game.Host.Click(new Vector2(5, 5));
        Assert.False(Engine.Overlays!.LeavePanel.IsOpen);
        Assert.Equal(0, Profile.Get(Data.Clicked));

        _game.Host.PressKey(Key.Escape);
        _game.Click("LeaveButton");
        Assert.True(_game.Host.Platform.QuitRequested);
    }
}
