/*
 * Runs each service call as an HTTP request and reports its failures as GameServicesException
 * statuses. Most calls go through Guard to SendAsync, which has PlayerAsync sign in, adds the
 * bearer token and sends; ReadAsync or Succeed then checks the answer. PlayerAsync finds the token
 * file through TokenFileAsync, so _token is set before _player and SendAsync can rely on it.
 * Sign-in and link claims take turns through _signIn, because both write the token file and
 * _player.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Serialization.Metadata;
using Tovarix.Game;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;

namespace Tovarix.Desktop.Services;

/// <summary>
/// The services of a server given with --services, over HTTP. The token is kept in the data folder, one
/// file per server, named by the identity the server tells (so "localhost", "127.0.0.1" and a host name reach
/// the same player; a file of the older naming by address is taken over); a server that no longer knows the
/// token (a new database, or this computer unlinked) gets a new anonymous player. A server that does not
/// answer within <see cref="Timeout"/> is a "TimeoutError".
/// </summary>
internal sealed class HttpGameServices : IGameServicesBackend, IComputerLinks, IDisposable
{
    /// <summary>
    /// Applies to each request, not to a whole call: a first call may send v1/info, v1/me and its
    /// own request, each with five seconds.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly HttpClient _http;
    private readonly Uri _server;
    private readonly string _dataDir;
    /// <summary>
    /// Null until TokenFileAsync has settled the file's name with the server, and not reset
    /// afterwards; KeptAside is null until then too.
    /// </summary>
    private TokenFile? _token;
    /// <summary>
    /// One permit, so parallel first calls create one player instead of several. It is not
    /// reentrant: code that holds it must not call SendAsync or PlayerAsync, which would wait for
    /// the same permit whenever _player is null.
    /// </summary>
    private readonly SemaphoreSlim _signIn = new(1, 1);
    /// <summary>
    /// The signed-in player, cached so that later calls skip v1/me. Null makes the next call sign
    /// in; SendAsync clears it when the server refuses the token.
    /// </summary>
    private ServicesPlayer? _player;

    private readonly DebugLog? _log;

    /// <summary>
    /// Sends nothing, so an unreachable server shows only at the first call. A handler passed in
    /// belongs to the client and is disposed with it.
    /// </summary>
    public HttpGameServices(Uri server, string dataDir, HttpMessageHandler? handler = null, DebugLog? log = null)
    {
        _log = log;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        // Request paths are relative to this address, so one that has a path of its own needs a
        // closing slash to keep its last segment.
        _http.BaseAddress = server;
        _http.Timeout = Timeout;
        _server = server;
        _dataDir = dataDir;
    }

    /// <summary>What this computer is called in the player's list of computers.</summary>
    public static string ComputerName => Environment.MachineName is { Length: > 0 } name ? name : "Computer";

    public string? KeptAside => _token?.KeptAside is { } path ? Path.GetFileName(path) : null;

    public Task<ServicesPlayer> SignInAsync(CancellationToken cancel = default) => Guard(() => PlayerAsync(cancel));

    public Task<ServicesPlayer> RenameAsync(string name, CancellationToken cancel = default) => Guard(async () =>
    {
        var response = await SendAsync(HttpMethod.Put, "v1/me/name", new RenameRequest(name), ServicesJsonContext.Default.RenameRequest, cancel);
        var player = await ReadAsync(response, ServicesJsonContext.Default.PlayerResponse, cancel);
        // Refreshes the cache, so a later SignInAsync gives the new name without asking the
        // server.
        return _player = new ServicesPlayer(player.PlayerId, player.Name);
    });

    public Task<IReadOnlyList<SavedGameMetadata>> ListSavedGamesAsync(CancellationToken cancel = default) => Guard(async () =>
    {
        var games = await ReadAsync(await SendAsync(HttpMethod.Get, "v1/saves", null, null, cancel), ServicesJsonContext.Default.ListSavedGameInfo, cancel);
        return (IReadOnlyList<SavedGameMetadata>)games.Select(ServicesMapping.ToMetadata).ToList();
    });

    public Task<(SavedGameMetadata Metadata, byte[] Data)?> ReadSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Guard(async () =>
        {
            // Escaping keeps the name within one path segment: "a/b" is sent as "a%2Fb".
            var response = await SendAsync(HttpMethod.Get, "v1/saves/" + Uri.EscapeDataString(filename), null, null, cancel);
            // Tested before ReadAsync, which would throw "NotFound": a missing save is an ordinary
            // null result here.
            if (response.StatusCode == HttpStatusCode.NotFound) return null;
            var game = await ReadAsync(response, ServicesJsonContext.Default.SavedGame, cancel);
            return ((SavedGameMetadata, byte[])?)(ServicesMapping.ToMetadata(game.Info), game.Data);
        });

    public Task<(bool Written, SavedGameMetadata Stored)> WriteSavedGameAsync(string filename, byte[] data, TimeSpan totalTimePlayed,
        string description, CancellationToken cancel = default) => Guard(async () =>
    {
        // The cast drops fractions of a second: 90.9 seconds played are sent as 90.
        var request = new SaveWriteRequest(data, (long)totalTimePlayed.TotalSeconds, description);
        var response = await SendAsync(HttpMethod.Put, "v1/saves/" + Uri.EscapeDataString(filename), request, ServicesJsonContext.Default.SaveWriteRequest, cancel);
        // A conflict answers the longer version the server kept.
        var result = response.StatusCode == HttpStatusCode.Conflict
            ? await response.Content.ReadFromJsonAsync(ServicesJsonContext.Default.SaveWriteResult, cancel)
            : await ReadAsync(response, ServicesJsonContext.Default.SaveWriteResult, cancel);
        // An answer without stored metadata cannot be reported either way: after a conflict it
        // becomes "TooMany", after a success status "InternalError".
        if (result?.Stored is null) throw new GameServicesException(StatusOf(response.StatusCode));
        // Losing to the server's version is no exception: the caller gets Written false and the
        // metadata of what the server holds.
        return (result.Status == SaveWriteStatus.Written, ServicesMapping.ToMetadata(result.Stored));
    });

    public Task DeleteSavedGameAsync(string filename, CancellationToken cancel = default) => Guard(async () =>
    {
        await Succeed(await SendAsync(HttpMethod.Delete, "v1/saves/" + Uri.EscapeDataString(filename), null, null, cancel));
        // Guard needs a result type; the caller sees a plain Task and the value goes unused.
        return true;
    });

    public Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancel = default) => Guard(async () =>
    {
        var path = $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores";
        await Succeed(await SendAsync(HttpMethod.Post, path, new ScoreRequest(score), ServicesJsonContext.Default.ScoreRequest, cancel));
        return true;
    });

    public Task<LeaderboardView> GetLeaderboardAsync(string leaderboardId, int top, CancellationToken cancel = default) =>
        Guard(async () =>
        {
            var path = $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}?top={top}&around=0";
            return ServicesMapping.ToView(await ReadAsync(await SendAsync(HttpMethod.Get, path, null, null, cancel), ServicesJsonContext.Default.LeaderboardResponse, cancel));
        });

    public Task UnlockAchievementAsync(string achievementId, CancellationToken cancel = default) => Guard(async () =>
    {
        await Succeed(await SendAsync(HttpMethod.Post, "v1/achievements/" + Uri.EscapeDataString(achievementId), null, null, cancel));
        return true;
    });

    public Task<IReadOnlyList<AchievementUnlock>> ListAchievementsAsync(CancellationToken cancel = default) => Guard(async () =>
    {
        var list = await ReadAsync(await SendAsync(HttpMethod.Get, "v1/achievements", null, null, cancel), ServicesJsonContext.Default.ListUnlockedAchievement, cancel);
        return (IReadOnlyList<AchievementUnlock>)list.Select(a => new AchievementUnlock(a.Id, a.Unlocked)).ToList();
    });

    public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default) => Guard(async () =>
        (IReadOnlyDictionary<string, string>)await ReadAsync(
            await SendAsync(HttpMethod.Get, "v1/config", null, null, cancel), ServicesJsonContext.Default.DictionaryStringString, cancel));

    public void Dispose()
    {
        _http.Dispose();
        _signIn.Dispose();
    }

    private async Task<ServicesPlayer> PlayerAsync(CancellationToken cancel)
    {
        // Once signed in, calls return here without touching the semaphore.
        if (_player is { } known) return known;
        await _signIn.WaitAsync(cancel);
        try
        {
            // Checked again because a caller that waited may find the player that the one before
            // it signed in.
            if (_player is not null) return _player;
            var tokenFile = await TokenFileAsync(cancel);
            if (tokenFile.Read(_log) is { } token)
            {
                // Sent straight through the client, since SendAsync would call back into this
                // method while the semaphore is held.
                using var request = new HttpRequestMessage(HttpMethod.Get, "v1/me");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                using var response = await _http.SendAsync(request, cancel);
                if (response.IsSuccessStatusCode)
                {
                    var me = await ReadAsync(response, ServicesJsonContext.Default.PlayerResponse, cancel);
                    // Rotated only after the server has accepted the token and named the player.
                    // The rotated token stands for the same player, so the answer already read
                    // stays valid.
                    if (TokenRotation.IsDue(tokenFile, token, DateTime.UtcNow)) await ReplaceTokenAsync(tokenFile, token, cancel);
                    return _player = new ServicesPlayer(me.PlayerId, me.Name);
                }
                // Only a 401 means the token is unknown. Anything else, such as a 503 during an
                // outage, ends the call with the token file in place, so a passing fault does not
                // cost the player their identity.
                if (response.StatusCode != HttpStatusCode.Unauthorized) throw new GameServicesException(StatusOf(response.StatusCode));
                // The only key to that player's saves: kept, not overwritten by the new sign-in.
                tokenFile.SetAside("the server does not know it", _log);
            }
            using var signIn = await _http.PostAsync("v1/players",
                JsonContent.Create(new SignInRequest(ComputerName), ServicesJsonContext.Default.SignInRequest), cancel);
            var created = await ReadAsync(signIn, ServicesJsonContext.Default.SignInResponse, cancel);
            // Stored before _player is set, so a write that throws leaves nobody signed in and the
            // next call starts over.
            tokenFile.Write(created.Token);
            return _player = new ServicesPlayer(created.PlayerId, created.Name);
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>Asks the server for a new token in place of <paramref name="token"/>; a failure keeps the old one.</summary>
    private async Task ReplaceTokenAsync(TokenFile file, string token, CancellationToken cancel)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/me/token");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await _http.SendAsync(request, cancel);
            // A refusal is no error for the caller: sign-in goes on with the token that was just
            // accepted.
            if (!response.IsSuccessStatusCode) return;
            var replaced = await response.Content.ReadFromJsonAsync(ServicesJsonContext.Default.TokenResponse, cancel);
            // An empty or missing token is ignored, so it cannot overwrite the working one.
            if (replaced?.Token is { Length: > 0 } fresh) file.Write(fresh);
        }
        catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException or IOException
                                      || e is TaskCanceledException && !cancel.IsCancellationRequested)
        {
            // The old token goes on working; the next start tries again.
        }
    }

    /// <summary>Sends a request as the signed-in player; a token the server no longer knows is replaced once.</summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object? body, JsonTypeInfo? bodyType, CancellationToken cancel)
    {
        // Sends at most twice. A 401 on the first pass leads to a new sign-in and another try; a
        // second 401 is returned, and ReadAsync or Succeed turns it into "AuthenticationError".
        for (var attempt = 0; ; attempt++)
        {
            await PlayerAsync(cancel);
            // Built anew on each pass, because HttpClient refuses to send the same request message
            // twice.
            using var request = new HttpRequestMessage(method, path);
            // Read from the file on each pass, so a token written by a rotation, a new sign-in or
            // a claimed link code is used at once.
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token!.Read());
            if (body is not null && bodyType is not null) request.Content = JsonContent.Create(body, bodyType);
            var response = await _http.SendAsync(request, cancel);
            if (response.StatusCode != HttpStatusCode.Unauthorized || attempt > 0) return response;
            response.Dispose();
            // Without this PlayerAsync would return the cached player and the retry would not sign
            // in. When sign-in creates a new player, the repeated request acts for that one.
            _player = null;
            _token!.SetAside("the server no longer knows it", _log);
        }
    }

    /// <summary>
    /// The token file of this server, found at first contact: named by the identity the server tells, taking
    /// over a file of the older naming by address. A server too old to tell one keeps the older name.
    /// </summary>
    private async Task<TokenFile> TokenFileAsync(CancellationToken cancel)
    {
        // Both callers hold _signIn, so the lookup is not run twice side by side. A failure below
        // leaves _token null, and the next call asks the server again.
        if (_token is { } known) return known;
        var byAddress = Path.Combine(_dataDir, TokenFile.NameFor(_server));
        using var response = await _http.GetAsync("v1/info", cancel);
        if (response.StatusCode == HttpStatusCode.NotFound) return _token = new TokenFile(byAddress);
        var info = await ReadAsync(response, ServicesJsonContext.Default.ServerInfoResponse, cancel);
        // The name becomes a path in the data folder, so an identity that yields no name stops the
        // call.
        var name = TokenFile.NameForServer(info.ServerId)
                   ?? throw new GameServicesException("InternalError", "the server's identity is not usable");
        var file = new TokenFile(Path.Combine(_dataDir, name));
        // Done before _token is assigned, so the first Read already finds a token taken over from
        // the older name.
        file.TakeOver(byAddress);
        return _token = file;
    }

    public Task<LinkCode> IssueLinkCodeAsync(CancellationToken cancel = default) => Guard(async () =>
    {
        var code = await ReadAsync(await SendAsync(HttpMethod.Post, "v1/links", null, null, cancel), ServicesJsonContext.Default.LinkCodeResponse, cancel);
        // Holds the server's figure between nothing and an hour: 7200 becomes 3600, and -5 becomes
        // 0.
        return new LinkCode(code.Code, TimeSpan.FromSeconds(Math.Clamp(code.Seconds, 0, 3600)));
    });

    public Task<ServicesPlayer> ClaimLinkCodeAsync(string code, CancellationToken cancel = default) => Guard(async () =>
    {
        // Holds off sign-ins, which could otherwise write their own token over the claimed one.
        // PlayerAsync is not called, so a computer without a token can claim a code without first
        // creating an anonymous player.
        await _signIn.WaitAsync(cancel);
        try
        {
            var tokenFile = await TokenFileAsync(cancel);
            using var response = await _http.PostAsync("v1/links/claim",
                JsonContent.Create(new LinkClaimRequest(code, ComputerName), ServicesJsonContext.Default.LinkClaimRequest), cancel);
            // Throws when the code is refused, before anything is written, so the current token
            // and player remain.
            var linked = await ReadAsync(response, ServicesJsonContext.Default.SignInResponse, cancel);
            // From now on this computer is the code's player; the game in its data folder is not touched.
            tokenFile.Write(linked.Token);
            return _player = new ServicesPlayer(linked.PlayerId, linked.Name);
        }
        finally
        {
            _signIn.Release();
        }
    });

    public Task<IReadOnlyList<LinkedComputer>> ListComputersAsync(CancellationToken cancel = default) => Guard(async () =>
    {
        var list = await ReadAsync(await SendAsync(HttpMethod.Get, "v1/computers", null, null, cancel), ServicesJsonContext.Default.ListComputerResponse, cancel);
        return (IReadOnlyList<LinkedComputer>)list.Select(c => new LinkedComputer(c.Id, c.Name, c.FirstSeen, c.LastSeen, c.Current)).ToList();
    });

    public Task UnlinkComputerAsync(string computerId, CancellationToken cancel = default) => Guard(async () =>
    {
        // _player stays set even if the id is this computer's own; the next request is then
        // answered 401, and SendAsync signs in anew.
        await Succeed(await SendAsync(HttpMethod.Delete, "v1/computers/" + Uri.EscapeDataString(computerId), null, null, cancel));
        return true;
    });

    private static async Task<T> ReadAsync<T>(HttpResponseMessage response, JsonTypeInfo<T> type, CancellationToken cancel)
    {
        // The status comes first, so the body of an error answer is not parsed as a T. A body of
        // JSON null is caught on the next step.
        await Succeed(response);
        return await response.Content.ReadFromJsonAsync(type, cancel) ?? throw new GameServicesException("InternalError", "empty answer");
    }

    /// <summary>
    /// Throws directly instead of returning a failed task; callers await it at once and see no
    /// difference.
    /// </summary>
    private static Task Succeed(HttpResponseMessage response) =>
        response.IsSuccessStatusCode ? Task.CompletedTask : throw new GameServicesException(StatusOf(response.StatusCode));

    /// <summary>
    /// Statuses not listed, such as 403 or 503, become "InternalError". A 409 on writing a save
    /// gets here only when its body lacks the stored version.
    /// </summary>
    private static string StatusOf(HttpStatusCode code) => code switch
    {
        HttpStatusCode.BadRequest => "BadInputError",
        HttpStatusCode.Unauthorized => "AuthenticationError",
        HttpStatusCode.NotFound => "NotFound",
        HttpStatusCode.Conflict => "TooMany",
        HttpStatusCode.RequestEntityTooLarge => "TooLarge",
        HttpStatusCode.TooManyRequests => "TooManyRequests",
        _ => "InternalError",
    };

    /// <summary>Turns the network's failures into statuses the player can be shown; the game goes on.</summary>
    private static async Task<T> Guard<T>(Func<Task<T>> work)
    {
        try
        {
            // Awaited here, not returned as a task, or failures after the first await would pass
            // the catches by.
            return await work();
        }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException || !e.CancellationToken.IsCancellationRequested)
        {
            // The client's own timeout carries a TimeoutException inside. A cancellation by the
            // caller does not match the filter and passes through unchanged, as does a
            // GameServicesException thrown by the work.
            throw new GameServicesException("TimeoutError", null, e);
        }
        catch (HttpRequestException e)
        {
            // The message is the name of the error kind, such as NameResolutionError or
            // ConnectionError.
            throw new GameServicesException("NetworkError", e.HttpRequestError.ToString(), e);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new GameServicesException("InternalError", "unreadable answer", e);
        }
        catch (IOException e)
        {
            // Covers the token file as well as the connection, since sign-in reads and writes it
            // inside the guarded work.
            throw new GameServicesException("InternalError", e.Message, e);
        }
    }
}
