namespace Tovarix.Game;

// The history of the game's figures: a point a minute of play and one at each settlement of time away.
public sealed partial class Engine
{
    /// <summary>Seconds of play between two points of the history.</summary>
    public const float HistorySeconds = 60;

    private double _nextHistory;
    private long _theftShown;
    private long _taxShown;

    /// <summary>The history file in the data folder; opened when the engine is created.</summary>
    public HistoryFile? History { get; private set; }

    private void OpenHistory() => History ??= new HistoryFile(Runtime.Platform.PersistentDataPath, Runtime.Log);

    private void RecordHistoryWhenDue()
    {
        if (Runtime.Clock.Time < _nextHistory) return;
        _nextHistory = Runtime.Clock.Time + HistorySeconds;
        RecordHistory();
    }

    private void RecordHistory() =>
        History?.Add(new HistoryPoint(TimeHelper.TimeSecondsUtc, Profile.Get(Data.Balance), _theftShown, _taxShown,
            CalcInfluence(), Profile.Get(Data.Corruption), Profile.Get(Data.Inflation)));
}
