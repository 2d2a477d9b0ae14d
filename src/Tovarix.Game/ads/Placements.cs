namespace Tovarix.Game;

/// <summary>One platform's placement ids of an ad network and whether each kind is requested.</summary>
public sealed class Placements
{
    public bool LoadInterstitial = true;
    public string Interstitial = "";
    public bool LoadRewarded = true;
    public string Rewarded = "";
    public bool LoadBanner = true;
    public string Banner = "";
}
