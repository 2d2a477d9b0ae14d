namespace Tovarix.Framework.Audio;

/// <summary>
/// Plays a clip on the runtime's audio output. Whether it is playing follows the game's real-time clock,
/// not the device, so the headless host and a silent machine behave like one with sound.
/// </summary>
public sealed class AudioSource : Component
{
    private int _playback;
    private double _endsAt = double.NegativeInfinity;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1;

    public bool IsPlaying => Clip is not null && Runtime.Clock.RealTime < _endsAt;

    /// <summary>Seconds until the clip ends; 0 when it is not playing.</summary>
    public double Remaining => IsPlaying ? _endsAt - Runtime.Clock.RealTime : 0;

    public void Play()
    {
        if (Clip is null) return;
        Stop();
        _playback = Runtime.Audio.Play(Clip, Volume);
        _endsAt = Runtime.Clock.RealTime + Clip.Length;
    }

    public void Stop()
    {
        if (_playback != 0) Runtime.Audio.Stop(_playback);
        _playback = 0;
        _endsAt = double.NegativeInfinity;
    }

    protected internal override void OnDestroy()
    {
        if (IsPlaying) Stop();
    }
}
