namespace Tovarix.Game;

/// <summary>
/// Somewhere analytics events go. A sink never throws for a disk or network problem: it logs a warning and
/// keeps what it could not deliver where it can. A programming fault still reaches the caller.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Takes one event; called on the main thread, in the order the events happened.</summary>
    void Send(AnalyticsEvent analyticsEvent);

    /// <summary>Tries again to deliver what is waiting; sinks that deliver at once do nothing.</summary>
    void Flush()
    {
    }
}
