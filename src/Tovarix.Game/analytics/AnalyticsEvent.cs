/*
 * Turns a reported event into one line of JSON and back, for the sinks, the disk queue and the
 * request body. ToJson streams the fields through WriteValue, and FromJson checks the shape of a
 * line, rebuilds the values through ReadValue and serialises the result once before returning it.
 * The round trip keeps order and names but not every value's type, because JSON has fewer types
 * than the parameters may have. Equality is by reference, which the queue relies on when it
 * removes a delivered batch.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tovarix.Game;

/// <summary>
/// One analytics event: when it happened (UTC), its name and its parameters in the order they were given.
/// Values are texts or numbers. Its JSON form is one line, the same in the player's file and in the queue.
/// </summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(DateTime time, string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        // A time of unspecified kind is taken as local and shifted; one already in UTC, as
        // FromJson passes, stays as it is.
        Time = time.ToUniversalTime();
        Name = name;
        // The list is kept, not copied, so a caller that changes it later changes the event.
        Parameters = parameters;
    }

    public DateTime Time { get; }
    public string Name { get; }
    public IReadOnlyList<KeyValuePair<string, object>> Parameters { get; }

    /// <summary>{"time":"…Z","name":"…","params":{…}} on one line.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", Name);
            w.WriteStartObject("params");
            foreach (var (key, value) in Parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The event of a line written by <see cref="ToJson"/>; null for anything else.</summary>
    public static AnalyticsEvent? FromJson(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The object check comes first because TryGetProperty throws on any other kind of
            // element.
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
                return null;
            if (!DateTime.TryParse(time.GetString(), CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                return null;
            var list = new List<KeyValuePair<string, object>>();
            foreach (var p in parameters.EnumerateObject()) list.Add(new(p.Name, ReadValue(p.Value)));
            var analyticsEvent = new AnalyticsEvent(at, name.GetString()!, list);
            // Text that cannot be written back (a lone surrogate) would fail every later send: refused here.
            _ = analyticsEvent.ToJson();
            return analyticsEvent;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static void WriteValue(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            // All of these fit in a long; ulong has its own case because values above
            // long.MaxValue would overflow the conversion.
            case int or long or short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float or double or decimal:
                var d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                // JSON has no NaN or infinity and the writer throws on them, so they go out as
                // text and come back as strings.
                if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// Whole numbers come back as long, so a double 5.0, written as 5, returns as 5L. Null, arrays
    /// and nested objects become their raw JSON text, so null returns as the string "null".
    /// </summary>
    private static object ReadValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.Number when e.TryGetInt64(out var n) => n,
        JsonValueKind.Number => e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => e.GetRawText(),
    };
}
