/*
 * Runs the whole game against a preference file that is cut off, cannot be decoded or cannot be
 * written, and checks what the player reads and what stays on disk. The tests share one pattern:
 * put a file or a link into the temporary folder, start a GameHost on that folder, let some game
 * time pass, then compare the "Comment" label and the files. Profile is read through static calls,
 * so its values are checked while the host that loaded them is still running.
 */
namespace Tovarix.Game.Tests.Persistence;

public class StoreFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    [Fact]
    public void AnUnreadableStoreFileIsKeptAsABackupAndThePlayerIsTold()
    {
        var file = Path.Combine(_dir.Path, "preferences.json");
        // The JSON breaks off inside the entries object, so it cannot be parsed even though the
        // format marker in front is intact.
        File.WriteAllText(file, "{\"format\":\"tovarix-preferences\",\"entries\":{\"x\":");

        using var game = new GameHost(dataDir: _dir.Path);
        game.Seconds(1);

        var backup = Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.unreadable-*"));
        Assert.StartsWith("{\"format\"", File.ReadAllText(backup));
        Assert.Equal(game.Runtime.Localization.Get("%ProfileError%"), game.Plain("Comment"));
        // The game goes on from a fresh profile and saves a readable file again.
        game.Click("TheftButton");
        game.Runtime.Quit();
        Assert.False(new PreferenceStore(file).LoadFailed);
    }

    /// <summary>
    /// In all three cases the file stays valid JSON and only the stored entries are spoiled.
    /// </summary>
    public enum Undecodable { WrongPassword, NoPassword, BadBase64 }

    [Theory]
    [InlineData(Undecodable.WrongPassword)]
    [InlineData(Undecodable.NoPassword)]
    [InlineData(Undecodable.BadBase64)]
    public void AStoreWhoseEntriesDoNotDecodeIsKeptAsABackupBeforeTheNextSave(Undecodable damage)
    {
        var file = StoreWriter.WriteFile(_dir.Path, GameHost.DefaultStart.AddMinutes(-5), (Data.Balance, 777), (Data.Soda, 3));
        var store = new PreferenceStore(file);
        switch (damage)
        {
            // The entry names were encrypted with StoreWriter.Password, "4711", so they no longer
            // match a store that claims "999".
            case Undecodable.WrongPassword: store.SetString(Profile.PasswordKey, "999"); break;
            case Undecodable.NoPassword: store.DeleteKey(Profile.PasswordKey); break;
            case Undecodable.BadBase64: store.SetString(StoreWriter.EntryName(Data.Balance), "%%%"); break;
        }
        store.Save();
        // Read after the damage is saved, so the backup is compared byte for byte with what the
        // game found at its start.
        var original = File.ReadAllBytes(file);

        using (var game = new GameHost(dataDir: _dir.Path))
        {
            game.Seconds(1);
            Assert.Equal(game.Runtime.Localization.Get("%ProfileError%"), game.Plain("Comment"));
            // BadBase64 spoils only the Balance value, so Soda still loads as 3. Without the right
            // password no entry can be decoded and Soda reads 0.
            Assert.Equal(damage == Undecodable.BadBase64 ? 3 : 0, Profile.Get(Data.Soda));
            game.Runtime.Quit();
        }

        var backup = Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.unreadable-*"));
        Assert.Equal(original, File.ReadAllBytes(backup));
        // What the game wrote reads cleanly: the next start neither complains nor copies again.
        using (var again = new GameHost(dataDir: _dir.Path))
        {
            again.Seconds(1);
            Assert.NotEqual(again.Runtime.Localization.Get("%ProfileError%"), again.Plain("Comment"));
        }
        Assert.Single(Directory.GetFiles(_dir.Path, "preferences.json.unreadable-*"));
    }

    [Fact]
    public void ASaveOnAFullDiskTellsThePlayerOnceAndTheNextChanceSavesAgain()
    {
        // /dev/full is a Linux device that fails each write as if the disk were full. Where it
        // does not exist, the test ends here and counts as passed.
        if (!File.Exists("/dev/full")) return;
        using var game = new GameHost(dataDir: _dir.Path);
        game.Seconds(1);
        // This first pause writes a good file, the reference for the failed saves below.
        game.Runtime.Pause(true);
        game.Runtime.Pause(false);
        var file = Path.Combine(_dir.Path, "preferences.json");
        var saved = File.ReadAllBytes(file);
        var failed = game.Runtime.Localization.Get("%SaveFailed%");

        // A save goes through the .tmp file, so a link at that name sends its bytes to /dev/full.
        // A failed save removes the link, so it has to be laid again before the next one.
        void DiskFull() => File.CreateSymbolicLink(file + ".tmp", "/dev/full");

        DiskFull();
        game.Runtime.Pause(true);
        game.Runtime.Pause(false);
        Assert.Equal(failed, game.Plain("Comment"));
        Assert.Equal(saved, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + ".tmp"));

        game.Click("TheftButton");
        // Taken after the click: if the second failure were announced too, its text would replace
        // this one and the comparison below would fail.
        var comment = game.Plain("Comment");
        DiskFull();
        game.Runtime.Pause(true);
        game.Runtime.Pause(false);
        Assert.Equal(comment, game.Plain("Comment"));
        Assert.False(game.Engine.IsStopped);

        // No link is laid this time, so the save reaches the disk and the file differs from the
        // first one.
        game.Runtime.Pause(true);
        Assert.Equal(1, new PreferenceStore(file).Keys.Count(k => k == Profile.PasswordKey));
        Assert.NotEqual(saved, File.ReadAllBytes(file));
    }

    public void Dispose()
    {
        _dir.Dispose();
    }
}
