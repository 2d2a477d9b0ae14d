using System.Text.Json;

namespace Tovarix.Game;

/// <summary>
/// The remote configuration read from a JSON object of text values in the data folder, for a game without
/// online services: signing in does nothing, and a fetch reads the file. A missing file is an empty
/// configuration; an unreadable one fails the fetch.
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";

    private readonly string _path;
    private volatile IReadOnlyDictionary<string, string> _values = new Dictionary<string, string>();

    public LocalRemoteConfig(string folder) => _path = Path.Combine(folder, FileName);

    public event Action<ConfigResponse> FetchCompleted = _ => { };

    public bool IsSignedIn => true;

    public Task InitializeAsync() => Task.CompletedTask;

    public Task SignInAnonymouslyAsync() => Task.CompletedTask;

    // A handful of text values; a larger file is not a configuration.
    private const long LargestFile = 256 * 1024;

    public Task FetchConfigsAsync(AdManager.UserAttributes user, AdManager.AppAttributes app)
    {
        ConfigResponse response;
        // The operator's file: read with the same care as the game's own, but never moved.
        var read = GuardedFile.ReadText(_path, LargestFile, null, nameof(LocalRemoteConfig), setAside: false);
        if (read.Status is GuardedReadStatus.Missing)
        {
            response = new ConfigResponse(ConfigRequestStatus.Success, ConfigOrigin.Default);
        }
        else
        {
            try
            {
                if (!read.HasText) throw new FormatException(read.Problem ?? "it is empty");
                _values = Read(read.Text);
                response = new ConfigResponse(ConfigRequestStatus.Success, ConfigOrigin.Remote);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                response = new ConfigResponse(ConfigRequestStatus.Failed, ConfigOrigin.Default);
            }
        }
        FetchCompleted(response);
        return Task.CompletedTask;
    }

    /// <summary>The values read by the last fetch.</summary>
    public IReadOnlyDictionary<string, string> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;

    private static Dictionary<string, string> Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("The configuration is not an object.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
            values[property.Name] = property.Value.ValueKind == JsonValueKind.String
                ? property.Value.GetString()!
                : property.Value.GetRawText();
        return values;
    }
}
