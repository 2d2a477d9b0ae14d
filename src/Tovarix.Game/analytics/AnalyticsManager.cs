namespace Tovarix.Game;

/// <summary>
/// The one point through which the game reports analytics events. Every event goes, with the same name and
/// parameters, to each of <see cref="Sinks"/> in order: the services' event store first, then the player's
/// own file. With no sinks (the player turned analytics off) events are dropped. As a scene component it only
/// nudges the sinks now and then, so a queue kept while the server was away goes out when it answers again.
/// </summary>
public sealed class AnalyticsManager : Script
{
    /// <summary>Seconds of game time between retries of undelivered events.</summary>
    public const float RetrySeconds = 60;

    private double _nextRetry;

    /// <summary>Where events go, in order; set by the scene from the host's choice.</summary>
    public static IReadOnlyList<IAnalyticsSink> Sinks { get; set; } = Array.Empty<IAnalyticsSink>();

    public static void AdStarted(string provider) => Event("AdStarted", "Provider", provider);

    public static void AdCompleted(string provider, string placementId) =>
        Event("AdCompleted", "Provider", provider, "Placement", placementId);

    public static void OpenURL(string url) => Event("OpenURL", "URL", url);

    public static void Event(string eventName) => Report(eventName, Array.Empty<KeyValuePair<string, object>>());

    public static void Event(string eventName, string paramName, object paramValue) =>
        Report(eventName, [new(paramName, paramValue)]);

    public static void Event(string eventName, string paramName1, object paramValue1, string paramName2, object paramValue2) =>
        Report(eventName, [new(paramName1, paramValue1), new(paramName2, paramValue2)]);

    internal static void Reset() => Sinks = Array.Empty<IAnalyticsSink>();

    /// <summary>Asks every sink to deliver what it still holds.</summary>
    public static void Flush()
    {
        foreach (var sink in Sinks) sink.Flush();
    }

    private static void Report(string eventName, KeyValuePair<string, object>[] parameters)
    {
        var sinks = Sinks;
        if (sinks.Count == 0) return;
        var analyticsEvent = new AnalyticsEvent(TimeHelper.UtcNow, eventName, parameters);
        // Not caught: a sink absorbs its own disk and network problems, so what arrives here is a fault.
        foreach (var sink in sinks) sink.Send(analyticsEvent);
    }

    protected override void Start()
    {
        // What the last run could not deliver goes first.
        Flush();
        _nextRetry = Runtime.Clock.Time + RetrySeconds;
    }

    protected override double NextUpdateDue => _nextRetry;

    protected override void Update()
    {
        if (Runtime.Clock.Time < _nextRetry) return;
        _nextRetry = Runtime.Clock.Time + RetrySeconds;
        Flush();
    }
}
