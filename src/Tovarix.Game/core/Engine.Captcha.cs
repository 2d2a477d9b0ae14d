namespace Tovarix.Game;

// The captcha: counted clicks, the prompt, and the swipe that answers it.
public sealed partial class Engine
{
    private int _captchaTest;

    /// <summary>Counted clicks, kept in the plain preference store so they survive a restart.</summary>
    private int Clicks
    {
        get => Runtime.Prefs.HasKey(_captchaKey) ? Math.Max(0, Runtime.Prefs.GetInt(_captchaKey)) : 0;
        set => Runtime.Prefs.SetInt(_captchaKey, value);
    }

    public void CaptchaInc(int value)
    {
        Clicks += value;
        if (Clicks > CaptchaMax) ShowCaptcha();
    }

    /// <summary>Shows an interstitial in the captcha's place when one is ready, or asks for a swipe.</summary>
    public void ShowCaptcha()
    {
        var ads = AdManager.Instance;
        if (ads is not null && ads.IsReadyInterstitial())
        {
            ads.ShowInterstitial();
            Clicks = 0;
            return;
        }
        _captchaTest = CRandom.GetRandom(2);
        ShowComment("%Captcha0%", _captchaTest == 1 ? "►" : "◄");
    }

    public void CaptchaResetWithMessage()
    {
        Clicks = 0;
        ShowComment("%Captcha1%");
        AudioPlayer?.PlaySpecial();
    }

    public void CaptchaReset() => Clicks = 0;

    public bool CaptchaNeeded() => Clicks > CaptchaMax;
}
