namespace Tovarix.Game;

/// <summary>
/// What one settlement of time away did, as it did it: the report panel shows these figures and computes
/// none of its own.
/// </summary>
/// <param name="Seconds">Time away in whole seconds.</param>
/// <param name="Tax">Tax credited for the time away, after what corruption took.</param>
public sealed record AwayReport(
    long Seconds,
    long Tax,
    long CorruptionBefore,
    long CorruptionAfter,
    long InflationBefore,
    long InflationAfter,
    bool Plan5Finished,
    bool LottoFinished,
    bool ZombieTVFinished)
{
    /// <summary>False when the time away changed nothing worth a panel: no tax, no change, no timer.</summary>
    public bool HasNews =>
        Tax != 0 || CorruptionBefore != CorruptionAfter || InflationBefore != InflationAfter ||
        Plan5Finished || LottoFinished || ZombieTVFinished;
}
