namespace Tovarix.Game;

/// <summary>
/// The game's process-wide state, reset in one place so a second game in the same process (a test, a
/// benchmark) starts clean. Each owner resets its own statics; this only makes sure none is forgotten.
/// </summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        Profile.Reset();
        Engine.UpdateCachedIncomes();
        CRandom.Reset();
        Settings.Reset();
        TimeHelper.Reset();
        TimeCheckException.Reset();
        ThreadSaveExecutor.Reset();
        AdManager.Reset();
        AnalyticsManager.Reset();
        AdapterAdMob.Reset();
        AdapterIronSource.Reset();
        AdapterYandexAds.Reset();
        AdShare.Reset();
        GamesServicesClient.Reset();
        Finder.Reset();
        Extensions.ResetNotation();
    }
}
