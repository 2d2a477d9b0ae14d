namespace Tovarix.Game;

/// <summary>
/// Before an import: the game on this computer and the imported one side by side (played time, treasury,
/// influence, activities owned, when saved), and the choice. Closing it keeps the current game.
/// </summary>
public sealed class ImportScreen : ServicesScreen
{
    /// <summary>One row per figure; [row, 0] is this computer's, [row, 1] the imported game's.</summary>
    public Label[,] Values = new Label[0, 2];

    private Action? _confirmed;
    private Action? _cancelled;

    public void Open(SaveSummary mine, SaveSummary theirs, Action confirmed, Action cancelled)
    {
        (_confirmed, _cancelled) = (confirmed, cancelled);
        Fill(0, mine);
        Fill(1, theirs);
        ShowStatus(theirs.PlayedSeconds < mine.PlayedSeconds ? "%ImportShorter%" : "");
        Show();
    }

    public void Confirm()
    {
        var confirmed = _confirmed;
        Finish();
        confirmed?.Invoke();
    }

    public override void Close()
    {
        var cancelled = _cancelled;
        Finish();
        cancelled?.Invoke();
    }

    private void Finish()
    {
        (_confirmed, _cancelled) = (null, null);
        Hide();
    }

    private void Fill(int column, SaveSummary game)
    {
        if (Values.GetLength(0) < 5) return;
        Values[0, column].SetLocalizedText("%PlayedDaysHours%", game.PlayedSeconds / 86400, game.PlayedSeconds % 86400 / 3600);
        Values[1, column].SetLocalizedText("{0} %Rubles%", Extensions.ToPriceLong(game.Treasury));
        Values[2, column].Text = Extensions.ToPriceLong(game.Influence);
        Values[3, column].Text = game.ActivitiesOwned.ToString(Extensions.Numbers);
        Values[4, column].Text = ProfileTime(game.SavedAt);
    }
}
