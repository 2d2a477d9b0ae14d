namespace Tovarix.Desktop.Input;

/// <summary>
/// Decides the pointer's presses and releases from two witnesses of one poll: the button's state now, and the
/// presses and releases the system reported since the last poll. The state alone misses a click whose press
/// and release both fall between two polls (a touchpad tap, a synthetic click); the reported events alone
/// may arrive a poll late. Each change is taken once, from whichever witness shows it first.
/// </summary>
internal sealed class ButtonTracker
{
    private bool _polled;

    /// <summary>Whether the button is down, as far as the changes handed out so far say.</summary>
    public bool Held { get; private set; }

    /// <param name="polledHeld">The button's state at this poll.</param>
    /// <param name="reported">Presses (true) and releases (false) reported since the last poll, in order.</param>
    /// <param name="changes">Receives the changes to hand on, in order: true for a press, false for a release.</param>
    /// <param name="reportTimes">When each report happened, when known: then <paramref name="changeTimes"/> gets each
    /// change's time, that of its report, or null for a change only the state showed.</param>
    public void Update(bool polledHeld, IReadOnlyList<bool> reported, List<bool> changes,
        IReadOnlyList<double>? reportTimes = null, List<double?>? changeTimes = null)
    {
        // A report that repeats what is already known (it came after the state showed it) is no change.
        for (var i = 0; i < reported.Count; i++)
        {
            var down = reported[i];
            if (down == Held) continue;
            Held = down;
            changes.Add(down);
            changeTimes?.Add(reportTimes is not null && i < reportTimes.Count ? reportTimes[i] : null);
        }
        // The state moved and the reports have not caught up yet.
        if (polledHeld != _polled && polledHeld != Held)
        {
            Held = polledHeld;
            changes.Add(polledHeld);
            changeTimes?.Add(null);
        }
        _polled = polledHeld;
    }
}
