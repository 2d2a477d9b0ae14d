/*
 * Follows the achievement poster through game time. Each test seeds counts that earn medals and
 * runs the headless game for set seconds, then looks at the toast's title and poster.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class AchievementToastTests : IDisposable
{
    private readonly GameHost _game = new();

    public AchievementToastTests() => _game.Seconds(1.5);

    public void Dispose() => _game.Dispose();

    private AchievementToast Toast => _game.Object("AchievementToast").GetComponent<AchievementToast>()!;

    [Fact]
    public void AnAchievementEarnedInPlayShowsItsPosterForAFewSecondsAndSeveralFollowOneAnother()
    {
        // Both medals are earned at once, so the second has to wait until the first has been shown
        // for ShowSeconds.
        _game.Seed((Data.Spy, 20), (Data.NuclearTesting, 10));
        _game.Seconds(1.1);

        Assert.True(_game.Object("Poster").ActiveInHierarchy);
        Assert.Equal(_game.Says("%MedalSpy%"), _game.Plain("ToastTitle"));
        _game.Seconds(AchievementToast.ShowSeconds);
        Assert.Equal(_game.Says("%MedalMadScientist%"), _game.Plain("ToastTitle"));
        _game.Seconds(AchievementToast.ShowSeconds + 0.1);

        Assert.Null(Toast.Showing);
        Assert.False(_game.Object("Poster").ActiveInHierarchy);
    }

    [Fact]
    public void WhatWasEarnedBeforeTheGameStartedIsNotAnnouncedAgain()
    {
        _game.Seed((Data.Spy, 20));
        // The first game has to quit before another starts on its data folder, from which the
        // second learns what was already earned.
        _game.Runtime.Quit();

        using var again = new GameHost(dataDir: _game.Host.DataDir);
        again.Seconds(3);

        Assert.Null(again.Object("AchievementToast").GetComponent<AchievementToast>()!.Showing);
    }
}
