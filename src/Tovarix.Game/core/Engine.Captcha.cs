namespace Tovarix.Game;

// The captcha: counted clicks, the prompt, and the swipe that answers it.
public sealed partial class Engine
{
    private int _captchaTest;

    /// <summary>The lock over the theft button; the main page's builder hands it over.</summary>
    public CaptchaView? CaptchaView;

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
        UpdateCaptchaLock();
    }

    /// <summary>Shows an interstitial in the captcha's place when one is ready, or asks for a swipe.</summary>
    public void ShowCaptcha()
    {
        var ads = AdManager.Instance;
        if (ads is not null && ads.IsReadyInterstitial())
        {
            ads.ShowInterstitial();
            Clicks = 0;
            UpdateCaptchaLock();
            return;
        }
        _captchaTest = CRandom.GetRandom(2);
        ShowComment("%Captcha0%", CaptchaArrow);
        UpdateCaptchaLock();
    }

    public void CaptchaResetWithMessage()
    {
        Clicks = 0;
        ShowComment("%Captcha1%");
        AudioPlayer?.PlaySpecial();
        UpdateCaptchaLock();
    }

    public void CaptchaReset()
    {
        Clicks = 0;
        UpdateCaptchaLock();
    }

    private string CaptchaArrow => _captchaTest == 1 ? "►" : "◄";

    /// <summary>
    /// The lock over the theft button while the captcha waits: the message line's prompt is soon replaced by
    /// other messages, the lock stays until the swipe answers it.
    /// </summary>
    private void UpdateCaptchaLock()
    {
        CaptchaView?.Show(Clicks > CaptchaMax, CaptchaArrow);
    }

    public bool CaptchaNeeded() => Clicks > CaptchaMax;
}
