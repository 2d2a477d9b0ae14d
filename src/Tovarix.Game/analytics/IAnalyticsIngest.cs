namespace Tovarix.Game;

/// <summary>The services' end of analytics: takes one batch of events into their event store.</summary>
public interface IAnalyticsIngest
{
    /// <summary>
    /// Delivers <paramref name="events"/> and the count of events dropped before them. Completes when the
    /// services have stored them; throws (for example <see cref="HttpRequestException"/>, <see cref="IOException"/>
    /// or a time-out) when they could not be reached, in which case the batch is sent again later, and
    /// <see cref="AnalyticsRefusedException"/> when they refused the batch itself.
    /// </summary>
    Task SendAsync(IReadOnlyList<AnalyticsEvent> events, long dropped, CancellationToken cancellationToken);
}
