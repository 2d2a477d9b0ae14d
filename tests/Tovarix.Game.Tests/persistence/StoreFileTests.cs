namespace Tovarix.Game.Tests.Persistence;

public class StoreFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarix-store-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void AnUnreadableStoreFileIsKeptAsABackupAndThePlayerIsTold()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "preferences.json");
        File.WriteAllText(file, "{\"format\":\"tovarix-preferences\",\"entries\":{\"x\":");

        using var game = new GameHost(dataDir: _dir);
        game.Seconds(1);

        var backup = Assert.Single(Directory.GetFiles(_dir, "preferences.json.unreadable-*"));
        Assert.StartsWith("{\"format\"", File.ReadAllText(backup));
        Assert.Equal(game.Runtime.Localization.Get("%ProfileError%"), game.Plain("Comment"));
        // The game goes on from a fresh profile and saves a readable file again.
        game.Click("TheftButton");
        game.Runtime.Quit();
        Assert.False(new PreferenceStore(file).LoadFailed);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
