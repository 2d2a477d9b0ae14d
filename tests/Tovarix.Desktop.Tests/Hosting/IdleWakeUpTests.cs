using System.Collections;
using System.Numerics;
using Tovarix.Desktop.Hosting;
using Tovarix.Framework.Hosting;
using Tovarix.Framework.Routines;
using Tovarix.Framework.SceneGraph;
using Tovarix.Framework.Tweens;
using Tovarix.Framework.Widgets;

namespace Tovarix.Desktop.Tests.Hosting;

/// <summary>
/// The frame loop's schedule on the injected clock: the pacer chooses each next frame from what the scene
/// says is due, as the window's loop does, and the frames' times are recorded.
/// </summary>
public class IdleWakeUpTests
{
    /// <summary>Writes the seconds into its label once a second, the way the game's figures tick.</summary>
    private sealed class SecondsLabel : Component
    {
        public Label Label = null!;
        private int _seconds;

        protected override void Start() => StartRoutine(Tick());

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitForSeconds(1);
                Label.Text = (++_seconds).ToString();
            }
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly FramePacer Pacer = new();
        public readonly List<double> Frames = new();
        public readonly Label Label;
        private double _now;
        private double _previous;
        private long _version = -1;

        public Rig()
        {
            var go = Host.Scene.CreateObject("Seconds");
            Label = go.AddComponent<Label>();
            go.AddComponent<SecondsLabel>().Label = Label;
        }

        public Runtime Runtime => Host.Runtime;

        /// <summary>Runs the loop until <paramref name="until"/>, a press arriving at <paramref name="pressAt"/> if given.</summary>
        public void RunUntil(double until, double? pressAt = null)
        {
            while (true)
            {
                var at = Pacer.NextFrameAt;
                if (pressAt is { } press && press > _now && press <= at)
                {
                    Pacer.InputArrived(press);
                    pressAt = null;
                    at = press;
                }
                if (at > until) break;
                _now = at;
                Host.FrameSeconds = _now - _previous;
                Host.Frame();
                _previous = _now;
                Frames.Add(_now);
                var changed = Runtime.Scene.Version != _version;
                _version = Runtime.Scene.Version;
                Pacer.FrameRan(_now, changed, pointerHeld: false, localChange: true, fading: false, Runtime.SecondsUntilDue);
            }
        }

        public int FramesBetween(double from, double to) => Frames.Count(t => t >= from && t < to);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void AStillSceneWithAOnceASecondLabelRunsAboutAFrameASecondOnItsTick()
    {
        using var rig = new Rig();

        rig.RunUntil(12.5);

        // Past the start's fast frames: one frame a second, on the tick, whose text is then already written.
        Assert.InRange(rig.FramesBetween(2, 12), 10, 12);
        Assert.Contains(rig.Frames, t => Math.Abs(t - 7) < 1e-6);
        Assert.Equal("12", rig.Label.Text);
        Assert.Null(rig.Runtime.Scene.UnscheduledComponent);
    }

    [Fact]
    public void AnAnimationRunsEveryFrameAndTheSceneSleepsAgainWhenItEnds()
    {
        using var rig = new Rig();
        rig.RunUntil(5.5);
        var start = rig.Frames[^1];
        TweenScale.Begin(rig.Label.GameObject, 2, new Vector3(2, 2, 2));
        rig.Pacer.InputArrived(5.5);

        rig.RunUntil(start + 5.5);

        // The tween's two seconds at no slower than the half rate, though nothing else is due before the next
        // second; then a frame a second again.
        Assert.True(rig.FramesBetween(start + 0.6, start + 1.9) >= (int)(1.3 / FramePacer.LocalInterval) - 1);
        Assert.InRange(rig.FramesBetween(start + 3, start + 5), 2, 3);
        Assert.Equal(new Vector3(2, 2, 2), rig.Label.GameObject.LocalScale);
    }

    [Theory]
    [InlineData(3.25)]
    [InlineData(8.6)]
    public void InputRunsAFrameAtOnceWhileTheLoopSleeps(double pressAt)
    {
        using var rig = new Rig();

        rig.RunUntil(10, pressAt);

        Assert.Contains(pressAt, rig.Frames);
    }

    [Fact]
    public void AComponentThatCannotSayWhenItIsDueKeepsTheIdleRate()
    {
        using var rig = new Rig();
        rig.Label.GameObject.AddComponent<PollingComponent>();

        rig.RunUntil(6);

        Assert.IsType<PollingComponent>(rig.Runtime.Scene.UnscheduledComponent);
        // Ten a second, and the half rate for a moment after each tick's change.
        Assert.InRange(rig.FramesBetween(3, 6), (int)(3 / FramePacer.IdleInterval) - 1, (int)(3 / FramePacer.IdleInterval) + 4);
    }

    /// <summary>An Update that polls without saying when it next has work, as every component did before.</summary>
    private sealed class PollingComponent : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
}
