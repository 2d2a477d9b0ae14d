using System.Numerics;

namespace Tovarix.Game;

/// <summary>
/// The pictures of the lottery's and the television's cards on the main page, and how a card lays out its
/// line when it is ready or waiting. <see cref="MainPage"/> builds it.
/// </summary>
public sealed class RewardCardsView(Sprite lottoIcon, Sprite zombieTVIcon)
{
    public Sprite LottoIcon { get; } = lottoIcon;
    public Sprite ZombieTVIcon { get; } = zombieTVIcon;

    // The card's icon ends at x = -22 and its plate at 96: a ready card's label keeps a few units from both.
    internal const float ReadyLabelX = 34, ReadyLabelWidth = 104;

    // A ready card shows its picture beside what a press does; a waiting one shows its timer alone, so the
    // countdown is never drawn over a faded picture that looks like a disabled control.
    public static void ShowReady(Sprite? icon, Label? label, string text)
    {
        icon?.GameObject.SetActive(true);
        if (label is null) return;
        // Beside the icon, never over it: a larger text size shrinks back into this box, not onto the picture.
        label.GameObject.LocalPosition = new Vector3(ReadyLabelX, -10, 0);
        label.Width = ReadyLabelWidth;
        label.SetLocalizedText(text);
    }

    public static void ShowWaiting(Sprite? icon, Label? label, string? timer)
    {
        icon?.GameObject.SetActive(false);
        if (label is null) return;
        label.GameObject.LocalPosition = new Vector3(0, -10, 0);
        label.Width = 180;
        label.SetText(timer);
    }
}
