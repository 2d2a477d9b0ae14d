using Raylib_cs;
using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Audio;

/// <summary>
/// Plays the game's clips on the default audio device. Each clip becomes one sound on first use; every
/// playback runs on its own alias of that sound so effects overlap. Finished aliases are unloaded lazily,
/// on the next playback. Without a device it stays silent and says so once. The device is opened after the
/// first frame (<see cref="Open"/>), so the window does not wait for it, or by the first playback if sooner.
/// A streamed clip (the anthem) plays through a stream of its own instead (<see cref="StreamedPlayback"/>), fed
/// by <see cref="Update"/>.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Sound> _playing = new();
    private readonly Dictionary<int, StreamedPlayback> _streams = new();
    private readonly List<int> _finished = new();
    private int _next;
    private bool _paused;
    private readonly DebugLog _log;
    private bool? _available;

    public RaylibAudioOutput(DebugLog log) => _log = log;

    /// <summary>Opens the audio device, once.</summary>
    public void Open()
    {
        if (_available is not null) return;
        // A machine without sound is no fault: Raylib's complaint goes to the log file only.
        RaylibLog.Quietly(Raylib.InitAudioDevice);
        _available = Raylib.IsAudioDeviceReady();
        if (_available == false) _log.Info("no audio device; the game runs silent");
    }

    public bool Available
    {
        get
        {
            Open();
            return _available == true;
        }
    }

    public int Play(AudioClip clip, float volume)
    {
        var handle = ++_next;
        // An empty clip has nothing to play, and Raylib makes no sound of zero frames.
        if (!Available || clip.Frames == 0) return handle;
        UnloadFinished();
        if (clip.OpenSamples is not null)
        {
            var stream = new StreamedPlayback(clip, Math.Clamp(volume, 0, 1));
            _streams[handle] = stream;
            // It starts with its first chunk, at the next wake-up of the frame loop that finds one made.
            if (_paused) stream.SetPaused(true);
            return handle;
        }
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _playing[handle] = alias;
        return handle;
    }

    /// <summary>True while a streamed playback needs feeding: the frame loop then wakes often enough for it.</summary>
    public bool Streaming => _streams.Count > 0 && !_paused;

    /// <summary>Feeds the streamed playbacks; on the frame's thread, at every wake-up of the frame loop.</summary>
    public void Update()
    {
        if (_streams.Count == 0 || _paused) return;
        foreach (var (handle, stream) in _streams)
        {
            stream.Update();
            if (stream.Finished) _finished.Add(handle);
        }
        foreach (var handle in _finished)
        {
            _streams[handle].Close();
            _streams.Remove(handle);
        }
        _finished.Clear();
    }

    public void Stop(int playback)
    {
        if (_streams.Remove(playback, out var stream)) stream.Close();
        if (!_playing.Remove(playback, out var alias)) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    /// <summary>Holds every playback where it is (window minimised) or lets them go on.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        // Not open yet: playbacks started later are paused as they start.
        if (_available != true) return;
        foreach (var alias in _playing.Values)
        {
            if (paused) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }
        foreach (var stream in _streams.Values) stream.SetPaused(paused);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var pcm = Pcm16.FromFloats(clip.Samples);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                // Raylib counts frames here: one sample per channel.
                SampleCount = (uint)(pcm.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound copies the samples, so the pinned array may go once this returns.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    private void UnloadFinished()
    {
        // A paused alias does not play either; it is not finished.
        if (_paused) return;
        foreach (var (handle, alias) in _playing)
            if (!Raylib.IsSoundPlaying(alias)) _finished.Add(handle);
        foreach (var handle in _finished)
        {
            Raylib.UnloadSoundAlias(_playing[handle]);
            _playing.Remove(handle);
        }
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_available != true) return;
        foreach (var alias in _playing.Values)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        _playing.Clear();
        foreach (var stream in _streams.Values) stream.Close();
        _streams.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
