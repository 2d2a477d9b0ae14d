
namespace Tovarix.Game;

/// <summary>
/// The ad mediation layer. The desktop edition has no ad network yet: nothing is ever ready, so the captcha
/// shows its prompt and the television waits. This is the one place to connect a network later.
/// </summary>
public sealed class AdManager : Script
{
    public static AdManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void Reset() => Instance = null;

    /// <summary>Whether a full-screen ad can be shown now.</summary>
    public bool IsInterstitialReady() => false;

    /// <summary>Shows a full-screen ad if one is ready.</summary>
    public void ShowInterstitial()
    {
    }
}
