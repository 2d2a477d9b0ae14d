namespace Tovarix.Framework.Audio;

/// <summary>Samples made as they play, a few at a time, for a clip too long to hold whole.</summary>
public interface IAudioSamples
{
    /// <summary>Writes the next samples into <paramref name="target"/>; the answer is how many, 0 at the end.</summary>
    int Read(Span<float> target);
}

/// <summary>
/// A sound: mono or interleaved samples from −1 to 1, held in memory, or made as it plays (a streamed clip has no
/// <see cref="Samples"/>; every playback opens its own <see cref="IAudioSamples"/>).
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels)
    {
        Samples = samples;
        Frames = samples.Length / channels;
    }

    /// <summary>A streamed clip of <paramref name="frames"/> samples per channel.</summary>
    public AudioClip(string name, int sampleRate, int frames, Func<IAudioSamples> open, int channels = 1)
        : this(name, sampleRate, channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Samples = [];
        Frames = frames;
        OpenSamples = open;
    }

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = [];
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>For a streamed clip, starts its samples from the beginning; null for a clip in memory.</summary>
    public Func<IAudioSamples>? OpenSamples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;
}
