namespace Tovarix.Game.Tests.Ads;

/// <summary>
/// The house network answering on its own thread, as it does in the window: whatever that thread hands the
/// game must reach the screen and the progress on the frame's thread. Screen work done on the network's
/// thread fails here (the main-thread guard counts it even where the thread swallows the exception).
/// </summary>
public sealed class HouseNetworkThreadTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);
    private readonly GameHost _game = new(houseAds: new HouseAdSettings { FillRate = 1, LoadDelayMin = 2, LoadDelayMax = 2 });

    public void Dispose() => _game.Dispose();

    private HouseAdNetwork Network => _game.Object("HouseAdNetwork").GetComponent<HouseAdNetwork>()!;

    private HouseAdScreen Screen => _game.Object("HouseAds").GetComponent<HouseAdScreen>()!;

    /// <summary>
    /// Game time frame by frame, each frame followed by a wait for the network's thread to run what it was
    /// handed, so its answers are queued for the next frame as surely as when the thread is quick.
    /// </summary>
    private void Play(double seconds)
    {
        for (var i = 0; i < Math.Round(seconds / _game.Host.FrameSeconds); i++)
        {
            _game.Frame();
            Assert.True(Network.WaitForNotifications(Limit), "the network's thread did not answer");
        }
    }

    private void Press(string name)
    {
        _game.Click(name);
        Play(0.1);
    }

    [Fact]
    public void TheBannerAndAVideoWatchedToTheEndWorkWithTheNetworkOnItsOwnThread()
    {
        _game.Seed((DataKeys.Activities[0], 3));
        Play(0.5);
        Assert.True(Screen.IsAskingConsent);
        Press("AdConsentYes");
        Play(4);
        Assert.True(_game.Object("AdBanner").ActiveInHierarchy);
        Assert.True(Game.Ads.IsReady());

        Press("ZombieTVButton");
        Assert.True(Screen.IsShowingFullScreen);
        Play(16);
        Assert.False(Screen.IsShowingFullScreen);
        Play(1.1);

        Assert.NotEqual(0, Profile.Get(Data.ZombieTVTime));
        Assert.StartsWith("Broadcast over.", _game.Comment());
        Assert.Null(_game.Runtime.FirstWrongThreadCall);
        Assert.DoesNotContain(_game.Host.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void ANotificationThatThrowsIsLoggedAndTheOnesAfterItStillRun()
    {
        Play(0.1);
        var ran = false;

        Network.Raise(() => throw new InvalidOperationException("a listener broke"));
        Network.Raise(() => ran = true);

        Assert.True(Network.WaitForNotifications(Limit));
        Assert.True(ran);
        lock (_game.Host.Messages)
            Assert.Contains(_game.Host.Messages, m => m.Kind == LogKind.Exception && m.Text == "InvalidOperationException: a listener broke");
    }
}
