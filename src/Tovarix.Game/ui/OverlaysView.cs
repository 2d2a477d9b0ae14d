namespace Tovarix.Game;

/// <summary>
/// What opens over the pages and takes the keys while it is open: the away report, the link panel, the
/// question before leaving, the house network's full-screen ads and consent question (none without that
/// network), and the keyboard's focus ring. <see cref="MainScene"/> builds it from
/// <see cref="AwayReportScreen"/>, <see cref="Dialogs"/> and <see cref="HouseAds"/>.
/// </summary>
public sealed class OverlaysView(AwayPanel awayPanel, LinkPanel linkPanel, LeavePanel leavePanel, FocusRing focusRing,
    HouseAdScreen? houseAdScreen)
{
    public AwayPanel AwayPanel { get; } = awayPanel;
    public LinkPanel LinkPanel { get; } = linkPanel;
    public LeavePanel LeavePanel { get; } = leavePanel;
    public FocusRing FocusRing { get; } = focusRing;
    public HouseAdScreen? HouseAdScreen { get; } = houseAdScreen;
}
