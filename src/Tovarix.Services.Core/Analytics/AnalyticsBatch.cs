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
    }

    public static (IReadOnlyList<AnalyticsEventRecord> Events, long Dropped) Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            throw Refused("A batch is an object with an array of events.");
        var dropped = 0L;
        if (root.TryGetProperty("dropped", out var d) && (!d.TryGetInt64(out dropped) || dropped < 0))
            throw Refused("The dropped count is a whole number from 0.");
        if (events.GetArrayLength() > MaxEvents) throw Refused($"A batch holds at most {MaxEvents} events.");
        var records = new List<AnalyticsEventRecord>();
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object ||
                !e.TryGetProperty("name", out var name) || name.GetString() is not { Length: > 0 and <= MaxNameLength } eventName ||
                !e.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String ||
                !DateTimeOffset.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ||
                !e.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
                throw Refused("Each event has a name, a time and an object of parameters.");
            var text = parameters.GetRawText();
            if (text.Length > MaxParametersLength) throw Refused($"An event's parameters take at most {MaxParametersLength} characters.");
            records.Add(new AnalyticsEventRecord(at, eventName, text));
        }
        return (records, dropped);
    }

    private static ServicesException Refused(string why) => new(ServicesError.Invalid, why);
}
