using BenchmarkDotNet.Attributes;
using Tovarix.Game;

namespace Tovarix.Benchmarks;

/// <summary>What a player's actions and the once-a-second tick cost.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private GameBench _game = null!;

    [GlobalSetup]
    public void Setup() => _game = new GameBench();

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One tap: the theft itself and the state tick it ends with.</summary>
    [Benchmark]
    public void Tap()
    {
        _game.Engine.Thief();
        // Keep the captcha and inflation (a point per 400 taps) from stopping taps during a long run.
        _game.Engine.CaptchaReset();
        Profile.PutDirect(Data.Inflation, 0);
    }

    [Benchmark]
    public void StateTick() => _game.Engine.UpdateState(false);

    /// <summary>One second of tax: corruption's share, the drifts and the state tick.</summary>
    [Benchmark]
    public void TaxTick() => _game.Engine.TaxTick();

    [Benchmark]
    public void UpdateCachedIncomes() => Engine.UpdateCachedIncomes();

    [Benchmark]
    public void ProfileSave() => Profile.Save();

    [Benchmark]
    public void ProfileLoad() => Profile.Load();
}
