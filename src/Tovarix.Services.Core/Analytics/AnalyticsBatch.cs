using System.Globalization;
using System.Text.Json;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Analytics;

/// <summary>
/// Reads one batch a game sends: {"dropped":N,"events":[{"time":"…","name":"…","params":{…}}, …]}. Anything
/// else, or a batch past the limits, is refused whole as <see cref="ServicesError.Invalid"/>.
/// </summary>
public static class AnalyticsBatch
{
    public const int MaxEvents = 100;
    public const int MaxNameLength = 64;
    public const int MaxParametersLength = 2048;
    public const int MaxParameters = 16;
    public const int MaxParameterLength = 512;

    public static (IReadOnlyList<AnalyticsEventRecord> Events, long Dropped) Parse(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return Parse(doc.RootElement);
        }
        catch (JsonException)
        {
            throw Refused("The batch is not JSON.");
        }
        catch (InvalidOperationException)
        {
            // Escaped UTF-16 that is not text (a lone surrogate) in a name that had to be read.
            throw Refused("The batch holds a name that is not text.");
        }
    }

    public static (IReadOnlyList<AnalyticsEventRecord> Events, long Dropped) Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw Refused("A batch is an object with an array of events.");
        var dropped = 0L;
        if (root.TryGetProperty("dropped", out var d) && (d.ValueKind != JsonValueKind.Number || !d.TryGetInt64(out dropped) || dropped < 0))
            throw Refused("The dropped count is a whole number from 0.");
        if (events.GetArrayLength() > MaxEvents) throw Refused($"A batch holds at most {MaxEvents} events.");
        var records = new List<AnalyticsEventRecord>();
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object ||
                Text(e, "name") is not { Length: > 0 and <= MaxNameLength } eventName || !Printable(eventName) ||
                Text(e, "time") is not { } time ||
                !DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ||
                !e.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
                throw Refused("Each event has a name, a time and an object of parameters.");
            var text = parameters.GetRawText();
            if (text.Length > MaxParametersLength) throw Refused($"An event's parameters take at most {MaxParametersLength} characters.");
            var count = 0;
            foreach (var parameter in parameters.EnumerateObject())
            {
                if (++count > MaxParameters) throw Refused($"An event has at most {MaxParameters} parameters.");
                if (parameter.Name.Length > MaxNameLength || parameter.Value.GetRawText().Length > MaxParameterLength)
                    throw Refused($"A parameter's name takes at most {MaxNameLength} characters and its value {MaxParameterLength}.");
            }
            records.Add(new AnalyticsEventRecord(at, eventName, text));
        }
        return (records, dropped);
    }

    /// <summary>A member that is a JSON string of valid text, or null (a number, a lone surrogate …).</summary>
    private static string? Text(JsonElement element, string name)
    {
        if (!element.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String) return null;
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            // Escaped UTF-16 that is not text, such as a lone surrogate.
            return null;
        }
    }

    /// <summary>No control characters (a NUL, which PostgreSQL cannot store, among them) and no lone surrogates.</summary>
    private static bool Printable(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]) || char.IsLowSurrogate(text[i])) return false;
            if (char.IsHighSurrogate(text[i]) && (++i == text.Length || !char.IsLowSurrogate(text[i]))) return false;
        }
        return true;
    }

    private static ServicesException Refused(string why) => new(ServicesError.Invalid, why);
}
