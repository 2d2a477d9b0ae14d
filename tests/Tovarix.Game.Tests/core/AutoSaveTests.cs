
/*
 * Runs a game with a 60-second autosave past its interval, then stops it and checks that the store
 * file no longer changes.
 */
namespace Tovarix.Game.Tests.Core;

public class AutoSaveTests
{
    [Fact]
    public void PlaySavesEveryMinuteButAStoppedGameNeverDoes()
    {
        using var game = new GameHost(build: false);
        var engine = MainScene.Build(game.Runtime, new GameOptions { Language = "English", AutoSaveSeconds = 60 });
        game.Seconds(1);
        Profile.Set(Data.Balance, 12345);

        // 59 seconds in, nothing is stored yet; two more cross the minute.
        game.Seconds(58);
        Assert.Equal(0, Stored(game));
        game.Seconds(2);
        Assert.Equal(12345, Stored(game));

        engine.StopGame();
        Profile.Set(Data.Balance, 999);
        game.Seconds(121);
        Assert.Equal(12345, Stored(game));
    }

    /// <summary>The balance as a fresh read of the store file gives it.</summary>
    private static long Stored(GameHost game)
    {
        // Entry names are encrypted with the stored password, and each value with the MD5 of its
        // encrypted name; without a password or an entry the result is 0.
        var file = new PreferenceStore(game.Runtime.Prefs.FilePath);
        if (!file.HasKey(Profile.PasswordKey)) return 0;
        var password = file.GetString(Profile.PasswordKey);
        var name = B64X.Encrypt(nameof(Data.Balance), password);
        return file.HasKey(name) ? long.Parse(B64X.Decrypt(file.GetString(name), Md5.Encode(name))) : 0;
    }
}
