using BenchmarkDotNet.Attributes;
using Tovarix.Game;

namespace Tovarix.Benchmarks;

/// <summary>Coming back after a time away: the settlement must not grow with the time away.</summary>
[MemoryDiagnoser]
public class OfflineBenchmarks
{
    private GameBench _game = null!;

    [Params(3600L, 315_360_000L)]
    public long SecondsAway;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameBench();
        _start = _game.Host.WallClock.UtcNow;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private DateTime _start;

    /// <summary>
    /// Pause (which saves), the clock jumps, resume (which loads and settles). The clock and the watermark
    /// are put back each time so repeated runs neither overflow the calendar nor trip the tamper check.
    /// </summary>
    [Benchmark]
    public void PauseAwayResume()
    {
        _game.Host.WallClock.UtcNow = _start;
        Profile.PutDirect(Data.LocalTimestamp, TimeHelper.TimeSecondsUtc);
        _game.Host.Runtime.Pause(true);
        _game.Host.WallClock.UtcNow = _start.AddSeconds(SecondsAway);
        _game.Host.Runtime.Pause(false);
    }
}
