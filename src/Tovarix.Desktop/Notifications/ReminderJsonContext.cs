using System.Text.Json.Serialization;

namespace Tovarix.Desktop.Notifications;

// Generated serialisation keeps working if the desktop build is ever trimmed.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReminderRecord))]
internal sealed partial class ReminderJsonContext : JsonSerializerContext;
