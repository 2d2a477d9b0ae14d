namespace Tovarix.Game.Tests;

/// <summary>A sink that keeps every event it is sent.</summary>
internal sealed class RecordingSink : IAnalyticsSink
{
    public List<AnalyticsEvent> Events { get; } = new();

    public void Send(AnalyticsEvent analyticsEvent) => Events.Add(analyticsEvent);

    /// <summary>Name and parameters as one line, without the time.</summary>
    public static string Shape(AnalyticsEvent e) =>
        e.Name + "(" + string.Join(", ", e.Parameters.Select(p => FormattableString.Invariant($"{p.Key}={p.Value}"))) + ")";
}
