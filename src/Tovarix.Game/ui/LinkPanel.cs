namespace Tovarix.Game;

/// <summary>
/// Shown when no browser could open an address: the address itself, a button that copies it to the
/// clipboard and one that closes the panel, so a link is never a click that does nothing.
/// </summary>
public sealed class LinkPanel : Script
{
    public Label? Address;
    public Label? Status;

    /// <summary>The address shown, or null while the panel is closed.</summary>
    public string? Url { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Show(string url)
    {
        Url = url;
        // As written: brackets would otherwise read as colour markup.
        Address?.SetText(url.Replace('[', '(').Replace(']', ')'));
        Status?.SetText("");
        GameObject.SetActive(true);
    }

    /// <summary>Bound to the Copy button.</summary>
    public void Copy()
    {
        if (Url is null) return;
        Runtime.Clipboard.SetText(Url);
        Status?.SetLocalizedText("%LinkCopied%");
    }

    /// <summary>Bound to the Close button; Escape closes it too.</summary>
    public void Close()
    {
        Url = null;
        GameObject.SetActive(false);
    }
}
