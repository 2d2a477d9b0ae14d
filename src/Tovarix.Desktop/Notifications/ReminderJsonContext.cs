using System.Text.Json.Serialization;

namespace Tovarix.Desktop.Notifications;

// Generated serialisation: the shipped game is compiled to native code, without reflection over these types.
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReminderRecord))]
internal sealed partial class ReminderJsonContext : JsonSerializerContext;
