namespace Tovarix.Framework.Audio;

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
