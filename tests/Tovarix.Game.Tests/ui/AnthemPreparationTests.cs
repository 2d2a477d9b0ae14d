namespace Tovarix.Game.Tests.UI;

/// <summary>The anthem, a minute of synthesised music, made on a worker once the player plays instead of on the frame's thread at its first press.</summary>
public sealed class AnthemPreparationTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);
    private readonly GameHost _game = new();
    private readonly List<int> _madeOn = new();

    public AnthemPreparationTests()
    {
        _game.Object("Audio").GetComponent<AudioPlayer>()!.PrepareHymn = true;
        _game.Runtime.Resources.RegisterAudio(SoundLibrary.Hymn, () =>
        {
            lock (_madeOn) _madeOn.Add(Environment.CurrentManagedThreadId);
            return new AudioClip("Hymn", new float[200], 100);
        });
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheAnthemIsMadeOffTheFramesThreadOnceThePlayerPlaysAndItsFirstPressMakesNothing()
    {
        _game.Seconds(AudioPlayer.HymnPreparedAfter - 0.5);
        _game.Click("TheftButton");
        // Too early, then a window left alone: nothing is made.
        _game.Seconds(30);
        Assert.False(_game.Runtime.Resources.IsAudioReady(SoundLibrary.Hymn));
        Assert.Empty(_madeOn);

        _game.Click("TheftButton");
        _game.Seconds(1);
        Assert.True(SpinWait.SpinUntil(() => _game.Runtime.Resources.IsAudioReady(SoundLibrary.Hymn), Limit));

        _game.Click("HymnButton");

        Assert.Equal(["Hymn"], _game.Host.Audio.Played.Select(p => p.Clip));
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(_madeOn));
    }
}
