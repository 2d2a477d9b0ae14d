/*
 * Checks how reminders become systemd user timers, or entries in a file where timers cannot be
 * used, and how they are cancelled again. Nothing is really started: a RecordingCommandRunner
 * notes each command line and gives the answer a test chooses. The tests schedule or cancel, then
 * compare the recorded calls, the logged messages and the record kept in the temporary folder.
 * That record is what links one scheduler to the next, so a second scheduler on the same folder
 * plays a later run of the game.
 */
using Tovarix.Desktop.Notifications;

namespace Tovarix.Desktop.Tests.Notifications;

public sealed class DesktopNotificationSchedulerTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes due times exact: a delay of four hours is due at 13:00 on the same day.
    /// </summary>
    private static readonly DateTime Now = new(2031, 11, 7, 9, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();
    private readonly List<LogMessage> _messages = new();

    /// <summary>
    /// Collects the log messages from the start, so that tests can also prove a message came only
    /// once.
    /// </summary>
    public DesktopNotificationSchedulerTests() => _log.MessageLogged += _messages.Add;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Leaves inBackground out, and the tests using it look at the recorded calls as soon as
    /// Schedule or CancelAll returns. Calling it twice gives two schedulers that share only the
    /// folder, the log and the runner.
    /// </summary>
    private DesktopNotificationScheduler Create(ICommandRunner runner, bool isLinux = true) =>
        new(_folder.Path, _log, runner, () => Now, isLinux);

    private static RecordingCommandRunner WithTools() => new("systemd-run", "notify-send", "systemctl");

    /// <summary>
    /// Expects the unit name as the second argument, right after --user, and fails the test if
    /// anything else stands there.
    /// </summary>
    private static string UnitOf(IReadOnlyList<string> systemdRunArguments)
    {
        const string option = "--unit=";
        Assert.StartsWith(option, systemdRunArguments[1]);
        return systemdRunArguments[1][option.Length..];
    }

    private static IEnumerable<string> Joined(IEnumerable<IReadOnlyList<string>> calls) =>
        calls.Select(arguments => string.Join(' ', arguments));

    /// <summary>
    /// Each case gives the delay in seconds, the silent flag, title, text, and the arguments
    /// expected after the unit name. The second shows rounding up (90.2 becomes 91) and what
    /// silence changes: low urgency and an added hint to suppress the sound. In each, the first
    /// "--" ends the options of systemd-run and the second those of notify-send.
    /// </summary>
    public static TheoryData<double, bool, string, string, string[]> TimerCases => new()
    {
        {
            3600, false, "Пятилетка", "План выполнен досрочно!",
            ["--on-active=3600s", "--timer-property=AccuracySec=1s", "--collect", "--quiet", "--",
             "notify-send", "--app-name=Tovarix", "--urgency=normal", "--icon=appointment-soon",
             "--", "Пятилетка", "План выполнен досрочно!"]
        },
        {
            90.2, true, "Лотерея", "Билет ждёт",
            ["--on-active=91s", "--timer-property=AccuracySec=1s", "--collect", "--quiet", "--",
             "notify-send", "--app-name=Tovarix", "--urgency=low", "--hint=boolean:suppress-sound:true",
             "--icon=appointment-soon", "--", "Лотерея", "Билет ждёт"]
        },
        {
            // Options in the text stay words of the reminder, not options of notify-send.
            86400, false, "-Товарищ", "--help --urgency=critical",
            ["--on-active=86400s", "--timer-property=AccuracySec=1s", "--collect", "--quiet", "--",
             "notify-send", "--app-name=Tovarix", "--urgency=normal", "--icon=appointment-soon",
             "--", "-Товарищ", "--help --urgency=critical"]
        },
    };

    [Theory]
    [MemberData(nameof(TimerCases))]
    public void ScheduleCreatesAUserTimerThatRunsNotifySend(
        double delaySeconds, bool silent, string title, string text, string[] expectedAfterUnit)
    {
        var runner = WithTools();

        Create(runner).Schedule(TimeSpan.FromSeconds(delaySeconds), title, text, Color.White, 7, silent);

        var arguments = Assert.Single(runner.CallsTo("systemd-run"));
        var unit = UnitOf(arguments);
        Assert.Matches("^tovarix-reminder-[0-9a-f]{16}$", unit);
        // Compares the whole list, so an extra, lost or moved argument fails too. The unit name is
        // taken from the call itself because it differs each time.
        Assert.Equal(["--user", "--unit=" + unit, .. expectedAfterUnit], arguments);
        Assert.Single(runner.Calls);
    }

    /// <summary>
    /// A part of a second counts as a whole one: 60,001 ms is 60.001 s and becomes 61. Zero and
    /// negative delays end at one second, so a reminder already due still gets a timer.
    /// </summary>
    [Theory]
    [InlineData(120_000, "120s")]
    [InlineData(60_001, "61s")]
    [InlineData(400, "1s")]
    [InlineData(0, "1s")]
    [InlineData(-5_000, "1s")]
    public void TheDelayIsRoundedUpToWholeSecondsAndAtLeastOne(long delayMilliseconds, string expected)
    {
        var runner = WithTools();

        Create(runner).Schedule(TimeSpan.FromMilliseconds(delayMilliseconds), "t", "x", Color.White, 0, false);

        Assert.Equal("--on-active=" + expected, Assert.Single(runner.CallsTo("systemd-run"))[2]);
    }

    /// <summary>
    /// Runs once with the scheduler that made the timers and once with a new one, which can know
    /// the unit names only from the record on disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancelAllStopsEveryRecordedTimerInOneCallAndForgetsThem(bool inALaterRun)
    {
        var runner = WithTools();
        var first = Create(runner);
        first.Schedule(TimeSpan.FromHours(4), "Пятилетка", "готова", Color.White, 1, false);
        first.Schedule(TimeSpan.FromHours(1), "Лотерея", "ждёт", Color.White, 2, true);
        first.Schedule(TimeSpan.FromDays(1), "Товарищ", "вернись", Color.White, 3, false);
        // The names come from what the runner was really given, not from the record under test.
        var units = runner.CallsTo("systemd-run").Select(UnitOf).ToList();
        Assert.Equal(3, units.Distinct().Count());

        (inALaterRun ? Create(runner) : first).CancelAll();

        // One systemctl call stops all three, in the order they were scheduled, each name with
        // ".timer" added.
        Assert.Equal(["--user stop " + string.Join(' ', units.Select(unit => unit + ".timer"))], Joined(runner.CallsTo("systemctl")));
        // Nothing but the record itself may remain in the folder, such as a temporary file from
        // saving.
        Assert.Equal([ReminderStore.FileName], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
        runner.Calls.Clear();
        // A new scheduler finds nothing left to stop, which shows that the record was emptied on
        // disk and not just in memory.
        Create(runner).CancelAll();
        Assert.Empty(runner.Calls);
    }

    [Fact]
    public void CancelAllPassesOnlyOurOwnUnitNamesToSystemctl()
    {
        // Names from the record end up as arguments of systemctl, so anything but the reminder
        // pattern has to be held back: another service, an option, a path, upper case, a bare
        // prefix, null. Of the eight entries only the first fits, which leaves seven messages.
        File.WriteAllText(_folder.File(ReminderStore.FileName), """
            {
              "units": [
                "tovarix-reminder-0a1b2c3d",
                "dbus",
                "--no-block",
                "tovarix-reminder-x; rm -rf ~",
                "tovarix-reminder-../../etc",
                "TOVARIX-REMINDER-AB",
                "tovarix-reminder-",
                null
              ],
              "pending": []
            }
            """);
        var runner = WithTools();

        Create(runner).CancelAll();

        Assert.Equal(["--user stop tovarix-reminder-0a1b2c3d.timer"], Joined(runner.CallsTo("systemctl")));
        Assert.Equal(7, _messages.Count(m => m.Kind == LogKind.Info && m.Text.Contains("unexpected name")));
        runner.Calls.Clear();
        // The rejected names are dropped from the record as well; a second cancel neither runs a
        // command nor meets them again.
        Create(runner).CancelAll();
        Assert.Empty(runner.Calls);
    }

    /// <summary>
    /// Timers need Linux, systemd-run and notify-send together. The cases take away all tools, then
    /// notify-send, then systemd-run, and last the platform while every tool is there.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(true, new[] { "systemd-run", "systemctl" })]
    [InlineData(true, new[] { "notify-send", "systemctl" })]
    [InlineData(false, new[] { "systemd-run", "notify-send", "systemctl" })]
    public void WithoutADesktopSchedulerRemindersAreKeptInTheFile(bool isLinux, string[] tools)
    {
        var runner = new RecordingCommandRunner(tools);
        var scheduler = Create(runner, isLinux);
        scheduler.CancelAll();

        scheduler.Schedule(TimeSpan.FromHours(4), "Пятилетка", "План готов", Color.White, 1, false);
        scheduler.Schedule(TimeSpan.FromDays(1), "-Товарищ", "--вернись", Color.Black, 2, true);

        PendingReminder[] expected =
        [
            new(Now.AddHours(4), "Пятилетка", "План готов", false),
            new(Now.AddDays(1), "-Товарищ", "--вернись", true),
        ];
        Assert.False(scheduler.UsesSystemdTimers);
        Assert.Equal(expected, scheduler.Pending);
        // A second scheduler sees the same reminders, so they were written to disk.
        Assert.Equal(expected, Create(runner, isLinux).Pending);
        Assert.Empty(runner.Calls);
        // One cancel and two reminders give a single notice in all.
        var notice = Assert.Single(_messages);
        Assert.Equal(LogKind.Info, notice.Kind);
        Assert.Contains("no desktop scheduler found", notice.Text);

        Create(runner, isLinux).CancelAll();

        // The other scheduler did the cancelling, yet this one sees the change, so Pending follows
        // the file and not a copy of its own.
        Assert.Empty(scheduler.Pending);
    }

    /// <summary>
    /// Covers broken JSON, an empty file, a wrong outer type, a string or null in place of a list,
    /// a null reminder, and a reminder whose title is absent or null. One bad reminder is enough
    /// for the whole record to count as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"units": "tovarix-reminder-ab"}""")]
    [InlineData("""{"units": null}""")]
    [InlineData("""{"pending": [null]}""")]
    [InlineData("""{"pending": [{"dueUtc": "2031-11-07T09:00:00Z", "text": "no title", "silent": false}]}""")]
    [InlineData("""{"pending": [{"dueUtc": "2031-11-07T09:00:00Z", "title": null, "text": "x", "silent": false}]}""")]
    public void AnUnreadableRecordCountsAsEmptyAndIsReplaced(string contents)
    {
        File.WriteAllText(_folder.File(ReminderStore.FileName), contents);
        // No tools are available, so the reminder scheduled below goes into the file and has to
        // replace the bad contents.
        var scheduler = Create(new RecordingCommandRunner());

        Assert.Empty(scheduler.Pending);
        Assert.Contains(_messages, m => m.Kind == LogKind.Info && m.Text.Contains("could not be read"));

        scheduler.Schedule(TimeSpan.FromMinutes(30), "Пятилетка", "готова", Color.White, 0, true);

        Assert.Equal([new PendingReminder(Now.AddMinutes(30), "Пятилетка", "готова", true)], scheduler.Pending);
    }

    /// <summary>
    /// A non-zero exit, a program not found, one that does not start and a runner that throws all
    /// have to end the same way. In the last case the status and exit code are not used.
    /// </summary>
    [Theory]
    [InlineData(CommandStatus.Completed, 1, false)]
    [InlineData(CommandStatus.NotFound, -1, false)]
    [InlineData(CommandStatus.FailedToStart, -1, false)]
    [InlineData(CommandStatus.Completed, 0, true)]
    public void AFailingSystemdRunIsLoggedOnceAndKeepsTheReminderInTheFile(
        CommandStatus status, int exitCode, bool runnerThrows)
    {
        var runner = WithTools();
        runner.Respond = (_, _) => runnerThrows
            ? throw new InvalidOperationException("bus gone")
            : new CommandResult(status, exitCode, "", "Failed to connect to bus: No medium found\nsecond line");
        var scheduler = Create(runner);

        scheduler.Schedule(TimeSpan.FromHours(1), "Лотерея", "ждёт", Color.White, 0, false);

        var line = Assert.Single(_messages);
        Assert.Equal(LogKind.Info, line.Kind);
        Assert.Contains("systemd-run", line.Text);
        // The error output given above has two lines, but the log entry has to stay on one.
        Assert.DoesNotContain('\n', line.Text);
        Assert.Equal([new PendingReminder(Now.AddHours(1), "Лотерея", "ждёт", false)], scheduler.Pending);
        scheduler.CancelAll();
        // The timer was never made, so its unit must not be recorded and cancelling has nothing to
        // stop.
        Assert.Empty(runner.CallsTo("systemctl"));
        Assert.Empty(scheduler.Pending);
    }

    [Fact]
    public void ASystemdRunThatTimedOutIsStillCancelledLater()
    {
        var runner = WithTools();
        // After a time-out nobody knows whether the timer was created. Its name has to stay in the
        // record, or a timer that does exist could not be stopped later.
        runner.Respond = (_, _) => new CommandResult(CommandStatus.TimedOut, -1, "", "");
        Create(runner).Schedule(TimeSpan.FromHours(1), "Лотерея", "ждёт", Color.White, 0, false);
        var unit = UnitOf(Assert.Single(runner.CallsTo("systemd-run")));

        Create(runner).CancelAll();

        Assert.Equal([$"--user stop {unit}.timer"], Joined(runner.CallsTo("systemctl")));
    }

    [Fact]
    public void AFailingStopIsLoggedAndTheRecordIsStillCleared()
    {
        var runner = WithTools();
        var scheduler = Create(runner);
        scheduler.Schedule(TimeSpan.FromHours(1), "Лотерея", "ждёт", Color.White, 0, false);
        scheduler.Schedule(TimeSpan.FromDays(1), "Товарищ", "вернись", Color.White, 0, false);
        // Set only after both timers were made, so that just the stop fails.
        runner.Respond = (program, _) => program == "systemctl"
            ? new CommandResult(CommandStatus.Completed, 5, "", "Unit not loaded.")
            : new CommandResult(CommandStatus.Completed, 0, "", "");

        scheduler.CancelAll();

        Assert.Single(runner.CallsTo("systemctl"));
        Assert.Single(_messages, m => m.Kind == LogKind.Info && m.Text.Contains("systemctl exit code 5"));
        runner.Calls.Clear();
        // The units are forgotten although the stop failed, so a later run does not try the same
        // names again.
        Create(runner).CancelAll();
        Assert.Empty(runner.Calls);
    }

    [Fact]
    public void TheGameThreadOnlyQueuesTheWorkWhichRunsInOrderElsewhereAndDisposeWaitsForIt()
    {
        var runner = WithTools();
        // Stays closed until the calls below have been queued, which keeps the worker inside its
        // first command meanwhile.
        using var release = new ManualResetEventSlim();
        var threads = new List<int>();
        var heldUp = false;
        runner.Respond = (_, _) =>
        {
            // Only the worker adds to this list, and the test reads it after Dispose has waited
            // for that work, so it needs no lock.
            threads.Add(Environment.CurrentManagedThreadId);
            // Holds the worker until the game thread has queued everything; a bound, so a fault fails instead of hanging.
            heldUp |= !release.Wait(TimeSpan.FromSeconds(30));
            return new CommandResult(CommandStatus.Completed, 0, "", "");
        };
        var scheduler = new DesktopNotificationScheduler(_folder.Path, _log, runner, () => Now, isLinux: true, inBackground: true);

        scheduler.Schedule(TimeSpan.FromHours(1), "Лотерея", "ждёт", Color.White, 0, false);
        scheduler.Schedule(TimeSpan.FromDays(1), "Товарищ", "вернись", Color.White, 0, false);
        // Queued while the first command is still held up. It can name both units only if it runs
        // after the two schedulings, which the comparison of names below checks.
        scheduler.CancelAll();
        release.Set();
        scheduler.Dispose();

        // If the commands ran on the calling thread, the first would wait the full 30 seconds, as
        // Set comes later, and this flag would be true.
        Assert.False(heldUp);
        Assert.Equal(["systemd-run", "systemd-run", "systemctl"], runner.Calls.Select(call => call.Program));
        var units = runner.CallsTo("systemd-run").Select(UnitOf);
        Assert.Equal(["--user stop " + string.Join(' ', units.Select(unit => unit + ".timer"))], Joined(runner.CallsTo("systemctl")));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }
}
