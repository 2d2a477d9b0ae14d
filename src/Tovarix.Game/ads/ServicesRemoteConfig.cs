namespace Tovarix.Game;

/// <summary>
/// The remote configuration kept by the game services (the built-in ones or a server): signing in creates
/// the anonymous player on first use, and a fetch reads the services' key-value table. Values of the local
/// configuration file, when there is one, are the base that the services' values override.
/// </summary>
public sealed class ServicesRemoteConfig : IRemoteConfig
{
    private readonly IGameServicesBackend _services;
    private readonly LocalRemoteConfig? _file;
    private volatile IReadOnlyDictionary<string, string> _values = new Dictionary<string, string>();
    private volatile bool _signedIn;

    public ServicesRemoteConfig(IGameServicesBackend services, LocalRemoteConfig? file = null)
    {
        _services = services;
        _file = file;
    }

    public event Action<ConfigResponse> FetchCompleted = _ => { };

    public bool IsSignedIn => _signedIn;

    // The services are ready once built.
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task SignInAnonymouslyAsync()
    {
        await _services.SignInAsync().ConfigureAwait(false);
        _signedIn = true;
    }

    public Task FetchConfigsAsync(AdManager.UserAttributes user, AdManager.AppAttributes app)
    {
        _ = FetchAsync();
        return Task.CompletedTask;
    }

    private async Task FetchAsync()
    {
        ConfigResponse response;
        try
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (_file is not null)
            {
                await _file.FetchConfigsAsync(new AdManager.UserAttributes(), new AdManager.AppAttributes()).ConfigureAwait(false);
                foreach (var (key, value) in _file.Values) values[key] = value;
            }
            foreach (var (key, value) in await _services.GetConfigAsync().ConfigureAwait(false)) values[key] = value;
            _values = values;
            response = new ConfigResponse(ConfigRequestStatus.Success, ConfigOrigin.Remote);
        }
        catch (Exception)
        {
            // Runs unobserved in the background: any failure is a failed fetch, and the waterfalls stay.
            response = new ConfigResponse(ConfigRequestStatus.Failed, ConfigOrigin.Default);
        }
        FetchCompleted(response);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) ? v : defaultValue;
}
