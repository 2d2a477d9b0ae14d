namespace Tovarix.Framework.Timing;

/// <summary>
/// The frame clock. The host advances it once per frame; routines, tweens and delayed tasks read it.
/// Nothing in the engine reads the operating system's clock directly.
/// </summary>
public sealed class GameClock
{
    /// <summary>Scaled game time in seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time in seconds since the runtime started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Factor applied to real time to get game time; 1 by default.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of frames advanced so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/> seconds of real time.</summary>
    public void Advance(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds)) realSeconds = 0;
        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        var scaled = realSeconds * TimeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
    }
}
