namespace Tovarix.Game;

/// <summary>The words around the comparison: an import asks one thing, the start-up offer of a further game another.</summary>
/// <param name="Theirs">The other game's column heading, formatted with <paramref name="TheirsArgs"/>.</param>
public sealed record ComparisonTexts(string Title, string Theirs, object?[] TheirsArgs, string Note, string Confirm, string Keep)
{
    public static readonly ComparisonTexts Import = new("%ImportTitle%", "%ImportedGame%", [], "%ImportNote%", "%ImportConfirm%", "%ImportKeep%");
}

/// <summary>
/// Two games side by side (played time, treasury, influence, activities owned, when saved), the one on this
/// computer and another, and the choice: before an import, and at start when the services hold a further game.
/// Closing it keeps the current game.
/// </summary>
public sealed class ImportScreen : ServicesScreen
{
    /// <summary>One row per figure; [row, 0] is this computer's, [row, 1] the other game's.</summary>
    public Label[,] Values = new Label[0, 2];

    public Label? Heading;
    public Label? TheirsHeading;
    public Label? Note;
    public Label? ConfirmLabel;
    public Label? KeepLabel;

    private Action? _confirmed;
    private Action? _cancelled;
    private Func<(string Key, object?[] Args)?>? _refusal;

    /// <summary>The texts the screen was last opened with.</summary>
    public ComparisonTexts Texts { get; private set; } = ComparisonTexts.Import;

    /// <summary>
    /// Opens the comparison. <paramref name="refusal"/>, when given, is asked at each confirmation: a reason
    /// keeps the screen open and says it, so the player learns why and may still keep their game.
    /// </summary>
    public void Open(SaveSummary mine, SaveSummary theirs, Action confirmed, Action cancelled, ComparisonTexts? texts = null,
        Func<(string Key, object?[] Args)?>? refusal = null)
    {
        (_confirmed, _cancelled, _refusal) = (confirmed, cancelled, refusal);
        Texts = texts ?? ComparisonTexts.Import;
        Heading?.SetLocalizedText(Texts.Title);
        TheirsHeading?.SetLocalizedText(Texts.Theirs, Texts.TheirsArgs);
        Note?.SetLocalizedText(Texts.Note);
        ConfirmLabel?.SetLocalizedText(Texts.Confirm);
        KeepLabel?.SetLocalizedText(Texts.Keep);
        Fill(0, mine);
        Fill(1, theirs);
        if (refusal?.Invoke() is { } reason) ShowStatus(reason.Key, reason.Args);
        else ShowStatus(theirs.PlayedSeconds < mine.PlayedSeconds ? "%ImportShorter%" : "");
        Show();
    }

    public void Confirm()
    {
        if (_refusal?.Invoke() is { } reason)
        {
            ShowStatus(reason.Key, reason.Args);
            return;
        }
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
        (_confirmed, _cancelled, _refusal) = (null, null, null);
        Hide();
    }

    private void Fill(int column, SaveSummary game)
    {
        if (Values.GetLength(0) < 5) return;
        // The offer of a further game needs only a minute more: "0 d 0 h" on both sides would not show why it is made.
        Values[0, column].Text = PlayedText(game.PlayedSeconds);
        Values[1, column].SetLocalizedText("{0} %Rubles%", Extensions.ToPriceLong(game.Treasury));
        Values[2, column].Text = Extensions.ToPriceLong(game.Influence);
        Values[3, column].Text = game.ActivitiesOwned.ToString(Extensions.Numbers);
        Values[4, column].Text = ProfileTime(game.SavedAt);
    }
}
