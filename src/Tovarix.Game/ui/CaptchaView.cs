namespace Tovarix.Game;

/// <summary>
/// What the captcha shows on the main page: the lock over the theft button while it waits for the swipe, and
/// the lock's line saying which way to swipe. <see cref="MainPage"/> builds it.
/// </summary>
public sealed class CaptchaView(GameObject lockObject, Label lockText)
{
    public GameObject Lock { get; } = lockObject;
    public Label LockText { get; } = lockText;

    public void Show(bool locked, string arrow)
    {
        Lock.SetActive(locked);
        if (locked) LockText.SetLocalizedText("%CaptchaLocked%", arrow);
    }
}
