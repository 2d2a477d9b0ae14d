using System.Text;

namespace Tovarix.Game;

// The cloud that keeps itself in step: automatic saves at quit and every ten minutes of play, and at start the
// offer of a game played further on another computer. Failures say nothing on screen; they are logged and tried again.
public sealed partial class Engine
{
    /// <summary>This computer's name, which names its automatic saved game; the scene sets it.</summary>
    public string ComputerName = "Computer";

    private double _nextAutoCloud;
    private bool _autoCloudSending;
    private long _playedAtStart;

    /// <summary>The services, while automatic cloud saves are on and a services platform is in use.</summary>
    private GameServicesPlatform? AutoCloudPlatform =>
        DeviceSettings.AutoCloudSaves && GamesServicesClient.Platform is GameServicesPlatform platform ? platform : null;

    private string AutoSaveName
    {
        get
        {
            var kept = DeviceSettings.AutoCloudName;
            var name = AutoCloud.ChooseSaveName(kept, DeviceSettings.AutoCloudSaved.Length > 0, ComputerName, Random.Shared);
            if (name == kept) return name;
            DeviceSettings.AutoCloudName = name;
            DeviceSettings.Save();
            return name;
        }
    }

    private void AutoCloudStart()
    {
        _nextAutoCloud = Runtime.Clock.Time + AutoCloud.SaveSeconds;
        _playedAtStart = AutoCloud.PlayedAtSave(Profile.Get);
        OfferFurtherGame();
    }

    private void AutoCloudUpdate()
    {
        if (_autoCloudSending || Runtime.Clock.Time < _nextAutoCloud) return;
        _nextAutoCloud = Runtime.Clock.Time + AutoCloud.SaveSeconds;
        AutoCloudSave();
    }

    /// <summary>Turns automatic cloud saves on or off for this computer.</summary>
    public void SetAutoCloudSaves(bool on)
    {
        DeviceSettings.AutoCloudSaves = on;
        DeviceSettings.Save();
        _nextAutoCloud = Runtime.Clock.Time + AutoCloud.SaveSeconds;
    }

    /// <summary>Sends the progress as this computer's saved game, off the main thread, when it changed since the last one sent.</summary>
    private void AutoCloudSave()
    {
        if (IsStopped || AutoCloudPlatform is not { } platform) return;
        var (text, fingerprint) = AutoCloudContent();
        if (fingerprint == DeviceSettings.AutoCloudSaved) return;
        var played = PlayedNow();
        var name = AutoSaveName;
        var description = ComputerName;
        _autoCloudSending = true;
        platform.Call(cancel => platform.Backend.WriteSavedGameAsync(name, Encoding.UTF8.GetBytes(text), played, description, cancel),
            result =>
            {
                _autoCloudSending = false;
                AutoCloudAnswered(result.Written, fingerprint);
            },
            status =>
            {
                _autoCloudSending = false;
                Runtime.Log.Warning($"Engine: the automatic cloud save did not reach the services (status = {status}); it is tried again in {AutoCloud.RetrySeconds:0} s of play.");
                _nextAutoCloud = Math.Min(_nextAutoCloud, Runtime.Clock.Time + AutoCloud.RetrySeconds);
            });
    }

    /// <summary>
    /// At quit, the last automatic save, waited for at most <see cref="AutoCloud.QuitLimit"/>: a slow or dead
    /// server costs the player a second, never a window that will not close.
    /// </summary>
    private void AutoCloudQuit()
    {
        if (IsStopped || AutoCloudPlatform is not { } platform) return;
        var (text, fingerprint) = AutoCloudContent();
        if (fingerprint == DeviceSettings.AutoCloudSaved) return;
        var played = PlayedNow();
        var (name, description) = (AutoSaveName, ComputerName);
        using var limit = new CancellationTokenSource(AutoCloud.QuitLimit);
        var send = Task.Run(() => platform.Backend.WriteSavedGameAsync(name, Encoding.UTF8.GetBytes(text), played, description, limit.Token));
        try
        {
            if (send.Wait(AutoCloud.QuitLimit))
            {
                AutoCloudAnswered(send.Result.Written, fingerprint);
                return;
            }
            QuitUnanswered();
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
            QuitUnanswered();
        }
        catch (AggregateException e)
        {
            Runtime.Log.Warning($"Engine: the automatic cloud save at quit did not reach the services ({e.InnerException?.Message}); the next start tries again.");
        }
        finally
        {
            limit.Cancel();
        }
    }

    private void QuitUnanswered() => Runtime.Log.Warning(
        $"Engine: the automatic cloud save at quit had no answer within {AutoCloud.QuitLimit.TotalSeconds:0.#} s; the next start tries again.");

    private static (string Text, string Fingerprint) AutoCloudContent()
    {
        var text = Profile.Serialize();
        return (text, AutoCloud.Fingerprint(text));
    }

    // The played time is the profile's age, as the manual cloud save counts it.
    private static TimeSpan PlayedNow() =>
        TimeHelper.SpanOfSeconds(TimeHelper.Elapsed(Profile.Get(Data.StartTime), TimeHelper.TimeSecondsUtc));

    private void AutoCloudAnswered(bool written, string fingerprint)
    {
        // A longer game kept under this computer's name stays there; sending the same progress again would not change that.
        DeviceSettings.AutoCloudSaved = fingerprint;
        if (written) DeviceSettings.AutoCloudReached = TimeHelper.TimeSecondsUtc;
        DeviceSettings.Save();
        Runtime.Log.Info(written
            ? $"Engine: the automatic cloud save reached the services as \"{AutoSaveName}\"."
            : $"Engine: the services keep a longer game as \"{AutoSaveName}\"; it stays.");
        if (OptionsScreen is { IsOpen: true } options) options.Open();
    }

    /// <summary>Asks the services for the player's games and offers the furthest when it is further than this one.</summary>
    private void OfferFurtherGame()
    {
        if (AutoCloudPlatform is not { } platform) return;
        var played = _playedAtStart;
        platform.Call(cancel => platform.Backend.ListSavedGamesAsync(cancel), games =>
        {
            if (AutoCloud.Further(games, played, DeviceSettings.AutoCloudDeclined) is not { } further) return;
            platform.Call(cancel => platform.Backend.ReadSavedGameAsync(further.Filename, cancel),
                read => ShowFurtherGame(further, read?.Data),
                status => Runtime.Log.Warning($"Engine: the further game \"{further.Filename}\" could not be read (status = {status})."));
        }, status => Runtime.Log.Warning($"Engine: the services could not be asked for a further game (status = {status})."));
    }

    private void ShowFurtherGame(SavedGameMetadata further, byte[]? data)
    {
        if (IsStopped || data is null || ImportScreen is not { } screen || screen.IsOpen) return;
        IReadOnlyDictionary<Data, long> values;
        try
        {
            values = Profile.Parse(Encoding.UTF8.GetString(data));
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Runtime.Log.Warning($"Engine: the further game \"{further.Filename}\" is not a saved profile ({e.Message}); it is not offered.");
            return;
        }
        var mine = SaveSummary.Of(Profile.Get, Profile.Get(Data.StartTime) + _playedAtStart);
        var theirs = SaveSummary.Of(values, (values.TryGetValue(Data.StartTime, out var start) ? start : 0) + (long)further.TotalTimePlayed.TotalSeconds);
        var where = further.Description.Length > 0 ? further.Description : further.Filename;
        var texts = new ComparisonTexts("%FurtherGameTitle%", "%FurtherGameOn%", [where.Replace('[', '(').Replace(']', ')')],
            "%FurtherGameNote%", "%FurtherGameContinue%", "%FurtherGameKeep%");
        Runtime.Log.Info($"Engine: the services hold a further game, \"{further.Filename}\"; it is offered.");
        screen.Open(mine, theirs, () => GamesServicesClient.LoadGame(further.Filename), () =>
        {
            DeviceSettings.AutoCloudDeclined = AutoCloud.OfferKey(further);
            DeviceSettings.Save();
        }, texts, DayLoadUsed);
    }

    /// <summary>The once-a-day rule of a cloud load: while the day's load is used, when the next will be possible.</summary>
    private (string Key, object?[] Args)? DayLoadUsed()
    {
        var next = Profile.Get(Data.GameLoadTime) + 86400;
        if (TimeHelper.TimeSecondsUtc >= next) return null;
        var when = TimeZoneInfo.ConvertTime(TimeHelper.FromSeconds(next), TimeHelper.Clock.LocalZone)
            .ToString("g", Languages.Culture(Runtime.Localization));
        return ("%FurtherGameLoadAt%", [when]);
    }
}
