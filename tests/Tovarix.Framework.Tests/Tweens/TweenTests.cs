/*
 * Runs position, scale, colour and alpha tweens in a headless game and checks the values at exact
 * frames. Begin starts a run and returns an object for it, which ends either with Finished or with
 * Aborted. Starting again on the same object aborts the run in progress and leaves a single tween
 * component behind. Expected numbers follow from the frame time: a run of 0.5 seconds takes four
 * frames at normal speed.
 */
using System.Numerics;

namespace Tovarix.Framework.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // A binary fraction, so frame times add up exactly: four frames are half a second.
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.125 };
    /// <summary>
    /// Set in the constructor because a field initialiser cannot use _host.
    /// </summary>
    private readonly GameObject _go;

    public TweenTests() => _go = _host.Scene.CreateObject("Moving");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the rows give a curve by name and this turns it
    /// into the object.
    /// </summary>
    private static AnimationCurve CurveNamed(string name) => name switch
    {
        "Linear" => AnimationCurve.Linear,
        "EaseOut" => AnimationCurve.EaseOut,
        "EaseInOut" => AnimationCurve.EaseInOut,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("Linear", 1f, 0.5f)]
    [InlineData("EaseOut", 1f, 0.875f)]
    [InlineData("EaseInOut", 1f, 0.5f)]
    [InlineData("Linear", 0.5f, 0.5f)]
    [InlineData("Linear", 2f, 0.5f)]
    public void APositionTweenFollowsItsCurveAndReachesTheTargetAtItsDurationInGameTime(string curve, float timeScale, float shareAtHalfTime)
    {
        _host.Runtime.Clock.TimeScale = timeScale;
        // Game time runs at timeScale, so the frame count is its inverse: 4 / 0.5 = 8 frames in
        // slow motion, 4 / 2 = 2 at double speed.
        var framesToEnd = (int)(4 / timeScale);
        var tween = TweenPosition.Begin(_go, 0.5f, new Vector3(100, 0, 0));
        tween.Curve = CurveNamed(curve);
        var finished = 0;
        tween.Finished += () => finished++;

        _host.Frame(framesToEnd / 2);
        Assert.Equal(100 * shareAtHalfTime, _go.LocalPosition.X, 3);

        // Stops one frame short of the end. At double speed this is 2 / 2 - 1 = 0 frames, so the
        // asserts simply repeat at half time.
        _host.Frame(framesToEnd / 2 - 1);
        Assert.True(tween.IsRunning);
        Assert.True(_go.LocalPosition.X < 100);
        Assert.Equal(0, finished);

        _host.Frame();
        Assert.Equal(new Vector3(100, 0, 0), _go.LocalPosition);
        Assert.False(tween.IsRunning);
        Assert.Equal(1, finished);

        // Further frames must neither raise Finished again nor push the object past its target.
        _host.Frame(5);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(100, 0, 0), _go.LocalPosition);
    }

    [Fact]
    public void BeginningAgainAbortsTheRunInProgressAndStartsANewOneFromWhereTheObjectIsNow()
    {
        var first = TweenPosition.Begin(_go, 0.5f, new Vector3(100, 0, 0));
        var (firstFinished, firstAborted, secondFinished) = (0, 0, 0);
        first.Finished += () => firstFinished++;
        first.Aborted += () => firstAborted++;
        _host.Frame(2);
        Assert.Equal(50, _go.LocalPosition.X, 3);

        // The new run starts from 50, where the first one had got to, so two more frames bring it
        // to 25 and four to 0.
        var second = TweenPosition.Begin(_go, 0.5f, Vector3.Zero);
        second.Finished += () => secondFinished++;
        Assert.NotSame(first, second);
        Assert.Equal((50f, 0f), (second.From.X, second.To.X));
        Assert.True(first.IsAborted);
        Assert.Equal(1, firstAborted);
        _host.Frame(2);

        Assert.Single(_go.GetComponents<TweenPosition>());
        Assert.Equal(25, _go.LocalPosition.X, 3);

        _host.Frame(2);
        Assert.Equal(Vector3.Zero, _go.LocalPosition);
        Assert.Equal((0, 1, 1), (firstFinished, firstAborted, secondFinished));
        // A finished run leaves its component on the object, switched off.
        Assert.False(_go.GetComponent<TweenPosition>()!.Enabled);
    }

    [Fact]
    public void SwitchingTheTweenOffAbortsItsRunWhileAnInactiveObjectOnlyPausesIt()
    {
        var paused = TweenPosition.Begin(_go, 0.5f, new Vector3(100, 0, 0));
        _host.Frame();
        _go.SetActive(false);
        _host.Frame(5);
        Assert.True(paused.IsRunning);
        _go.SetActive(true);
        // Only two frames ran while the object was active, 0.25 of 0.5 seconds, yet the run is
        // over: time spent inactive still counts, and the first frame back takes the object to the
        // target.
        _host.Frame();
        Assert.True(paused.IsFinished);
        Assert.Equal(100, _go.LocalPosition.X);

        var aborted = TweenPosition.Begin(_go, 0.5f, Vector3.Zero);
        var notices = new List<string>();
        aborted.Finished += () => notices.Add("finished");
        aborted.Aborted += () => notices.Add("aborted");
        _host.Frame();
        _go.GetComponent<TweenPosition>()!.Enabled = false;
        _host.Frame(5);

        Assert.Equal(["aborted"], notices);
        // One frame of four went from 100 to 75, and the abort leaves the object there instead of
        // jumping to either end.
        Assert.Equal(75, _go.LocalPosition.X, 3);
        // A handler added after the end hears about the ending that happened, and only that one.
        aborted.Aborted += () => notices.Add("aborted, late");
        aborted.Finished += () => notices.Add("finished, late");
        Assert.Equal(["aborted", "aborted, late"], notices);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void ScaleColourAndAlphaTweensEndExactlyOnTheirTargets(float duration)
    {
        var sprite = _go.AddComponent<Sprite>();
        sprite.Color = Color.White;
        var panelObject = _host.Scene.CreateObject("Panel");
        var panel = panelObject.AddComponent<Panel>();
        var target = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        panel.Alpha = 0.9f;
        var finished = 0;

        // 0.9 and 0.1 have no exact binary form, so the exact comparisons below hold only if the
        // last step lands on the target itself, without a rounding error.
        TweenScale.Begin(_go, duration, new Vector3(0.9f, 0.9f, 0.9f)).Finished += () => finished++;
        TweenColor.Begin(_go, duration, target).Finished += () => finished++;
        TweenAlpha.Begin(panelObject, duration, 0.1f).Finished += () => finished++;
        if (duration == 0)
        {
            // A zero duration jumps at once, without waiting for a frame.
            Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), _go.LocalScale);
            Assert.Equal(target, sprite.Color);
            Assert.Equal(0.1f, panel.Alpha);
        }
        _host.Frame(3);
        // One assert for both rows: after three of four frames the 0.5 second run must not be at
        // its target yet, while the zero one must still be there.
        Assert.NotEqual(duration > 0, _go.LocalScale == new Vector3(0.9f, 0.9f, 0.9f));
        _host.Frame();

        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), _go.LocalScale);
        Assert.Equal(target, sprite.Color);
        Assert.Equal(0.1f, panel.Alpha);
        if (duration > 0) Assert.Equal(3, finished);
    }
}
