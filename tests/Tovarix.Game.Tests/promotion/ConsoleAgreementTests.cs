using Tovarix.Services.Admin;

namespace Tovarix.Game.Tests;

/// <summary>The server's console checks what the game reads by the game's own names and limits.</summary>
public sealed class ConsoleAgreementTests
{
    [Fact]
    public void TheConsoleKnowsTheGamesRemoteConfigurationKeysAndDownloadLimits()
    {
        Assert.Equal([AdManager.InterstitialKey, AdManager.RewardedKey, AdManager.BannerKey,
            HouseAdSettings.FillRateKey, HouseAdSettings.LoadDelayMinKey, HouseAdSettings.LoadDelayMaxKey], RemoteConfigRules.Keys);
        Assert.Equal((AdShare.MaxListBytes, AdShare.MaxIconBytes, AdShare.MaxIconSide),
            (PromotionEditor.MaxListBytes, PromotionEditor.MaxIconBytes, PromotionEditor.MaxIconSide));
    }
}
