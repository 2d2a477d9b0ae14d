using Tovarix.Framework.Storage;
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
    public const string DatabaseName = "services.db";

    // Opened by the first call that needs the database, not at start: SQLite's library and its cache stay out
    // of a session that never signs in, sends a score or opens a services screen.
    private SqliteServicesRepository? _opened;
    private PlayerServices? _playerServices;
    private readonly string _databasePath;
    private readonly DebugLog? _log;
    private readonly TokenFile _token;
    private readonly TimeProvider _time;
    private readonly SemaphoreSlim _signIn = new(1, 1);
    private Task? _initialised;
    private PlayerRecord? _player;

    public EmbeddedGameServices(string dataDir, TimeProvider? time = null, DebugLog? log = null)
    {
        _databasePath = Path.Combine(dataDir, DatabaseName);
        _time = time ?? TimeProvider.System;
        _log = log;
        CreatePrivately(_databasePath);
        _token = new TokenFile(Path.Combine(dataDir, TokenFile.NameFor(null)));
    }

    public Task<ServicesPlayer> SignInAsync(CancellationToken cancel = default) =>
        Run(async () => ToPlayer(await PlayerAsync(cancel)));

    public Task<ServicesPlayer> RenameAsync(string name, CancellationToken cancel = default) =>
        Run(async () => ToPlayer(_player = await Players.RenameAsync(await PlayerAsync(cancel), name, cancel)));

    public Task<IReadOnlyList<SavedGameMetadata>> ListSavedGamesAsync(CancellationToken cancel = default) =>
        // The start asks for a game played further elsewhere; a database never written holds no saved game,
        // and the answer needs no SQLite then.
        Unwritten ? Task.FromResult<IReadOnlyList<SavedGameMetadata>>([]) :
        Run(async () => (IReadOnlyList<SavedGameMetadata>)(await Players.ListSavedGamesAsync(await PlayerAsync(cancel), cancel))
            .Select(ServicesMapping.ToMetadata).ToList());

    public Task<(SavedGameMetadata Metadata, byte[] Data)?> ReadSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Run(async () =>
        {
            var player = await PlayerAsync(cancel);
            try
            {
                var game = await Players.ReadSavedGameAsync(player, filename, cancel);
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
            var result = await Players.WriteSavedGameAsync(await PlayerAsync(cancel), filename, data,
                (long)totalTimePlayed.TotalSeconds, description, cancel);
            return (result.Status == SaveWriteStatus.Written, ServicesMapping.ToMetadata(result.Stored!));
        });

    public Task DeleteSavedGameAsync(string filename, CancellationToken cancel = default) =>
        Run(async () =>
        {
            await Players.DeleteSavedGameAsync(await PlayerAsync(cancel), filename, cancel);
            return true;
        });

    public Task ReportScoreAsync(string leaderboardId, long score, CancellationToken cancel = default) =>
        Run(async () =>
        {
            await Players.SubmitScoreAsync(await PlayerAsync(cancel), leaderboardId, score, cancel);
            return true;
        });

    public Task<LeaderboardView> GetLeaderboardAsync(string leaderboardId, int top, CancellationToken cancel = default) =>
        Run(async () =>
        {
            var player = await PlayerAsync(cancel);
            var slice = await Players.GetLeaderboardAsync(player, leaderboardId, top, 0, cancel);
            return ServicesMapping.ToView(Tovarix.Services.Contract.LeaderboardResponse.From(leaderboardId, player.Id, slice));
        });

    public Task UnlockAchievementAsync(string achievementId, CancellationToken cancel = default) =>
        Run(async () =>
        {
            await Players.UnlockAchievementAsync(await PlayerAsync(cancel), achievementId, cancel);
            return true;
        });

    public Task<IReadOnlyList<AchievementUnlock>> ListAchievementsAsync(CancellationToken cancel = default) =>
        Run(async () => (IReadOnlyList<AchievementUnlock>)(await Players.ListAchievementsAsync(await PlayerAsync(cancel), cancel))
            .Select(a => new AchievementUnlock(a.Id, a.Unlocked)).ToList());

    public Task<IReadOnlyDictionary<string, string>> GetConfigAsync(CancellationToken cancel = default) =>
        Run(async () =>
        {
            await InitialiseAsync(cancel);
            return await Players.GetConfigAsync(cancel);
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
            await Repository.AddAnalyticsEventsAsync(records, droppedCount, DateTimeOffset.UtcNow, cancellationToken);
        }
        catch (System.Data.Common.DbException e)
        {
            // A full or locked disk: the sink keeps the batch for later.
            throw new IOException(e.Message, e);
        }
    }, cancellationToken);

    // Made by the first call that reaches them (a call reads them before it awaits the initialisation).
    private SqliteServicesRepository Repository => Opened().Repository;
    private PlayerServices Players => Opened().Players;

    private (SqliteServicesRepository Repository, PlayerServices Players) Opened()
    {
        lock (_signIn)
        {
            if (_opened is null) Open();
            return (_opened!, _playerServices!);
        }
    }

    /// <summary>True while the database is the empty file made at construction and nothing has opened it.</summary>
    private bool Unwritten
    {
        get
        {
            lock (_signIn)
                // A session that ended without a checkpoint may have left its writes in the journal alone.
                return _opened is null && GuardedFile.LengthBehind(_databasePath) is (null or 0) &&
                    GuardedFile.LengthBehind(_databasePath + "-wal") is (null or 0);
        }
    }

    private void Open()
    {
        _opened = new SqliteServicesRepository(_databasePath);
        // A local token never expires: the only copy of the player's cloud saves hangs on it.
        _playerServices = new PlayerServices(_opened, _time);
    }

    public void Dispose()
    {
        _opened?.Dispose();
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
            if (_token.Read(_log) is { } token && await Players.AuthenticateAsync(token, cancel) is { } player)
            {
                if (TokenRotation.IsDue(_token, token, _time.GetUtcNow().UtcDateTime) &&
                    await Players.ReplaceTokenAsync(player, token, cancel) is { } fresh)
                    _token.Write(fresh);
                return _player = player;
            }
            var (created, newToken) = await Players.SignInAsync(cancel);
            _token.Write(newToken);
            return _player = created;
        }
        finally
        {
            _signIn.Release();
        }
    }

    public string? KeptAside => (_token.KeptAside ?? DatabaseKeptAside) is { } path ? Path.GetFileName(path) : null;

    /// <summary>Where a damaged database was moved aside, for the services screens to say so; null when none was.</summary>
    public string? DatabaseKeptAside { get; private set; }

    /// <summary>Creates or upgrades the schema once; a failed attempt (a full disk, say) is tried again next time.</summary>
    private Task InitialiseAsync(CancellationToken cancel)
    {
        lock (_signIn)
        {
            if (_initialised is null || _initialised.IsFaulted || _initialised.IsCanceled) _initialised = InitialiseOrStartAnewAsync(cancel);
            return _initialised;
        }
    }

    /// <summary>
    /// A damaged database would fail every call for ever: it is moved aside (with its journal) and a new one
    /// started, which signs the player in anew.
    /// </summary>
    private async Task InitialiseOrStartAnewAsync(CancellationToken cancel)
    {
        try
        {
            if (_damaged) throw new DamagedException();
            await Repository.InitialiseAsync(cancel);
            return;
        }
        catch (Exception e) when (e is DamagedException or Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
        {
            _damaged = false;
            Repository.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            DatabaseKeptAside = GuardedFile.SetAside(_databasePath, e.Message, _log, "Services")
                ?? throw new IOException($"{_databasePath} is damaged and could not be moved aside", e);
            foreach (var journal in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(_databasePath + journal)) File.Move(_databasePath + journal, DatabaseKeptAside + journal, overwrite: true);
            CreatePrivately(_databasePath);
            Open();
            _player = null;
        }
        await Repository.InitialiseAsync(cancel);
    }

    private sealed class DamagedException() : Exception("the database was found damaged");

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>
    /// The database holds the player's saves: created 0600 before the library creates it with the usual mode.
    /// What the library cannot open (a folder, a link to a device or to nothing) is set aside first, and
    /// something of no length (an empty file, a pipe) holds nothing and is replaced.
    /// </summary>
    private void CreatePrivately(string path)
    {
        try
        {
            var link = new FileInfo(path).LinkTarget is not null;
            if (Directory.Exists(path) || (link && GuardedFile.LengthBehind(path) == 0))
                DatabaseKeptAside = GuardedFile.SetAside(path, Directory.Exists(path) ? "a folder is in its place" : "it links to nothing readable", _log, "Services");
            else if (!link && GuardedFile.LengthBehind(path) == 0) File.Delete(path);
            if (File.Exists(path) || Directory.Exists(path)) return;
            PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            using var _ = new FileStream(path, PrivateFiles.NewFile(FileMode.CreateNew));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The library reports the same problem when it opens the file.
        }
    }

    private static ServicesPlayer ToPlayer(PlayerRecord player) => new(player.Id, player.Name);

    /// <summary>Runs off the caller's thread and turns every failure into a status the player can be shown.</summary>
    private Task<T> Run<T>(Func<Task<T>> work) => Task.Run(async () =>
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
            // Damage found past the start: the next call sets the database aside and starts anew.
            if (e is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase })
                lock (_signIn)
                {
                    _damaged = true;
                    _initialised = null;
                    _player = null;
                }
            throw new GameServicesException("InternalError", e.Message, e);
        }
    });

    private bool _damaged;
}
