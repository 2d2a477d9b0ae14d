namespace Tovarix.Game;

// Keyboard play: stealing with Space or Enter, the focus ring, Escape and Ctrl+Q; and the panel that stands
// in for a browser that cannot open a link.
public sealed partial class Engine
{
    public GameButton? TheftButton;

    /// <summary>The panels and ads over the pages and the focus ring; the scene's builder hands them over.</summary>
    public OverlaysView? Overlays;

    private FocusRing? FocusRing => Overlays?.FocusRing;
    private LeavePanel? LeavePanel => Overlays?.LeavePanel;
    private LinkPanel? LinkPanel => Overlays?.LinkPanel;
    private AwayPanel? AwayPanel => Overlays?.AwayPanel;
    private HouseAdScreen? HouseAdScreen => Overlays?.HouseAdScreen;

    /// <summary>The leaderboards' name field; while it is being written, the keys are its own.</summary>
    public NameEditor? NameEditor;

    private Action<string>? _urlOpenFailed;

    /// <summary>A browser that could not open an address shows the address instead; from any thread.</summary>
    private void WatchLinks()
    {
        _urlOpenFailed = url =>
        {
            if (Runtime.IsMainThread) ShowLinkPanel(url);
            else ThreadSaveExecutor.Execute(() => ShowLinkPanel(url));
        };
        Runtime.Platform.UrlOpenFailed += _urlOpenFailed;
    }

    protected override void OnDestroy()
    {
        if (_urlOpenFailed is not null) Runtime.Platform.UrlOpenFailed -= _urlOpenFailed;
    }

    private void ShowLinkPanel(string url)
    {
        if (IsDestroyed) return;
        Runtime.Log.Warning($"Engine: no browser opened {url}; the address is shown instead.");
        LinkPanel?.Show(url);
    }

    /// <summary>Whether something is open over the pages (a panel, a screen, an ad, a text field being written).</summary>
    public bool IsCovered =>
        Array.Exists(Screens, s => s.IsOpen) || AwayPanel is { IsOpen: true } || LinkPanel is { IsOpen: true } ||
        LeavePanel is { IsOpen: true } || NameEditor is { IsEditing: true } || InputPaused ||
        HouseAdScreen is { IsShowingFullScreen: true } or { IsAskingConsent: true };

    /// <summary>The keys' work for this frame; true when a key was used up here and the pages must not see it.</summary>
    private bool HandleKeys()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Q, KeyModifiers.Control))
        {
            // At once, without asking; the quit saves as any other.
            Runtime.Platform.Quit();
            return true;
        }
        if (LeavePanel is { IsOpen: true } leave)
        {
            // Tab still moves the ring over Leave and Stay, and Enter presses the one ringed; with none ringed,
            // Enter leaves as a second Escape does.
            if (input.GetKeyDown(Key.Tab)) FocusRing?.Move(backwards: (input.GetKeyModifiers(Key.Tab) & KeyModifiers.Shift) != 0);
            else if (input.GetKeyDown(Key.Enter) && FocusRing?.Focused is { } ringed && ringed.GameObject.Parent == leave.GameObject) FocusRing.PressFocused();
            else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter)) leave.Leave();
            else if (input.AnyKeyDown) leave.Stay();
            return input.AnyKeyDown;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            CloseTopmost();
            return true;
        }
        // A name being typed takes Enter, Space and Tab as text.
        if (NameEditor is { IsEditing: true }) return false;
        if (input.GetKeyDown(Key.Tab))
        {
            FocusRing?.Move(backwards: (input.GetKeyModifiers(Key.Tab) & KeyModifiers.Shift) != 0);
            return true;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (FocusRing?.PressFocused() != true) StealByKey();
            return true;
        }
        if (input.GetKeyDown(Key.Space))
        {
            StealByKey();
            return true;
        }
        return false;
    }

    /// <summary>Space and Enter steal while the theft button could be clicked: on the main page, with nothing over it.</summary>
    private void StealByKey()
    {
        if (TheftButton is null || FocusRing is null) return;
        if (FocusRing.Reachable().Contains(TheftButton)) TheftButton.PressByKey();
    }

    /// <summary>Escape: the topmost panel or screen closes; with none, another page goes back to the main one, which asks to leave.</summary>
    private void CloseTopmost()
    {
        var screen = Array.FindLast(Screens, s => s.IsOpen);
        if (LinkPanel is { IsOpen: true }) LinkPanel.Close();
        else if (HouseAdScreen is { IsShowingFullScreen: true } ad)
        {
            // Only as the ad's own close button could, once it may be closed.
            if (ad.Close is { Enabled: true }) ad.CloseAd();
        }
        else if (HouseAdScreen is { IsAskingConsent: true }) { }
        // The report of an absence lies over every screen (the offer of a further game opens under it at start).
        else if (AwayPanel is { IsOpen: true }) AwayPanel.Close();
        else if (screen is not null) screen.Close();
        else if (PageIndex != 0) ShowPage(0);
        else if (LeavePanel is not null) LeavePanel.Ask();
        else Runtime.Platform.Quit();
    }
}
