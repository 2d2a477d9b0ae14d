using System.Globalization;

namespace Tovarix.Game.Tests.UI;

/// <summary>
/// The whole game read off the screen, every text of every page in each language, with the computer set to a
/// culture that writes numbers differently (decimal comma, spaces between thousands): it must read exactly
/// as it does in the invariant culture the suite otherwise runs in.
/// </summary>
public sealed class CultureTests
{
    private static List<string> EveryPage(string language)
    {
        using var game = new GameHost(language: language);
        // The same draws in both runs: hints and the featured game are picked at random.
        var draws = new Random(22);
        CRandom.Source = draws.NextBytes;
        game.Seconds(2);
        game.Seed((Data.Balance, 1_234_567_890_123), (Data.Clicked, 98_765), (Data.Soda, 12),
            (DataKeys.Activities[3], 40), (Data.Plan5Time, 3));
        game.Seconds(1.5);
        var texts = new List<string>();
        for (var page = 0; page < 8; page++)
        {
            game.Click("Tab" + page);
            game.Seconds(1);
            game.Host.Scene.Walk(go =>
            {
                if (go.GetComponent<Label>() is { Enabled: true } label) texts.Add($"{page} {go.Name}: {label.PlainText}");
            });
        }
        return texts;
    }

    private static T In<T>(CultureInfo culture, Func<T> work)
    {
        var (before, beforeUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = culture;
        try { return work(); }
        finally { (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (before, beforeUi); }
    }

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("ru-RU")]
    public void EveryPageReadsTheSameWhateverCultureTheComputerIsSetTo(string culture)
    {
        foreach (var language in new[] { "English", "Russian", "French" })
        {
            var expected = In(CultureInfo.InvariantCulture, () => EveryPage(language));
            var seen = In(CultureInfo.GetCultureInfo(culture), () => EveryPage(language));

            Assert.Contains(expected, t => t.Contains("1.234.567", StringComparison.Ordinal));
            Assert.Equal(expected, seen);
        }
    }
}
