
/*
 * Checks effects, anthem, muting and volume against the host's record of started and stopped
 * clips, which works without a sound device. Clips are registered with fixed lengths, so the
 * seconds a test waits decide whether a clip has ended. The anthem is also judged by the balance,
 * because playing it to the end pays a reward unless the player has stopped it in that run of the
 * game.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class SoundTests : IDisposable
{
    private const long HymnReward = 100000; // a new player's taps are worth less than the minimum reward

    private readonly GameHost _game = new();

    public SoundTests()
    {
        TestClips.Register(_game.Runtime, effectSeconds: 0.5f, hymnSeconds: 2f);
        _game.Seconds(0.5);
    }

    public void Dispose() => _game.Dispose();

    private AudioPlayer Player => _game.Object("Audio").GetComponent<AudioPlayer>()!;
    /// <summary>
    /// Makes a new list at each reading, so a list taken earlier does not grow with later clips.
    /// </summary>
    private List<string> Played => _game.Host.Audio.Played.Select(p => p.Clip).ToList();

    private void ShowPage(int page)
    {
        _game.Click("Tab" + page);
        _game.Seconds(1);
    }

    [Fact]
    public void MutingSilencesTheEffectsButNotTheAnthemAndUnmutingRestoresThem()
    {
        ShowPage(7);
        _game.Click("SoundButton");
        Assert.Equal(1, Profile.Get(Data.Mute));
        Assert.Equal("SoundOff", Player.MuteButton!.SpriteName);
        Assert.Equal("Sound: Off", Player.MuteLabel!.PlainText);

        // Asked for while muted, this effect must leave no trace: the record checked below holds
        // the anthem alone.
        Player.PlaySpecial();
        ShowPage(0);
        _game.Click("HymnButton");
        Assert.Equal(["Hymn"], Played);

        ShowPage(7);
        _game.Click("SoundButton");
        Assert.Equal(0, Profile.Get(Data.Mute));
        Assert.Equal("SoundOn", Player.MuteButton.SpriteName);
        Assert.Equal("Sound: On", Player.MuteLabel.PlainText);
        Player.PlayBuy();
        Assert.Equal(["Hymn", "Buy"], Played);
    }

    [Fact]
    public void EffectsStartedInOneFrameEachPlayToTheirEndOnTheirOwnSource()
    {
        Player.PlaySpecial();
        Player.PlayMoneyMachine();
        // The anthem's own source is left out, so the count of 2 means one source per effect.
        var sources = Player.GameObject.GetComponents<AudioSource>().Where(s => s != Player.Hymn).ToList();

        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.Equal(0.5f, s.Volume));
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        // Outlasts the 0.5-second effects. Their sources must then be gone, leaving one on the
        // object, and none may have been cut short.
        _game.Seconds(0.6);

        Assert.Equal(["Special", "MoneyMachine"], Played);
        Assert.Empty(_game.Host.Audio.Stopped);
        Assert.Single(Player.GameObject.GetComponents<AudioSource>());
    }

    /// <summary>P is a press of the anthem button (a 2-second clip); a digit waits that many seconds.</summary>
    [Theory]
    [InlineData("P3", 1)]
    [InlineData("P3P3", 2)]
    [InlineData("P1PP3", 0)]
    [InlineData("PPP3", 0)]
    public void TheAnthemPaysOncePerFullPlaybackUntilThePlayerStopsItOnce(string presses, int rewards)
    {
        // "P3P3" plays the 2-second clip through twice and pays twice. In "P1PP3" the second press
        // stops the clip after one second, so the third starts a playback that runs to its end and
        // still pays nothing.
        foreach (var c in presses)
        {
            if (c == 'P') _game.Click("HymnButton");
            else _game.Seconds(c - '0');
        }
        // Gives any playback still running time to end, so a late reward would be counted.
        _game.Seconds(3);

        Assert.Equal(rewards * HymnReward, Profile.Get(Data.Balance));
        Assert.Equal(rewards, Played.Count(c => c == "Buy"));
    }

    [Fact]
    public void TheAnthemCardCountsDownWhileItPlaysThoughThereIsNoSoundDevice()
    {
        Assert.False(_game.Host.Audio.Available);
        _game.Click("HymnButton");
        _game.Frame();

        Assert.Equal("Playing · 0:02", _game.Plain("HymnTimer"));
        Assert.False(_game.Object("Notes").ActiveSelf);
        // About 0.8 seconds remain, shown as 0:01, so the countdown rounds up.
        _game.Seconds(1.2);
        Assert.Equal("Playing · 0:01", _game.Plain("HymnTimer"));
        _game.Seconds(1);

        Assert.False(_game.Object("HymnTimer").ActiveSelf);
        Assert.True(_game.Object("Notes").ActiveSelf);
    }

    [Fact]
    public void TheVolumeSetsHowLoudTheEffectsAndTheAnthemPlay()
    {
        // The setting multiplies each sound's own loudness: the anthem's 1 becomes 0.5, and the
        // effects' 0.5 becomes 0.25.
        Player.Volume = 0.5f;
        _game.Click("HymnButton");
        Player.PlayBuy();

        Assert.Equal([("Hymn", 0.5f), ("Buy", 0.25f)], _game.Host.Audio.Played.Where(p => p.Clip is "Hymn" or "Buy").ToList());
    }

    [Fact]
    public void TheAnthemsRewardMessageShowsTheAmount()
    {
        _game.Click("HymnButton");
        _game.Seconds(3);

        Assert.Equal(string.Format(_game.Runtime.Localization.Get("%Hymn%"), "100k"), _game.Plain("Comment"));
    }

    [Fact]
    public void ANewStartOfTheGamePaysForTheAnthemAgainAfterItWasStopped()
    {
        // Start, stop, start again: the last playback runs to its end but the stop has already
        // cost the reward.
        _game.Click("HymnButton");
        _game.Click("HymnButton");
        _game.Click("HymnButton");
        _game.Seconds(3);
        Assert.Equal(0, Profile.Get(Data.Balance));
        _game.Runtime.Quit();

        // Uses the same data directory, so the check fails if the lost reward is carried over in
        // the saved data.
        using var again = new GameHost(dataDir: _game.Host.DataDir);
        TestClips.Register(again.Runtime);
        again.Seconds(0.5);
        again.Click("HymnButton");
        again.Seconds(3);

        Assert.Equal(HymnReward, Profile.Get(Data.Balance));
    }
}
