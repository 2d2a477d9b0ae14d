/*
 * Checks when routines start, resume and end, by stepping a headless host one frame at a time.
 * Routine bodies are local iterators that write frame numbers or step counts into captured
 * variables, which the test reads after the frames have run. Most are started on one Owner
 * component made in the constructor, before any frame; one test starts its routine from inside an
 * Update instead.
 */
using System.Collections;

namespace Tovarix.Framework.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    // A binary fraction, so frame times add up exactly.
    private readonly HeadlessHost _host = new() { FrameSeconds = 0.125 };
    private readonly Owner _owner;

    public RoutineTests() => _owner = _host.Scene.CreateObject("Owner").AddComponent<Owner>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no hooks of its own; it only gives routines a component to belong to, which can be
    /// stopped or destroyed.
    /// </summary>
    private sealed class Owner : Component;

    private long Frame => _host.Runtime.Clock.FrameCount;

    private sealed class StepFailureException : Exception;

    /// <summary>
    /// Each frame adds 0.125 times the time scale. One second at scale 1 takes 8 frames, at 0.5 it
    /// takes 16. A wait of 0.3 ends in frame 3, since two frames give 0.25 and three give 0.375. A
    /// wait of 0 still needs one frame, and at scale 0 the routine never resumes within the 40
    /// frames, so resumedAt keeps its -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8)]
    [InlineData(1f, 0.5f, 16)]
    [InlineData(1f, 2f, 4)]
    [InlineData(0.3f, 1f, 3)]
    [InlineData(0f, 1f, 1)]
    [InlineData(1f, 0f, -1)]
    public void WaitingSecondsResumesInTheFirstFrameWhoseScaledGameTimeReachesTheWait(float seconds, float timeScale, int expectedFrame)
    {
        _host.Runtime.Clock.TimeScale = timeScale;
        long resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = Frame;
        }

        _owner.StartRoutine(Body());
        _host.Frame(40);

        Assert.Equal(expectedFrame, resumedAt);
    }

    /// <summary>
    /// A routine runs up to its first yield inside StartRoutine, so it starts in the caller's
    /// frame. The hard case is Inner, started from a routine step in frame 2: it must not be picked
    /// up again in that same frame and resumes in 3.
    /// </summary>
    [Fact]
    public void ARoutineNeverResumesInTheFrameItWasStartedIn()
    {
        var events = new List<string>();
        IEnumerator Inner()
        {
            events.Add("inner starts in " + Frame);
            yield return null;
            events.Add("inner resumes in " + Frame);
        }
        IEnumerator Outer()
        {
            events.Add("outer starts in " + Frame);
            yield return new WaitForSeconds(0);
            events.Add("outer resumes in " + Frame);
            _owner.StartRoutine(Inner());
        }
        _host.Scene.CreateObject("Starter").AddComponent<StartsInFirstUpdate>().Body = Outer;

        _host.Frame(4);

        Assert.Equal(
            ["outer starts in 1", "outer resumes in 2", "inner starts in 2", "inner resumes in 3"],
            events);
    }

    private sealed class StartsInFirstUpdate : Component
    {
        public Func<IEnumerator>? Body;
        protected internal override void Update()
        {
            if (Body is null) return;
            StartRoutine(Body());
            // Cleared so that later frames do not start the routine again.
            Body = null;
        }
    }

    [Fact]
    public void AnExceptionInARoutineStepIsLoggedEndsThatRoutineAndTheOthersGoOn()
    {
        var failingSteps = 0;
        var otherSteps = 0;
        IEnumerator Failing()
        {
            while (true)
            {
                yield return null;
                failingSteps++;
                throw new StepFailureException();
            }
        }
        IEnumerator Other()
        {
            while (true)
            {
                yield return null;
                otherSteps++;
            }
        }

        // The failing routine is started ahead of the other one, which must still get a step in
        // each of the 3 frames. The failing one stays at 1 step because it is not resumed after
        // its exception.
        _owner.StartRoutine(Failing());
        _owner.StartRoutine(Other());
        _host.Frame(3);

        Assert.Contains(_host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains(nameof(StepFailureException)));
        Assert.Equal(1, failingSteps);
        Assert.Equal(3, otherSteps);
    }

    [Theory]
    [InlineData("Stop")]
    [InlineData("StopAllRoutines")]
    [InlineData("DestroyComponent")]
    [InlineData("DestroyObject")]
    public void ARoutineEndsWhenStoppedOrWhenItsOwnerIsDestroyed(string how)
    {
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                steps++;
            }
        }
        var routine = _owner.StartRoutine(Forever());
        _host.Frame(2);

        switch (how)
        {
            case "Stop": routine.Stop(); break;
            case "StopAllRoutines": _owner.StopAllRoutines(); break;
            case "DestroyComponent": _owner.Destroy(); break;
            case "DestroyObject": _owner.GameObject.Destroy(); break;
        }
        // An object's destruction completes at the end of the next frame; from then on nothing may run.
        _host.Frame();
        var stepsWhenEnded = steps;
        _host.Frame(3);

        Assert.Equal(stepsWhenEnded, steps);
        // Two frames ran before the ending, giving 2 steps. The frame that completes a destruction
        // may still run one more, hence 2 or 3.
        Assert.InRange(steps, 2, 3);
    }
}
