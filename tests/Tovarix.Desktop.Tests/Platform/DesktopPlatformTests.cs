/*
 * Exercises the desktop's platform services: the system language taken from a culture, the opening
 * of web links, and the quit and full-screen requests. Links pass through a check of the address
 * before an opener program is started; a refusal is seen through the log, a failed opener through
 * the UrlOpenFailed event. Both are events, so the tests subscribe before calling OpenUrl.
 */
using System.Globalization;
using Tovarix.Desktop.Platform;

namespace Tovarix.Desktop.Tests.Platform;

public class DesktopPlatformTests
{
    /// <summary>
    /// The region does not change the result where both forms are tried: "ru" and "ru-RU" give
    /// Russian. A language without a value of its own, such as German, gives Other.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("be-BY", SystemLanguage.Belarusian)]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.Other)]
    [InlineData("", SystemLanguage.Other)]
    public void TakesTheLanguageFromTheCulture(string culture, SystemLanguage expected)
    {
        var platform = new DesktopPlatform("/data", new DebugLog(), CultureInfo.GetCultureInfo(culture));

        Assert.Equal(expected, platform.SystemLanguage);
    }

    [Theory]
    [InlineData("https://example.org/page?x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpensOnlyWebLinks(string? url, bool opens)
    {
        Assert.Equal(opens, DesktopPlatform.IsWebUrl(url));
    }

    [Fact]
    public void RefusingALinkSaysWhyInTheLog()
    {
        var log = new DebugLog();
        var messages = new List<LogMessage>();
        log.MessageLogged += messages.Add;

        new DesktopPlatform("/data", log).OpenUrl("file:///etc/passwd");

        Assert.Contains(messages, m => m.Kind == LogKind.Warning && m.Text.Contains("file:///etc/passwd"));
    }

    /// <summary>
    /// Nothing is carried out here: the calls leave values for the host to read. A null
    /// RequestedFullScreen means no request is pending, which differs from a request for false, and
    /// a request stays until it is cleared.
    /// </summary>
    [Fact]
    public void QuittingAndScreenModeAreRequestsForTheHost()
    {
        var platform = new DesktopPlatform("/data", new DebugLog());
        Assert.False(platform.QuitRequested);
        Assert.Null(platform.RequestedFullScreen);

        platform.SetFullScreen(true);
        platform.Quit();

        Assert.True(platform.QuitRequested);
        Assert.True(platform.RequestedFullScreen);
        platform.ClearFullScreenRequest();
        Assert.Null(platform.RequestedFullScreen);
    }

    /// <summary>Openers: one that is not there, one that fails as xdg-open does without a browser.</summary>
    [Theory]
    [InlineData("/nonexistent/opener")]
    [InlineData("false")]
    public void AnOpenerThatCannotStartOrExitsWithAFailureIsReported(string opener)
    {
        // The command "false" starts and exits with a non-zero status, so the two cases cover a
        // failed start and a failed exit.
        var platform = new DesktopPlatform("/data", new DebugLog()) { Opener = opener };
        using var reported = new ManualResetEventSlim();
        string? failed = null;
        platform.UrlOpenFailed += url =>
        {
            // Stored before the event is set, so the waiting test sees the address once Wait
            // returns.
            failed = url;
            reported.Set();
        };

        platform.OpenUrl("https://example.org/");

        // A bound against a hang on the child's exit, not a measured time.
        Assert.True(reported.Wait(TimeSpan.FromMinutes(1)));
        Assert.Equal("https://example.org/", failed);
    }
}
