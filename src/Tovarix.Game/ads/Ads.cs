namespace Tovarix.Game;

/// <summary>The game's use of ads: the zombie television's rewarded video. Without an ad network nothing is ready.</summary>
public sealed class Ads : Script
{
    public Engine? Engine;

    /// <summary>Whether a rewarded video is ready to watch.</summary>
    public static bool IsReady() => AdManager.Instance?.IsReadyRewarded() ?? false;

    /// <summary>Bound to the television button: plays the rewarded video, whose reward the television pays.</summary>
    public void ShowAdVideo()
    {
        if (!IsReady())
        {
            Engine?.ShowComment("%ZombieTVNotReady%");
        }
    }
}
