namespace Tovarix.Framework.Audio;

/// <summary>A sound in memory: mono or interleaved samples from −1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
}

/// <summary>Where sound goes: the host's audio device, or nothing.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device; playing then does nothing.</summary>
    bool Available { get; }

    /// <summary>Starts playing a clip; the answer identifies the playback.</summary>
    int Play(AudioClip clip, float volume);

    void Stop(int playback);
}

/// <summary>No device: nothing is heard. Records what was asked, for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _next;
    public List<(string Clip, float Volume)> Played { get; } = new();
    public List<int> Stopped { get; } = new();
    public bool Available => false;

    public int Play(AudioClip clip, float volume)
    {
        Played.Add((clip.Name, volume));
        return ++_next;
    }

    public void Stop(int playback) => Stopped.Add(playback);
}
