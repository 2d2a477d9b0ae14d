namespace Tovarix.Game;

// Cloud saves, leaderboards, achievements and links (offline on the desktop).
public sealed partial class Engine
{
    // The desktop edition has no game-services platform yet: the buttons say so instead of failing silently.

    private void CloudStart()
    {
    }

    public void CloudSave() => ShowComment("%ServicesOffline%");

    public void CloudLoad() => ShowComment("%ServicesOffline%");

    public void GameServicesLeaderboard() => ShowComment("%ServicesOffline%");

    public void GameServicesAchievements() => ShowComment("%ServicesOffline%");
}
