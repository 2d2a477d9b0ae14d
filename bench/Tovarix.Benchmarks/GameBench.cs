using Tovarix.Game;

namespace Tovarix.Benchmarks;

/// <summary>A built game in the headless host with a well-advanced profile, shared by the benchmarks.</summary>
internal sealed class GameBench : IDisposable
{
    public GameBench()
    {
        Host = new HeadlessHost(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        TimeHelper.Clock = Host.WallClock;
        Profile.Store = Host.Prefs;
        Profile.Load();
        // Every activity owned, so every sum walks real numbers.
        foreach (var key in DataKeys.Activities) Profile.Set(key, 20);
        Profile.Set(Data.Balance, 1_000_000_000);
        Profile.Set(Data.Produced, 5_000_000_000);
        Profile.Set(Data.TaxGained, 3_000_000_000);
        Profile.Save();
        Profile.Store = null!;
        Engine = MainScene.Build(Host.Runtime, new GameOptions { Language = "English" });
        Host.Seconds(1);
    }

    public HeadlessHost Host { get; }
    public Engine Engine { get; }

    public void Dispose() => Host.Dispose();
}
