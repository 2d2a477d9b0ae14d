namespace Tovarix.Framework.Audio;

/// <summary>Where sound goes: the host's audio device, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device; playing then does nothing.</summary>
    bool Available { get; }

    /// <summary>Starts playing a clip; the answer identifies the playback.</summary>
    int Play(AudioClip clip, float volume);

    void Stop(int playback);
}
