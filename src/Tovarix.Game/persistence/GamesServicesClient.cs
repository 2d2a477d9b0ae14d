using System.Globalization;

namespace Tovarix.Game;

/// <summary>
/// The game's client of the game-services platform: writes the one cloud saved game, loads the saved game the
/// player picks, unlocks achievements one after the other and runs actions once the player is signed in.
/// A save or a load at a time: while one is under way (<see cref="Busy"/>) further requests are dropped.
/// Outcomes arrive through the four events, on the main thread; every step is logged with the prefix
/// "GamesServicesClient: ".
/// </summary>
public static class GamesServicesClient
{
    private const string LogPrefix = "GamesServicesClient: ";

    /// <summary>The platform the client talks to; the scene sets it. Without one, signing in fails.</summary>
    public static IGameServicesPlatform? Platform { get; set; }

    public static bool EnableLog { get; set; } = true;

    /// <summary>A save or load is under way.</summary>
    public static bool Busy { get; private set; }

    // The pending save's content, or null while a load is under way: it decides what an opened game is for.
    private static byte[]? _data;
    private static TimeSpan _totalPlaytime;
    private static SavedGameMetadata? _meta;

    // Each event starts with a handler that does nothing, so raising one always finds a handler.

    /// <summary>An operation failed: "authenticated = false" or "status = " and the status name.</summary>
    public static event Action<string> Error = _ => { };

    public static event Action GameSaved = () => { };

    /// <summary>A saved game was read; the bytes are its whole content.</summary>
    public static event Action<SavedGameMetadata, byte[]> GameLoaded = (_, _) => { };

    /// <summary>The player closed the selection screen without choosing.</summary>
    public static event Action Cancelled = () => { };

    /// <summary>Writes <paramref name="data"/> as the saved game <paramref name="saveName"/>. Outcome: <see cref="GameSaved"/> or <see cref="Error"/>.</summary>
    public static void SaveGame(string saveName, byte[] data, TimeSpan totalPlaytime)
    {
        if (Busy)
        {
            Log("busy");
            return;
        }
        _data = data;
        Busy = true;
        _totalPlaytime = totalPlaytime;
        AuthorizedAction(() => OpenSavedGame(saveName));
    }

    /// <summary>Lets the player pick a saved game and reads it. Outcome: <see cref="GameLoaded"/>, <see cref="Cancelled"/> or <see cref="Error"/>.</summary>
    public static void LoadGame()
    {
        if (Busy)
        {
            Log("busy");
            return;
        }
        _data = null;
        Busy = true;
        AuthorizedAction(() =>
        {
            var title = Finder.Scene?.Runtime.Localization.Get("%SelectSavedGame%") ?? "%SelectSavedGame%";
            Platform!.ShowSelectSavedGameUI(title, 10, showCreateSaveUI: false, showDeleteSaveUI: true, OnGameSelected);
        });
    }

    /// <summary>Reads the saved game <paramref name="filename"/> without the selection screen. Outcome: <see cref="GameLoaded"/> or <see cref="Error"/>.</summary>
    public static void LoadGame(string filename)
    {
        if (Busy)
        {
            Log("busy");
            return;
        }
        _data = null;
        Busy = true;
        AuthorizedAction(() => OpenSavedGame(filename));
    }

    /// <summary>
    /// Unlocks the achievements of <paramref name="ids"/> in order, each only after the previous one has
    /// answered; each unlocked id leaves the list. <paramref name="callback"/> runs when all are done,
    /// <paramref name="errorHandler"/> at the first refusal (that id and the rest stay in the list). Does not
    /// sign in: wrap it in <see cref="AuthorizedAction"/>.
    /// </summary>
    public static void UnlockAchievements(List<string> ids, Action errorHandler, Action callback)
    {
        if (ids.Count == 0)
        {
            callback();
            return;
        }
        Platform!.ReportProgress(ids[0], 100.0, success =>
        {
            if (!success)
            {
                errorHandler();
                return;
            }
            ids.RemoveAt(0);
            UnlockAchievements(ids, errorHandler, callback);
        });
    }

    /// <summary>
    /// Runs <paramref name="action"/> at once when the player is signed in, otherwise signs in first. A failed
    /// sign-in clears <see cref="Busy"/> and raises <see cref="Error"/> with "authenticated = false".
    /// </summary>
    public static void AuthorizedAction(Action action)
    {
        var platform = Platform;
        if (platform is not null && platform.Authenticated)
        {
            action();
            return;
        }
        Log("authentication...");
        if (platform is null)
        {
            Complete("authentication failed", () => Error("authenticated = false"));
            return;
        }
        platform.Activate();
        platform.Authenticate(success =>
        {
            if (success) action();
            else Complete("authentication failed", () => Error("authenticated = false"));
        });
    }

    private static void OnGameSelected(SelectUIStatus status, SavedGameMetadata? game)
    {
        switch (status)
        {
            case SelectUIStatus.UserClosedUI:
                Complete("select failed, status = " + status, () => Cancelled());
                break;
            case SelectUIStatus.SavedGameSelected when game is not null:
                OpenSavedGame(game.Filename);
                break;
            default:
                Complete("select failed, status = " + status, () => Error("status = " + status));
                break;
        }
    }

    private static void OpenSavedGame(string filename)
    {
        Log("opening: {0}...", filename);
        Platform!.OpenWithAutomaticConflictResolution(filename, DataSource.ReadCacheOrNetwork,
            ConflictResolutionStrategy.UseLongestPlaytime, (status, metadata) =>
            {
                if (status == SavedGameRequestStatus.Success && metadata is not null)
                {
                    if (_data is not null)
                    {
                        WriteSavedGame(metadata);
                    }
                    else
                    {
                        _meta = metadata;
                        ReadSavedGame();
                    }
                }
                else
                {
                    Complete("open failed, status = " + status, () => Error("status = " + status));
                }
            });
    }

    private static void ReadSavedGame()
    {
        var meta = _meta!;
        Log("loading: {0}...", meta.Filename);
        Platform!.ReadBinaryData(meta, (status, bytes) =>
        {
            if (status == SavedGameRequestStatus.Success && bytes is not null)
            {
                Log("status == {0}, data size in bytes: {1}", status, bytes.Length);
                Complete("game loaded", () => GameLoaded(meta, bytes));
            }
            else
            {
                Complete("load failed, status = " + status, () => Error("status = " + status));
            }
        });
    }

    /// <summary>"Saved game of 25.12.2026 14:30" in the player's language and its way of writing dates.</summary>
    internal static string SavedGameDescription()
    {
        if (Finder.Scene?.Runtime.Localization is not { } table) return "Saved game at " + TimeHelper.Now.ToString(CultureInfo.CurrentCulture);
        var when = TimeHelper.Now.ToString("g", Languages.Culture(table));
        return string.Format(Extensions.Numbers, table.Get("%SavedGameAt%"), when);
    }

    private static void WriteSavedGame(SavedGameMetadata metadata)
    {
        Log("saving...");
        var update = new SavedGameMetadataUpdate.Builder()
            .WithUpdatedPlayedTime(_totalPlaytime)
            .WithUpdatedDescription(SavedGameDescription())
            .Build();
        Platform!.CommitUpdate(metadata, update, _data!, (status, _) =>
        {
            if (status == SavedGameRequestStatus.Success) Complete("save succeeded", () => GameSaved());
            else Complete("save failed, status = " + status, () => Error("status = " + status));
        });
    }

    /// <summary>Ends an operation: the log line, then Busy cleared, then the effect, so handlers may start the next one.</summary>
    private static void Complete(string message, Action effect)
    {
        Log(message);
        Busy = false;
        effect();
    }

    private static void Log(string format, params object[] args)
    {
        if (!EnableLog) return;
        var text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        Finder.Scene?.Runtime.Log.Info(LogPrefix + text);
    }

    /// <summary>Back to the state of a new process: idle, no platform, each event with only its do-nothing handler.</summary>
    internal static void Reset()
    {
        Platform = null;
        EnableLog = true;
        Busy = false;
        _data = null;
        _meta = null;
        _totalPlaytime = TimeSpan.Zero;
        Error = _ => { };
        GameSaved = () => { };
        GameLoaded = (_, _) => { };
        Cancelled = () => { };
    }
}
