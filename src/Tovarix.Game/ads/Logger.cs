using System.Globalization;

namespace Tovarix.Game;

/// <summary>
/// The logging base of the ad components: one information line per event, always written, starting with the
/// run-time class name, a full stop and the event name. Safe from any thread, since the networks report on
/// their own.
/// </summary>
public abstract class Logger : Script
{
    public void Event(string eventName) => Write(Prefix(eventName));

    public void Event(string eventName, string paramName, object? paramValue) =>
        Write(string.Format(CultureInfo.InvariantCulture, "{0}: {1}={2}", Prefix(eventName), paramName, paramValue));

    public void Event(string eventName, string paramName1, object? paramValue1, string paramName2, object? paramValue2) =>
        Write(string.Format(CultureInfo.InvariantCulture, "{0}: {1}={2}, {3}={4}", Prefix(eventName), paramName1, paramValue1,
            paramName2, paramValue2));

    private string Prefix(string eventName) => GetType().Name + "." + eventName;

    private void Write(string line) => Runtime.Log.Info(line);
}
