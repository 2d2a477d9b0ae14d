
/*
 * Runs tasks on a scheduler component in a headless scene and checks in which frame each one runs.
 * Frames pass only when a test calls Frame, so nothing happens between two calls. A task made with
 * Note writes its name and frame number to _ran, and the TaskCompleted event writes ids to
 * _completed. Expected entries such as "task@4" therefore fix both order and time.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class TaskSchedulerTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly TaskScheduler _scheduler;
    private readonly List<string> _ran = new();
    private readonly List<int> _completed = new();

    public TaskSchedulerTests()
    {
        // A binary fraction, so frame times add up exactly: four frames are a second.
        _rig.Host.FrameSeconds = 0.25;
        _scheduler = _rig.Add("TaskScheduler").AddComponent<TaskScheduler>();
        _scheduler.TaskCompleted += id => _completed.Add(id);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The frame count is read when the task runs, not when Note is called, so the entry names the
    /// frame of execution.
    /// </summary>
    private Action Note(string name) => () => _ran.Add(name + "@" + _rig.Runtime.Clock.FrameCount);

    private sealed class TaskFailureException : Exception;

    [Fact]
    public void ATaskWithNoDelayRunsInTheNextFrameNeverInsideCreateTask()
    {
        _scheduler.CreateTask(Note("outside"), 0);
        Assert.Empty(_ran);
        _rig.Host.Frame();
        // The creator is added after frame 1, so its first Update comes in frame 2.
        var creator = _rig.Add("Creator").AddComponent<CreatesInFirstUpdate>();
        creator.Task = Note("inside");
        creator.Scheduler = _scheduler;
        _rig.Host.Frame(3);

        // Made during frame 2's Update, it waits for frame 3.
        Assert.Equal(["outside@1", "inside@3"], _ran);
    }

    private sealed class CreatesInFirstUpdate : Script
    {
        public TaskScheduler? Scheduler;
        public Action Task = () => { };
        protected override void Update()
        {
            Scheduler?.CreateTask(Task, 0);
            // Clearing the reference makes every later Update do nothing, so the task is created
            // once only.
            Scheduler = null;
        }
    }

    /// <summary>
    /// Each frame adds 0.25 s times the scale. A delay of 1 takes 4 frames, or 2 at double speed;
    /// 0.6 is first passed at 0.75 s, in frame 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 4)]
    [InlineData(1f, 2f, 2)]
    [InlineData(0.6f, 1f, 3)]
    public void ATaskRunsOnceItsDelayHasPassedInScaledGameTime(float delay, float timeScale, int frame)
    {
        _rig.Runtime.Clock.TimeScale = timeScale;

        _scheduler.CreateTask(Note("task"), delay);
        _rig.Host.Frame(10);

        Assert.Equal(["task@" + frame], _ran);
    }

    [Fact]
    public void AfterATaskRunsItsIdIsGoneAndCompletionWasRaisedOnceWithIt()
    {
        _scheduler.CreateTask(Note("task"), 42, 0.5f);
        Assert.Equal([42], _scheduler.Tasks);

        _rig.Host.Frame(10);

        Assert.Single(_ran);
        Assert.Empty(_scheduler.Tasks);
        Assert.Equal([42], _completed);
    }

    [Fact]
    public void ResetCancelsWhatIsPendingAndLaterTasksRunNormally()
    {
        _scheduler.CreateTask(Note("cancelled"), 1);
        _scheduler.CreateTask(Note("also cancelled"), 7, 0.5f);
        // Only 0.25 s pass here, so both tasks are still pending at the reset. The later task
        // starts after frame 1 and needs two frames, hence "later@3".
        _rig.Host.Frame();

        _scheduler.Reset();
        _scheduler.CreateTask(Note("later"), 8, 0.5f);
        _rig.Host.Frame(10);

        Assert.Equal(["later@3"], _ran);
        Assert.Equal([8], _completed);
    }

    [Fact]
    public void RemovingAnIdCancelsThatTaskOnly()
    {
        _scheduler.CreateTask(Note("kept"), 1, 0.5f);
        _scheduler.CreateTask(Note("removed"), 2, 0.5f);

        // Tasks holds the ids still waiting; taking an id out of it is itself the way to cancel.
        _scheduler.Tasks.Remove(2);
        _rig.Host.Frame(10);

        Assert.Equal(["kept@2"], _ran);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoTasksWithOneIdBothRunInTheOrderOfTheirDelaysUnlessResetComesBetween(bool reset)
    {
        _scheduler.CreateTask(Note("late"), 5, 1f);
        _scheduler.CreateTask(Note("early"), 5, 0.5f);
        // Three frames make 0.75 s: "early" ran in frame 2 and "late" is due in frame 4, so a
        // reset here can only stop "late".
        _rig.Host.Frame(3);
        if (reset) _scheduler.Reset();
        _rig.Host.Frame(10);

        Assert.Equal(reset ? ["early@2"] : ["early@2", "late@4"], _ran);
        Assert.Equal(reset ? [5] : [5, 5], _completed);
        Assert.Empty(_scheduler.Tasks);
    }

    [Fact]
    public void ATaskThatThrowsIsLoggedKeepsItsIdRaisesNoCompletionAndTheOthersStillRun()
    {
        // Both tasks fall due in frame 2, so "other@2" shows that the exception did not delay the
        // other task.
        _scheduler.CreateTask(() => throw new TaskFailureException(), 1, 0.5f);
        _scheduler.CreateTask(Note("other"), 2, 0.5f);

        _rig.Host.Frame(10);

        Assert.Contains(_rig.Host.Messages, m => m.Kind == LogKind.Exception && m.Text.Contains(nameof(TaskFailureException)));
        Assert.Equal(["other@2"], _ran);
        Assert.Equal([1], _scheduler.Tasks);
        Assert.Equal([2], _completed);
    }

    [Fact]
    public void DestroyingTheSchedulerDropsItsPendingTasks()
    {
        _scheduler.CreateTask(Note("never"), 1);

        _scheduler.Destroy();
        // Ten frames are 2.5 s, well past the delay of 1 s.
        _rig.Host.Frame(10);

        Assert.Empty(_ran);
    }
}
