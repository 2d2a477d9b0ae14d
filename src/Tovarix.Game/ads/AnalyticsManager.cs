namespace Tovarix.Game;

/// <summary>
/// The one point through which the game reports analytics events. Until the sinks exist every operation
/// records nothing; callers can already report through it.
/// </summary>
public sealed class AnalyticsManager : Script
{
    public static void AdStarted(string provider) => Event("AdStarted", "Provider", provider);

    public static void AdCompleted(string provider, string placementId) =>
        Event("AdCompleted", "Provider", provider, "Placement", placementId);

    public static void OpenURL(string url) => Event("OpenURL", "URL", url);

    public static void Event(string eventName)
    {
    }

    public static void Event(string eventName, string paramName, object paramValue)
    {
    }

    public static void Event(string eventName, string paramName1, object paramValue1, string paramName2, object paramValue2)
    {
    }
}
