using Tovarix.Game;
using Tovarix.Services.Analytics;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Desktop.Services;

/// <summary>
/// The services in-process over a SQLite file in the data folder: the same code a server runs, so every
/// button works on a machine with no server. Calls run on the thread pool; the database is the only thing
/// they share.
/// </summary>
internal sealed class EmbeddedGameServices : IGameServicesBackend, IAnalyticsIngest, IDisposable
{
    private readonly SqliteServicesRepository _repository;
    private readonly PlayerServices _services;
    private readonly TokenFile _token;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _signIn = new(1, 1);
    private Task? _initialised;
    private PlayerRecord? _player;

    public EmbeddedGameServices(string dataDir, TimeProvider? time = null)
    {
        _repository = new SqliteServicesRepository(Path.Combine(dataDir, "services.db"));
        _time = time ?? TimeProvider.System;
        // A local token never expires: the only copy of the player's cloud saves hangs on it.
        _services = new PlayerServices(_repository, _time);
        _token = new TokenFile(Path.Combine(dataDir, TokenFile.NameFor(null)));
    }

    public Task<ServicesPlayer> SignInAsync(CancellationToken cancel = default) =>
        Run(async () => ToPlayer(await PlayerAsync(cancel)));

    public Task<ServicesPlayer> RenameAsync(string name, CancellationToken cancel = default) =>
        Run(async () => ToPlayer(_player = await _services.RenameAsync(await PlayerAsync(cancel), name, cancel)));

    public Task<IReadOnlyList<SavedGameMetadata>> ListSavedGamesAsync(CancellationToken cancel = default) =>
        Run(async () => (IReadOnlyList<SavedGameMetadata>)(await _services.ListSavedGamesAsync(await PlayerAsync(cancel), cancel))
            .Select(ServicesMapping.ToMetadata).ToList());

    public Task<(SavedGameMetadata Metadata, byte[] Data)?> ReadSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Run(async () =>
        {
            var player = await PlayerAsync(cancel);
            try
            {
                var game = await _services.ReadSavedGameAsync(player, filename, cancel);
                return ((SavedGameMetadata, byte[])?)(ServicesMapping.ToMetadata(game.Info), game.Data);
            }
            catch (ServicesException e) when (e.Error == ServicesError.NotFound)
            {
                return null;
            }
        });

    public Task<(bool Written, SavedGameMetadata Stored)> WriteSavedGameAsync(string filename, byte[] data, TimeSpan totalTimePlayed,
        string description, CancellationToken cancel = default) =>
        Run(async () =>
        {
            var result = await _services.WriteSavedGameAsync(await PlayerAsync(cancel), filename, data,
                (long)totalTimePlayed.TotalSeconds, description, cancel);
            return (result.Status == SaveWriteStatus.Written, ServicesMapping.ToMetadata(result.Stored!));
        });

    public Task DeleteSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Run(async () =>
        {
            await _services.DeleteSavedGameAsync(await PlayerAsync(cancel), filename, cancel);
            return true;
        });

    public Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancel = default) =>
        Run(async () =>
        {
            await _services.SubmitScoreAsync(await PlayerAsync(cancel), leaderboardId, score, cancel);
            return true;
        });

    public Task<LeaderboardView> GetLeaderboardAsync(string leaderboardId, int top, CancellationToken cancel = default) =>
        Run(async () =>
        {
            var player = await PlayerAsync(cancel);
            var slice = await _services.GetLeaderboardAsync(player, leaderboardId, top, 0, cancel);
            return ServicesMapping.ToView(Tovarix.Services.Contract.LeaderboardResponse.From(leaderboardId, player.Id, slice));
        });

    public Task UnlockAchievementAsync(string achievementId, CancellationToken cancel = default) =>
        Run(async () =>
        {
            await _services.UnlockAchievementAsync(await PlayerAsync(cancel), achievementId, cancel);
            return true;
        });

    public Task<IReadOnlyList<AchievementUnlock>> ListAchievementsAsync(CancellationToken cancel = default) =>
        Run(async () => (IReadOnlyList<AchievementUnlock>)(await _services.ListAchievementsAsync(await PlayerAsync(cancel), cancel))
            .Select(a => new AchievementUnlock(a.Id, a.Unlocked)).ToList());

    public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default) =>
        Run(async () =>
        {
            await InitialiseAsync(cancel);
            return await _services.GetConfigAsync(cancel);
        });

    /// <summary>Stores analytics events in the same database, read and checked as the server reads a batch.</summary>
    public Task SendAsync(IReadOnlyList<AnalyticsEvent> events, long dropped, CancellationToken cancellationToken) => Task.Run(async () =>
    {
        await InitialiseAsync(cancellationToken);
        IReadOnlyList<AnalyticsEventRecord> records;
        long droppedCount;
        try
        {
            (records, droppedCount) = AnalyticsBatch.Parse(HttpAnalyticsIngest.Body(events, dropped));
        }
        catch (ServicesException e)
        {
            throw new AnalyticsRefusedException(e.Message);
        }
        try
        {
            await _repository.AddAnalyticsEventsAsync(records, droppedCount, DateTimeOffset.UtcNow, cancellationToken);
        }
        catch (System.Data.Common.DbException e)
        {
            // A full or locked disk: the sink keeps the batch for later.
            throw new IOException(e.Message, e);
        }
    }, cancellationToken);

    public void Dispose()
    {
        _repository.Dispose();
        _signIn.Dispose();
    }

    /// <summary>The local player, signed in from the token file, or created with a new token on first use.</summary>
    private async Task<PlayerRecord> PlayerAsync(CancellationToken cancel)
    {
        if (_player is { } known) return known;
        await _signIn.WaitAsync(cancel);
        try
        {
            if (_player is not null) return _player;
            await InitialiseAsync(cancel);
            if (_token.Read() is { } token && await _services.AuthenticateAsync(token, cancel) is { } player)
            {
                if (TokenRotation.IsDue(_token, token, _time.GetUtcNow().UtcDateTime) &&
                    await _services.ReplaceTokenAsync(player, token, cancel) is { } fresh)
                    _token.Write(fresh);
                return _player = player;
            }
            var (created, newToken) = await _services.SignInAsync(cancel);
            _token.Write(newToken);
            return _player = created;
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>Creates or upgrades the schema once; a failed attempt (a full disk, say) is tried again next time.</summary>
    private Task InitialiseAsync(CancellationToken cancel)
    {
        lock (_repository)
        {
            if (_initialised is null || _initialised.IsFaulted || _initialised.IsCanceled) _initialised = _repository.InitialiseAsync(cancel);
            return _initialised;
        }
    }

    private static ServicesPlayer ToPlayer(PlayerRecord player) => new(player.Id, player.Name);

    /// <summary>Runs off the caller's thread and turns every failure into a status the player can be shown.</summary>
    private static Task<T> Run<T>(Func<Task<T>> work) => Task.Run(async () =>
    {
        try
        {
            return await work();
        }
        catch (ServicesException e)
        {
            throw new GameServicesException(ServicesMapping.StatusOf(e.Error), e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            throw new GameServicesException("InternalError", e.Message, e);
        }
    });
}
