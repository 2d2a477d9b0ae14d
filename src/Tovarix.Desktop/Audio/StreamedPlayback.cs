using System.Collections.Concurrent;
using Raylib_cs;
using Tovarix.Framework.Audio;

namespace Tovarix.Desktop.Audio;

/// <summary>
/// One playback of a streamed clip. A worker makes its samples a chunk ahead of the device (never more than
/// <see cref="Ahead"/> chunks), and the frame's thread takes the finished chunks from the queue and hands them
/// to Raylib's stream when it has played one (<see cref="Update"/>, at every wake-up of the frame loop). The
/// frame's thread only copies: no sample is made on it.
/// </summary>
internal sealed unsafe class StreamedPlayback
{
    /// <summary>Frames a chunk: 0.37 s at 22.05 kHz, longer than the frame loop ever sleeps while playing.</summary>
    public const int ChunkFrames = 8192;

    private const int Ahead = 3;

    private readonly AudioStream _stream;
    private readonly int _channels;
    private readonly ConcurrentQueue<short[]> _ready = new();
    private readonly SemaphoreSlim _room = new(Ahead, Ahead);
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _made;
    private bool _started, _closing;

    public StreamedPlayback(AudioClip clip, float volume)
    {
        _channels = clip.Channels;
        // Raylib's stream holds two chunks; the default size would be a few milliseconds of the device's.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Raylib.SetAudioStreamVolume(_stream, volume);
        var samples = clip.OpenSamples!();
        var stop = _stop.Token;
        Task.Run(() => Make(samples, stop), stop);
    }

    /// <summary>True once the last chunk has been played; the playback is then to be closed.</summary>
    public bool Finished { get; private set; }

    private void Make(IAudioSamples samples, CancellationToken stop)
    {
        var buffer = new float[ChunkFrames * _channels];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                _room.Wait(stop);
                var filled = 0;
                int got;
                while (filled < buffer.Length && (got = samples.Read(buffer.AsSpan(filled))) > 0) filled += got;
                if (filled > 0) _ready.Enqueue(Pcm16.FromFloats(buffer.AsSpan(0, filled)));
                if (filled < buffer.Length) break;
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped: the stream is being closed.
        }
        finally
        {
            _made = true;
        }
    }

    /// <summary>Hands the stream what it has room for; on the frame's thread.</summary>
    public void Update()
    {
        while (!Finished && Raylib.IsAudioStreamProcessed(_stream))
        {
            if (_closing)
            {
                // The silence after the last chunk has begun: the last chunk has been heard in full.
                Finished = true;
                return;
            }
            if (_ready.TryDequeue(out var chunk))
            {
                Give(chunk);
                _room.Release();
            }
            else if (_made && _ready.IsEmpty)
            {
                // A chunk of silence behind the last: when Raylib asks again, the last one has played.
                Give(new short[ChunkFrames * _channels]);
                _closing = true;
            }
            else return;
            if (!_started)
            {
                Raylib.PlayAudioStream(_stream);
                _started = true;
            }
        }
    }

    private void Give(short[] chunk)
    {
        fixed (short* data = chunk) Raylib.UpdateAudioStream(_stream, data, chunk.Length / _channels);
    }

    public void SetPaused(bool paused)
    {
        if (paused) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    public void Close()
    {
        _stop.Cancel();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
