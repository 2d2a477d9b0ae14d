using Tovarix.SaveLoop;

namespace Tovarix.Game.Tests.Persistence;

/// <summary>
/// Kills a process that saves a whole game profile in a loop, at random moments, and checks that the store
/// left behind always loads as one complete profile: the save before or after the interrupted one.
/// </summary>
public sealed class ProfileCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public async Task KilledMidSaveTheProfileLoadsWholeEveryTime()
    {
        var path = Path.Combine(_folder.Path, "preferences.json");
        var random = new Random(1961);
        for (var round = 0; round < 15; round++)
        {
            var reported = await SaveLoopRunner.RunAndKill(random.Next(1, 8), path, "profile");

            GameHost.ResetStatics();
            var store = new PreferenceStore(path);
            Assert.False(store.LoadFailed, $"round {round}: the store was unreadable after the kill.");
            Profile.Store = store;
            Profile.Load();
            // Each run starts from the file the last one left, so iterations count up from 1 again.
            var balance = Profile.Get(Data.Balance);
            Assert.True(balance >= reported, $"round {round}: balance {balance}, but save {reported} was reported.");
            foreach (var key in SaveLoopText.ProfileKeys)
                Assert.True(Profile.Get(key) == balance, $"round {round}: {key} is {Profile.Get(key)} in a save of {balance}.");
        }
    }

    public void Dispose()
    {
        GameHost.ResetStatics();
        _folder.Dispose();
    }
}
