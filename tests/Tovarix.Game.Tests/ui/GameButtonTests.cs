/*
 * Checks one button on a small UI rig: which presses its auto-clicker filter accepts, how it looks
 * while pressed or disabled, and which actions reach its listener. The constructor makes a
 * recording listener first, notes the wall-clock time, then builds the button, since the filter
 * also counts from the button's making. The two filter tests replay tables of timed events by
 * setting the wall clock before each one, with frames that take no time. The others let frames run
 * so that tweens can finish. Results are read from the recorder's calls, the button's state and
 * its look.
 */
using System.Numerics;

namespace Tovarix.Game.Tests.UI;

public sealed class GameButtonTests : IDisposable
{
    /// <summary>
    /// The three colours differ from one another, so a colour assertion tells exactly which state
    /// the button shows.
    /// </summary>
    private static readonly Color Normal = new(0.2f, 0.4f, 0.6f, 1);
    private static readonly Color Pressed = new(0.9f, 0.9f, 0.9f, 1);
    private static readonly Color Disabled = new(0.5f, 0.5f, 0.5f, 0.5f);

    private readonly UiRig _rig = new();
    /// <summary>
    /// Times in the scenarios and recordings are offsets from this moment, which is why it is taken
    /// just before the button is made.
    /// </summary>
    private readonly DateTime _built;
    private readonly GameButton _button;
    private readonly Recorder _listener;
    /// <summary>
    /// The button's centre in screen pixels; the Dx of a step or click is added to it.
    /// </summary>
    private readonly Vector2 _spot;

    public GameButtonTests()
    {
        _listener = _rig.Add("Listener").AddComponent<Recorder>();
        _built = _rig.Host.WallClock.UtcNow;
        _button = NewButton("Button");
        _spot = _rig.ScreenOf(0, 0);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>The listener: records every action it receives.</summary>
    private sealed class Recorder : Script
    {
        /// <summary>
        /// Keeps the order of calls as well as their number, so a test can check that the press
        /// came before the release.
        /// </summary>
        public List<string> Calls { get; } = new();
        public void Down() => Calls.Add("Down");
        public void Up() => Calls.Add("Up");
        public void Up(string argument) => Calls.Add("Up " + argument);
    }

    /// <summary>
    /// Builds a button with a 100 by 100 collider and either a label or a sprite as its look. The
    /// look gets its colour before the button is added, because the button takes its normal colour
    /// from there.
    /// </summary>
    private GameButton NewButton(string name, bool labelLook = false)
    {
        var go = _rig.Add(name, collider: new Vector2(100, 100));
        if (labelLook) go.AddComponent<Label>().Color = Normal;
        else go.AddComponent<Sprite>().Color = Normal;
        var button = go.AddComponent<GameButton>();
        button.Listener = _listener;
        button.ListenerMethodDown = nameof(Recorder.Down);
        button.ListenerMethodUp = nameof(Recorder.Up);
        button.ColorDown = Pressed;
        button.ColorDisabled = Disabled;
        return button;
    }

    private enum Kind { Down, Up, Move }

    /// <summary>One pointer event <paramref name="Ms"/> milliseconds after the button was made, <paramref name="Dx"/> pixels right of its centre.</summary>
    private readonly record struct Step(int Ms, Kind Kind, float Dx = 0, bool Finger = true);

    /// <summary>
    /// Short forms for a press and a release, which keep each scenario readable as a single line of
    /// times.
    /// </summary>
    private static Step D(int ms, float dx = 0, bool finger = true) => new(ms, Kind.Down, dx, finger);
    private static Step U(int ms, float dx = 0, bool finger = true) => new(ms, Kind.Up, dx, finger);

    /// <summary>Alternating press and release at one spot, 100 ms apart, starting with a press at 1 s.</summary>
    private static IEnumerable<Step> Alternating(int count, float dx = 0, int from = 0) =>
        Enumerable.Range(from, count).Select(i => new Step(1000 + 100 * i, i % 2 == 0 ? Kind.Down : Kind.Up, dx));

    /// <summary>Each scenario: its pointer events, then how many press and release actions must reach the listener.</summary>
    private static readonly Dictionary<string, (Step[] Steps, int Presses, int Releases)> Scenarios = new()
    {
        ["a press 0.05 s after an accepted press is ignored"] = ([D(1000), U(1020), D(1050), U(1070)], 1, 1),
        ["a press exactly 0.1 s after an accepted press is accepted"] = ([D(1000), U(1050), D(1100), U(1150)], 2, 2),
        ["a press within 0.1 s of the button's making is ignored"] = ([D(50), U(150), D(200), U(300)], 1, 1),
        ["101 events at one exact spot are all accepted"] = (Alternating(101).ToArray(), 51, 50),
        ["the events after 101 at one exact spot are ignored"] = (Alternating(103).ToArray(), 51, 50),
        ["one pixel away after 101 at one spot is accepted again"] =
            (Alternating(101).Concat(Alternating(2, dx: 1, from: 101)).ToArray(), 52, 51),
        ["presses with no finger on the screen never reach the listener"] = ([D(1000, finger: false), U(1100, finger: false)], 0, 0),
        ["a press with no finger still starts the 0.1 s wait"] = ([D(1000, finger: false), U(1020, finger: false), D(1050), U(1150)], 0, 0),
        ["sliding off before the release cancels the release action"] = ([D(1000), new(1050, Kind.Move, 200), U(1100, 200)], 1, 0),
    };

    /// <summary>
    /// Hands the test only the scenario names, which then serve as the case names; the events are
    /// looked up by name.
    /// </summary>
    public static TheoryData<string> AutoClickerCases => new(Scenarios.Keys);

    [Theory]
    [MemberData(nameof(AutoClickerCases))]
    public void TheAutoClickerFilterLetsThroughOnlyWhatAFingerCouldDo(string scenario)
    {
        // In the spot scenarios presses and releases both count as events. The first 101 alternate
        // from a press, giving 51 presses and 50 releases. Event 102, a release, and event 103, a
        // press, are refused at the same spot, but accepted one pixel away, giving 52 and 51.
        var (steps, presses, releases) = Scenarios[scenario];
        // Frames take no time here: each event happens exactly at the wall-clock time it is given.
        _rig.Host.FrameSeconds = 0;
        foreach (var step in steps)
        {
            // The clock must be set before the event is sent, since the filter compares these
            // times: a press at 1050 ms is refused after one at 1000 ms, and one at 1100 ms is
            // accepted.
            _rig.Host.WallClock.UtcNow = _built + TimeSpan.FromMilliseconds(step.Ms);
            var at = _spot + new Vector2(step.Dx, 0);
            var input = _rig.Runtime.Input;
            switch (step.Kind)
            {
                case Kind.Down: input.PointerDown(at, step.Finger); break;
                case Kind.Up: input.PointerUp(at, step.Finger); break;
                case Kind.Move: input.MovePointer(at); break;
            }
            // One frame for each event, so that the button handles it before the clock moves to
            // the next step.
            _rig.Host.Frame();
        }

        // Releases are counted apart from presses because they can be lost alone: sliding off
        // after an accepted press leaves one press and no release.
        Assert.Equal(presses, _listener.Calls.Count(c => c == "Down"));
        Assert.Equal(releases, _listener.Calls.Count(c => c == "Up"));
    }

    /// <summary>One mouse click: pressed at <paramref name="Ms"/>, released <paramref name="HoldMs"/> later, <paramref name="Dx"/> pixels right of the centre.</summary>
    private readonly record struct MouseClick(double Ms, double HoldMs, float Dx);

    /// <summary>A human hand: intervals of 120 to 400 ms, each unlike the last, and held 40 to 90 ms.</summary>
    private static IEnumerable<MouseClick> Human(int count, int seed, Func<int, float>? drift = null)
    {
        // A fixed seed gives the same hand on every run, so the expected count stays exact.
        var random = new Random(seed);
        var at = 1000.0;
        for (var i = 0; i < count; i++)
        {
            // The hold is 40 to 89 ms and the next press comes at least 120 ms after this one. The
            // button is therefore released in time, and the tenth-second rule never refuses a
            // human click.
            yield return new MouseClick(at, 40 + random.Next(50), drift?.Invoke(i) ?? 0);
            at += 120 + random.NextDouble() * 280;
        }
    }

    /// <summary>A machine: one interval, plus a jitter of up to <paramref name="jitterMs"/> either way.</summary>
    private static IEnumerable<MouseClick> Clicker(int count, double intervalMs, double jitterMs = 0)
    {
        // The seed is fixed here too. With a jitter of 0 the random term vanishes and the clicks
        // are exactly evenly spaced.
        var random = new Random(7);
        for (var i = 0; i < count; i++)
            yield return new MouseClick(1000 + i * intervalMs + (random.NextDouble() * 2 - 1) * jitterMs, 20, 0);
    }

    /// <summary>Each recording of mouse clicks, and how many of its presses must reach the listener.</summary>
    private static readonly Dictionary<string, (MouseClick[] Clicks, int Accepted)> MouseRecordings = new()
    {
        ["a human at one pixel: every click of 500"] = (Human(500, seed: 1).ToArray(), 500),
        ["a human whose mouse drifts a pixel now and then: every click"] =
            (Human(500, seed: 2, drift: i => i / 37).ToArray(), 500),
        ["a constant-interval clicker at one pixel: stopped after 101 presses, as a finger would be"] =
            (Clicker(300, 150).ToArray(), 101),
        ["a clicker with a jitter of 1 ms: stopped all the same"] =
            (Clicker(300, 150, jitterMs: 1).ToArray(), 101),
        ["a clicker that moves one pixel after 101 presses: paid again, and stopped again 101 presses later"] =
            (Clicker(101, 150).Concat(Clicker(150, 150).Select(c => c with { Ms = c.Ms + 101 * 150, Dx = 1 })).ToArray(), 202),
        ["a clicker faster than a tenth of a second: only the tenth-second rule's share"] =
            (Clicker(40, 60).ToArray(), 20),
    };

    /// <summary>
    /// Only the names are passed on, as for the finger scenarios.
    /// </summary>
    public static TheoryData<string> MouseRecordingCases => new(MouseRecordings.Keys);

    /// <summary>
    /// A steady rhythm at one pixel is stopped after 101 presses, even with 1 ms of jitter, while
    /// 500 irregular clicks at one pixel all count. Moving a pixel starts a new run, so 101 and 101
    /// make 202. At 60 ms apart the second press is too early and the third, 120 ms after the
    /// first, is accepted, so 20 of 40 pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(MouseRecordingCases))]
    public void AMousePressIsRefusedOnlyWhenItsSpotAndItsRhythmAreBothAMachines(string recording)
    {
        var (clicks, accepted) = MouseRecordings[recording];
        _rig.Host.FrameSeconds = 0;
        var input = _rig.Runtime.Input;
        // Moves the wall clock to a time in the recording, in milliseconds after the button's
        // making.
        void At(double ms) => _rig.Host.WallClock.UtcNow = _built + TimeSpan.FromMilliseconds(ms);
        foreach (var click in clicks)
        {
            var spot = _spot + new Vector2(click.Dx, 0);
            At(click.Ms);
            // The event carries its own time in seconds as well, equal to the clock's offset, so
            // both sources tell the filter the same rhythm.
            input.PointerDown(spot, device: PointerDevice.Mouse, time: click.Ms / 1000);
            _rig.Host.Frame();
            At(click.Ms + click.HoldMs);
            input.PointerUp(spot, device: PointerDevice.Mouse, time: (click.Ms + click.HoldMs) / 1000);
            _rig.Host.Frame();
        }

        Assert.Equal(accepted, _listener.Calls.Count(c => c == "Down"));
    }

    [Fact]
    public void AnAcceptedPressShrinksAndTintsAndTheReleaseRestoresTheLook()
    {
        var go = _button.GameObject;
        // A second away takes the press past the 0.1 s after the button's making in which it would
        // be refused.
        _rig.Host.Away(TimeSpan.FromSeconds(1));

        _rig.Host.PointerDown(_spot);
        // The shrink and the tint are tweens, so they need a few frames to reach their final
        // values.
        _rig.Host.Frame(5);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), go.LocalScale);
        Assert.Equal(Pressed, go.GetComponent<Sprite>()!.Color);
        Assert.True(_button.IsDown);

        _rig.Host.PointerUp(_spot);
        _rig.Host.Frame(5);
        Assert.Equal(Vector3.One, go.LocalScale);
        Assert.Equal(Normal, go.GetComponent<Sprite>()!.Color);
        Assert.Equal(["Down", "Up"], _listener.Calls);
    }

    [Fact]
    public void AFingerSlidingOffSpringsTheButtonBackAtOnce()
    {
        _rig.Host.Away(TimeSpan.FromSeconds(1));
        _rig.Host.PointerDown(_spot);
        _rig.Host.Frame(5);

        // 200 pixels is beyond the collider. The finger is still down, so the look has to return
        // without waiting for a release.
        _rig.Host.PointerMove(_spot + new Vector2(200, 0));
        _rig.Host.Frame(5);

        Assert.False(_button.IsDown);
        Assert.Equal(Vector3.One, _button.GameObject.LocalScale);
    }

    [Fact]
    public void AnIgnoredPressNeitherAnimatesNorActs()
    {
        // With frames of 0.01 s the second press falls inside the 0.1 s wait after the first.
        _rig.Host.FrameSeconds = 0.01;
        _rig.Host.Away(TimeSpan.FromSeconds(1));
        _rig.Host.PointerDown(_spot);
        _rig.Host.PointerUp(_spot);
        _rig.Host.Frame(3);

        _rig.Host.PointerDown(_spot); // 0.05 s after the first press
        // Enough frames for a shrink to become visible, had the refused press started one.
        _rig.Host.Frame(10);

        Assert.Equal(Vector3.One, _button.GameObject.LocalScale);
        Assert.False(_button.IsDown);
        Assert.Equal(["Down", "Up"], _listener.Calls);
    }

    [Fact]
    public void ParamsAreSentAsTheActionsArgumentAndAnActionNobodyReceivesIsLoggedAsAnError()
    {
        // The press action has no receiver while the release action has one, which shows that the
        // failed press does not hold back the release.
        _button.ListenerMethodDown = "NoSuchAction";
        // With an argument set, the recorder's Up that takes a string is called, so the entry
        // reads "Up Soda" and not "Up".
        _button.Params = "Soda";
        _rig.Host.Away(TimeSpan.FromSeconds(1));

        _rig.Host.Click(_spot);
        _rig.Host.Click(_spot);

        Assert.Equal(["Up Soda", "Up Soda"], _listener.Calls);
        Assert.Equal(2, _rig.Host.Messages.Count(m => m.Kind == LogKind.Error && m.Text.Contains("NoSuchAction")));
    }

    [Fact]
    public void ADisabledComponentIgnoresPressesWithoutFeedingTheFilter()
    {
        // The casts below reach the component's own Enabled. The button's Enabled is a separate
        // property that switches the collider and the look.
        _rig.Host.Away(TimeSpan.FromSeconds(1));
        ((Component)_button).Enabled = false;
        _rig.Host.PointerDown(_spot);
        _rig.Host.PointerUp(_spot);
        ((Component)_button).Enabled = true;

        // Had the ignored press counted, this one would come too soon after it.
        _rig.Host.PointerDown(_spot);

        // The later press is the only one recorded, so the earlier one neither acted nor started
        // the 0.1 s wait.
        Assert.Equal(["Down"], _listener.Calls);
    }

    [Fact]
    public void EnabledSwitchesTheColliderAndTweensTheLookOnlyWhenTheValueChanges()
    {
        var sprite = _button.GameObject.GetComponent<Sprite>()!;

        // The collider goes off at once, while the colour needs frames to arrive.
        _button.Enabled = false;
        Assert.False(_button.GameObject.GetComponent<BoxCollider>()!.Enabled);
        _rig.Host.Frame(5);
        Assert.Equal(Disabled, sprite.Color);

        // The colour is put back by hand, so that a tween started by repeating the same value
        // would show as a change towards the disabled colour.
        sprite.Color = Normal;
        _button.Enabled = false;
        _rig.Host.Frame(5);
        Assert.Equal(Normal, sprite.Color);

        _button.Enabled = true;
        _rig.Host.Frame(5);
        Assert.True(_button.Enabled);
        Assert.Equal(Normal, sprite.Color);
    }

    /// <summary>
    /// Covers both kinds of look, because the fast switch colours a sprite at once but leaves a
    /// label's colour alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnabledFastSwitchesAtOnceAndRecoloursOnlyASpriteLook(bool labelLook)
    {
        var button = labelLook ? NewButton("LabelButton", labelLook: true) : _button;
        var look = button.GameObject.GetComponent<Widget>()!;

        button.EnabledFast = false;

        Assert.False(button.Enabled);
        Assert.Equal(labelLook ? Normal : Disabled, look.Color);
        // No colour tween may be attached, as one would go on changing the look after the
        // immediate switch.
        Assert.Null(button.GameObject.GetComponent<TweenColor>());

        button.EnabledFast = true;
        Assert.True(button.Enabled);
        Assert.Equal(Normal, look.Color);
    }

    [Fact]
    public void TheNormalColourIsPickedFromTheLookEvenBeforeTheButtonWoke()
    {
        // The object is made inactive before the button is added, so the button has not woken when
        // its colour is read.
        var holder = _rig.Add("Inactive");
        holder.SetActive(false);
        holder.AddComponent<Sprite>().Color = Pressed;
        var button = holder.AddComponent<GameButton>();

        // The colour must therefore come from the sprite at the time of asking, not from something
        // prepared on waking.
        Assert.Equal(Pressed, button.Color);
    }
}
