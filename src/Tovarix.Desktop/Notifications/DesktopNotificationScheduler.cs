using System.Globalization;
using System.Security.Cryptography;

namespace Tovarix.Desktop.Notifications;

/// <summary>
/// Desktop reminders. On Linux with systemd-run and notify-send, each reminder is a transient
/// systemd user timer that runs notify-send, so it fires after the game has exited; the unit names
/// go to reminders.json so a later run can cancel them. Elsewhere the reminders are only kept in
/// that file, where a later run (or a test) can read them back. The work runs on a background thread in the
/// order it was asked for, since each child process can take a moment; <see cref="Dispose"/> waits for it.
/// </summary>
public sealed class DesktopNotificationScheduler : INotificationScheduler, IDisposable
{
    public const string UnitPrefix = "tovarix-reminder-";
    public const string AppName = "Tovarix";

    // A freedesktop standard icon name, so every icon theme has something to show.
    public const string IconName = "appointment-soon";

    private const int MaxUnitNameLength = 128;

    /// <summary>How long the end of the run waits for reminders still being handed to systemd.</summary>
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(15);

    private readonly ReminderStore _store;
    private readonly DebugLog _log;
    private readonly ICommandRunner _runner;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private readonly ReminderWorker _worker;
    private bool _fallbackAnnounced;

    public DesktopNotificationScheduler(string dataDir, DebugLog log, ICommandRunner runner, Func<DateTime> utcNow)
        : this(dataDir, log, runner, utcNow, OperatingSystem.IsLinux(), inBackground: true)
    {
    }

    /// <summary>
    /// Lets tests pick the operating system instead of taking the one they run on, and run the work on the
    /// calling thread.
    /// </summary>
    internal DesktopNotificationScheduler(
        string dataDir, DebugLog log, ICommandRunner runner, Func<DateTime> utcNow, bool isLinux, bool inBackground = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(utcNow);
        _store = new ReminderStore(dataDir, log);
        _log = log;
        _runner = runner;
        _utcNow = utcNow;
        _worker = new ReminderWorker(inline: !inBackground);
        UsesSystemdTimers = isLinux && runner.Exists("systemd-run") && runner.Exists("notify-send");
    }

    /// <summary>True when reminders become systemd user timers; false when they are only kept in the file.</summary>
    public bool UsesSystemdTimers { get; }

    /// <summary>The reminders kept in reminders.json, read back from the file.</summary>
    public IReadOnlyList<PendingReminder> Pending
    {
        get
        {
            lock (_gate) return _store.Load().Pending.AsReadOnly();
        }
    }

    public void CancelAll() => _worker.Post(() => Guarded(nameof(CancelAll), CancelAllNow));

    public void Schedule(TimeSpan delay, string title, string text, Color iconColor, int smallIcon, bool silent)
    {
        // The icon colour and small-icon number tint a phone's status-bar icon; desktop
        // notifications have no equivalent, so both are ignored here.
        title ??= "";
        text ??= "";
        _worker.Post(() => Guarded(nameof(Schedule), () =>
        {
            if (UsesSystemdTimers) ScheduleTimer(delay, title, text, silent);
            else Keep(delay, title, text, silent);
        }));
    }

    /// <summary>Waits (a while at most) for the reminders still being handed over, so none is lost at exit.</summary>
    public void Dispose()
    {
        if (!_worker.Drain(DrainTimeout)) _log.Info("Reminders: gave up waiting for the scheduler at exit");
    }

    private void CancelAllNow()
    {
        AnnounceFallbackOnce();
        var record = _store.Load();
        var timers = new List<string>();
        foreach (var unit in record.Units)
        {
            // The file can be edited by anyone; only names we could have made reach systemctl.
            if (IsOwnUnitName(unit)) timers.Add(unit + ".timer");
            else _log.Info($"Reminders: skipped a recorded unit with an unexpected name ({CommandResult.OneLine(unit, 80)})");
        }
        // One call for all of them. Stopping fails for timers that already fired and were unloaded; they are
        // gone either way.
        if (timers.Count > 0) RunLogged("systemctl", ["--user", "stop", .. timers]);
        _store.Save(new ReminderRecord());
    }

    /// <summary>Runs one piece of the work under the lock; a failure is logged, never thrown at the game.</summary>
    private void Guarded(string what, Action work)
    {
        try
        {
            lock (_gate) work();
        }
        catch (Exception e)
        {
            _log.Info($"Reminders: {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void ScheduleTimer(TimeSpan delay, string title, string text, bool silent)
    {
        var unit = UnitPrefix + RandomNumberGenerator.GetHexString(16, lowercase: true);
        var result = RunLogged("systemd-run", TimerArguments(unit, delay, title, text, silent));
        // A run that timed out may still have created the timer, so it is recorded to be cancellable.
        if (!result.Succeeded && result.Status != CommandStatus.TimedOut)
        {
            // No user session to take the timer (a headless box, a broken bus): keep the reminder in the
            // file rather than lose it.
            Keep(delay, title, text, silent);
            return;
        }
        var record = _store.Load();
        record.Units.Add(unit);
        _store.Save(record);
    }

    private static List<string> TimerArguments(string unit, TimeSpan delay, string title, string text, bool silent)
    {
        var arguments = new List<string>
        {
            "--user",
            "--unit=" + unit,
            "--on-active=" + WholeSeconds(delay).ToString(CultureInfo.InvariantCulture) + "s",
            // systemd's default accuracy of a minute would let a short reminder arrive late.
            "--timer-property=AccuracySec=1s",
            "--collect",
            "--quiet",
            "--",
            "notify-send",
            "--app-name=" + AppName,
            "--urgency=" + (silent ? "low" : "normal"),
        };
        if (silent) arguments.Add("--hint=boolean:suppress-sound:true");
        arguments.Add("--icon=" + IconName);
        // After "--" a title or text that starts with "-" cannot be read as an option.
        arguments.Add("--");
        arguments.Add(title);
        arguments.Add(text);
        return arguments;
    }

    /// <summary>Rounds up so a reminder never arrives early, and to at least one second, which systemd needs.</summary>
    private static long WholeSeconds(TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero) return 1;
        var seconds = delay.Ticks / TimeSpan.TicksPerSecond + (delay.Ticks % TimeSpan.TicksPerSecond == 0 ? 0 : 1);
        return Math.Max(1, seconds);
    }

    private void Keep(TimeSpan delay, string title, string text, bool silent)
    {
        AnnounceFallbackOnce();
        var now = new DateTime(_utcNow().Ticks, DateTimeKind.Utc);
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        var due = delay > DateTime.MaxValue - now ? new DateTime(DateTime.MaxValue.Ticks, DateTimeKind.Utc) : now + delay;
        var record = _store.Load();
        record.Pending.Add(new PendingReminder(due, title, text, silent));
        _store.Save(record);
    }

    private void AnnounceFallbackOnce()
    {
        if (UsesSystemdTimers || _fallbackAnnounced) return;
        _fallbackAnnounced = true;
        _log.Info($"Reminders: reminders are kept in {ReminderStore.FileName}; no desktop scheduler found");
    }

    private CommandResult RunLogged(string program, IReadOnlyList<string> arguments)
    {
        CommandResult result;
        try
        {
            result = _runner.Run(program, arguments);
        }
        catch (Exception e)
        {
            // Reminders are a nicety: a broken runner must never take the game down as it closes.
            result = CommandResult.FailedToStart($"{e.GetType().Name}: {e.Message}");
        }
        if (!result.Succeeded) _log.Info($"Reminders: {program} {result.Summary}");
        return result;
    }

    internal static bool IsOwnUnitName(string? unit) =>
        unit is not null
        && unit.Length > UnitPrefix.Length
        && unit.Length <= MaxUnitNameLength
        && unit.StartsWith(UnitPrefix, StringComparison.Ordinal)
        && unit.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');
}
