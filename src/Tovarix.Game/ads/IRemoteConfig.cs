namespace Tovarix.Game;

/// <summary>How a configuration fetch ended.</summary>
public enum ConfigRequestStatus
{
    None = 0,
    Failed = 1,
    Success = 2,
    Pending = 3,
}

/// <summary>Where the values in force came from.</summary>
public enum ConfigOrigin
{
    Default,
    Cached,
    Remote,
}

public readonly record struct ConfigResponse(ConfigRequestStatus Status, ConfigOrigin Origin);

/// <summary>
/// The remote configuration and the online-services layer under it, as the ad manager uses them: start the
/// services, sign in anonymously, fetch, then read keys once <see cref="FetchCompleted"/> has been raised.
/// Every operation may throw when the services cannot be reached. The event may be raised on any thread.
/// </summary>
public interface IRemoteConfig
{
    Task InitializeAsync();

    bool IsSignedIn { get; }

    Task SignInAnonymouslyAsync();

    /// <summary>Starts a fetch; it completes later through <see cref="FetchCompleted"/>.</summary>
    Task FetchConfigsAsync(AdManager.UserAttributes user, AdManager.AppAttributes app);

    event Action<ConfigResponse> FetchCompleted;

    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");
}
