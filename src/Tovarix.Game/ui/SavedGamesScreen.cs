namespace Tovarix.Game;

/// <summary>
/// The saved-game selection screen: the player's saved games with their played time, description and
/// time written, and the treasury each holds, above the figures of the game on this computer, so the player sees which
/// is further before loading; a press on one picks it, the bin beside it deletes it after a confirmation. There is no
/// choice to create a save here (the cloud-save button does that). Closing the screen is a cancel.
/// </summary>
public sealed class SavedGamesScreen : ServicesScreen
{
    public const int MaxRows = 10;

    public Label? Title;
    public GameObject[] Rows = Array.Empty<GameObject>();
    public Label[] RowTitles = Array.Empty<Label>();
    public Label[] RowDetails = Array.Empty<Label>();
    public GameObject[] DeleteButtons = Array.Empty<GameObject>();
    public GameObject? Confirmation;
    public Label? ConfirmationText;

    /// <summary>The game on this computer, for comparison.</summary>
    public Label? LocalGame;

    /// <summary>What an empty list says: why it may be empty and what to do.</summary>
    public string EmptyKey = "%NoSavedGames%";

    private GameServicesPlatform? _platform;
    private List<SavedGameMetadata> _games = new();
    private int _max = MaxRows;
    private bool _allowDelete;
    private int _confirming = -1;
    private readonly Dictionary<string, long> _treasuries = new(StringComparer.Ordinal);
    private int _listing;
    private Action<SavedGameMetadata>? _chosen;
    private Action? _closed;
    private Action<SavedGameRequestStatus>? _failed;

    /// <summary>The saved games shown, in order.</summary>
    public IReadOnlyList<SavedGameMetadata> Games => _games;

    /// <summary>Opens the screen and lists the games; exactly one of the three callbacks is called in the end.</summary>
    public void Open(GameServicesPlatform platform, string title, int maxGames, bool allowDelete,
        Action<SavedGameMetadata> chosen, Action closed, Action<SavedGameRequestStatus> failed)
    {
        _platform = platform;
        _max = Math.Clamp(maxGames, 1, MaxRows);
        _allowDelete = allowDelete;
        (_chosen, _closed, _failed) = (chosen, closed, failed);
        _games = new List<SavedGameMetadata>();
        _treasuries.Clear();
        if (Title is not null) Title.Text = title;
        ShowLocalGame();
        HideConfirmation();
        Show();
        Reload();
    }

    /// <summary>Picks the game of a row.</summary>
    public void Choose(int row)
    {
        if (_confirming >= 0 || row < 0 || row >= _games.Count) return;
        var game = _games[row];
        var chosen = _chosen;
        Finish();
        chosen?.Invoke(game);
    }

    /// <summary>Asks whether the game of a row should be deleted.</summary>
    public void Delete(int row)
    {
        if (!_allowDelete || row < 0 || row >= _games.Count) return;
        _confirming = row;
        ConfirmationText?.SetLocalizedText("%DeleteSavedGame%", Plain(_games[row].Description));
        Confirmation?.SetActive(true);
        Scene.MarkChanged();
    }

    public void ConfirmDelete()
    {
        if (_confirming < 0 || _platform is null) return;
        var game = _games[_confirming];
        HideConfirmation();
        ShowStatus("%Deleting%");
        _platform.Call(async cancel =>
        {
            await _platform.Backend.DeleteSavedGameAsync(game.Filename, cancel);
            return true;
        }, _ => Reload(), ShowFailure);
    }

    public void CancelDelete() => HideConfirmation();

    /// <summary>Escape or the close button: first the confirmation, then the screen (a cancel).</summary>
    public override void Close()
    {
        if (_confirming >= 0)
        {
            HideConfirmation();
            return;
        }
        var closed = _closed;
        Finish();
        closed?.Invoke();
    }

    private void Reload()
    {
        if (_platform is null) return;
        ShowStatus("%Loading%");
        var listing = ++_listing;
        _platform.Call(cancel => _platform.Backend.ListSavedGamesAsync(cancel), games =>
        {
            if (!IsOpen || listing != _listing) return;
            _games = games.Take(_max).ToList();
            ShowRows();
            ReadTreasuries(listing);
        }, status =>
        {
            if (!IsOpen) return;
            var failed = _failed;
            Finish();
            failed?.Invoke(status);
        });
    }

    private void ShowRows()
    {
        for (var i = 0; i < Rows.Length; i++)
        {
            var shown = i < _games.Count;
            Rows[i].SetActive(shown);
            if (!shown) continue;
            var game = _games[i];
            var title = Plain(game.Description.Length > 0 ? game.Description : game.Filename);
            // A computer's automatic save is shown as that computer's.
            if (AutoCloud.IsAutomatic(game.Filename)) RowTitles[i].SetLocalizedText("%AutoSaveOf%", title);
            else RowTitles[i].Text = title;
            var played = game.TotalTimePlayed;
            if (_treasuries.TryGetValue(game.Filename, out var treasury))
                RowDetails[i].SetLocalizedText("%SavedGameFigures%", PlayedText((long)played.TotalSeconds), Extensions.ToPriceLong(treasury),
                    LocalTime(game.LastModified));
            else RowDetails[i].SetLocalizedText("%SavedGameDetail%", PlayedText((long)played.TotalSeconds), LocalTime(game.LastModified));
            DeleteButtons[i].SetActive(_allowDelete);
        }
        ShowDone(_platform, _games.Count == 0 ? EmptyKey : "");
        Scene.MarkChanged();
    }

    /// <summary>Reads each listed game for its treasury; a game that does not decode just shows none.</summary>
    private void ReadTreasuries(int listing)
    {
        if (_platform is not { } platform) return;
        foreach (var game in _games)
        {
            platform.Call(cancel => platform.Backend.ReadSavedGameAsync(game.Filename, cancel), read =>
            {
                if (!IsOpen || listing != _listing || read is null) return;
                try
                {
                    var values = Profile.Parse(System.Text.Encoding.UTF8.GetString(read.Value.Data));
                    _treasuries[game.Filename] = values.TryGetValue(Data.Balance, out var balance) ? balance : 0;
                }
                catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
                {
                    return;
                }
                ShowRows();
            }, _ => { });
        }
    }

    private void ShowLocalGame()
    {
        if (LocalGame is null) return;
        var now = TimeHelper.TimeSecondsUtc;
        var mine = SaveSummary.Of(Profile.Get, now);
        LocalGame.SetLocalizedText("%ThisComputerGame%", PlayedText(mine.PlayedSeconds),
            Extensions.ToPriceLong(mine.Treasury), ProfileTime(mine.SavedAt));
    }

    private void HideConfirmation()
    {
        _confirming = -1;
        Confirmation?.SetActive(false);
        Scene.MarkChanged();
    }

    /// <summary>Closes the screen and forgets the callbacks, so none is called twice.</summary>
    private void Finish()
    {
        (_chosen, _closed, _failed) = (null, null, null);
        HideConfirmation();
        Hide();
    }
}
