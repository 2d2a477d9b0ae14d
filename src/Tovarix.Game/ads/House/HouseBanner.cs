namespace Tovarix.Game;

/// <summary>
/// The banner behaviour the three networks' house banners share: a load answered by the network, a strip
/// shown while the banner is both loaded and asked to show, a new creative each time it appears.
/// </summary>
internal sealed class HouseBanner
{
    private readonly HouseAdNetwork _network;
    private readonly bool _top;
    private volatile bool _loaded, _visible, _destroyed;

    public HouseBanner(HouseAdNetwork network, bool top)
    {
        _network = network;
        _top = top;
    }

    /// <summary>Loads the banner; one of the callbacks follows on the network's thread.</summary>
    public void Load(Action loaded, Action<string> failed) =>
        _network.Load(HouseAdKind.Banner, creative =>
        {
            if (_destroyed) return;
            if (creative is null)
            {
                failed("No fill.");
                return;
            }
            _loaded = true;
            loaded();
            if (_visible) Appear();
        });

    public void Show()
    {
        if (_destroyed) return;
        _visible = true;
        if (_loaded) Appear();
    }

    public void Hide()
    {
        _visible = false;
        _network.RunOnMainThread(() => _network.Screen?.HideBanner(this));
    }

    public void Destroy()
    {
        _destroyed = true;
        Hide();
    }

    private void Appear() => _network.RunOnMainThread(() =>
    {
        if (_visible && !_destroyed) _network.Screen?.ShowBanner(this, _network.PickCreative(), _top);
    });
}
