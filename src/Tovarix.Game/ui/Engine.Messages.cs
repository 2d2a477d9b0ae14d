namespace Tovarix.Game;

// The message line, the hints, and the choice of language.
public sealed partial class Engine
{
    public const int HintCount = 17;

    private int _hint;

    /// <summary>Shows a message in the grey message line.</summary>
    public void ShowComment(string message, params object?[]? args) =>
        Comment?.SetLocalizedText("[grey]" + message + "[-]", args);

    /// <summary>Shows one of an activity's comments at random.</summary>
    public void ShowComment(Income income, params object?[]? args)
    {
        if (income.Comments.Count == 0) return;
        ShowComment(income.Comments[CRandom.GetRandom(0, income.Comments.Count)], args);
    }

    public void ShowHint(int hint)
    {
        _hint = hint + 1;
        ShowComment($"%Hint{hint}%");
    }

    /// <summary>The next hint in the cycle; bound to the help button.</summary>
    public void ShowHint()
    {
        var h = _hint;
        if (h > HintCount - 1) h = 0;
        _hint = h + 1;
        ShowHint(h);
    }

    public void ShowRandomHint() => ShowHint(CRandom.GetRandom(HintCount));

    /// <summary>Loads the localisation table and picks the language: the command line's, else the system's.</summary>
    private void DetectLanguage() => Languages.Apply(Runtime, LanguageOverride);
}
