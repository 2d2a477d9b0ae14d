namespace Tovarix.Game;

/// <summary>
/// A pitched instrument: a harmonic recipe, how much brighter it gets as it swells
/// (brass opens up when played louder), its envelope and vibrato.
/// </summary>
internal sealed class Instrument
{
    public Instrument(float[] harmonics, float brightness, Adsr envelope,
        float vibratoDepth = 0, float vibratoRate = 0, float vibratoDelay = 0)
    {
        Harmonics = harmonics;
        Brightness = brightness;
        Envelope = envelope;
        VibratoDepth = vibratoDepth;
        VibratoRate = vibratoRate;
        VibratoDelay = vibratoDelay;
    }

    /// <summary>Amplitude of harmonic 1, 2, 3…</summary>
    public float[] Harmonics { get; }

    /// <summary>0: same colour throughout; 1: only the fundamental at the quietest.</summary>
    public float Brightness { get; }

    public Adsr Envelope { get; }

    /// <summary>Pitch swing as a share of the frequency (0.005 is about 9 cents).</summary>
    public float VibratoDepth { get; }

    public float VibratoRate { get; }

    /// <summary>Seconds before vibrato sets in; short notes stay straight, as a player would.</summary>
    public float VibratoDelay { get; }
}

/// <summary>
/// Plays instrument notes into a mix. Each note crossfades a dark and a bright wavetable by its envelope,
/// which costs two table reads a sample however many harmonics there are.
/// </summary>
internal sealed class ToneRenderer
{
    private const float VibratoFadeIn = 0.3f;

    // Vibrato is slow: working it out every 32 samples (about 1.4 kHz) is plenty.
    private const int VibratoEvery = 32;

    private readonly int _sampleRate;
    private readonly Dictionary<(Instrument, int), (WaveTable Dark, WaveTable Bright)> _tables = new();
    private float[] _envelope = new float[1];
    private double _nextPhase;

    public ToneRenderer(int sampleRate) => _sampleRate = sampleRate;

    /// <summary>
    /// The starting phase of the next note, in cycles. Notes start at scattered phases (golden-ratio steps), as
    /// real players never line up, so voices stacked in octaves don't all crest on the same sample.
    /// </summary>
    public double NextPhase() => _nextPhase = (_nextPhase + 0.6180339887) % 1.0;

    /// <summary>
    /// Adds one note. With a <paramref name="spread"/> it is two voices that far apart in pitch
    /// (a share of the frequency), sharing one envelope: an ensemble for the price of one loop.
    /// </summary>
    public void Play(MixWindow window, double start, double hz, double held, float gain, Instrument instrument, double phase,
        float spread = 0)
    {
        var (mix, offset, total) = window;
        var first = (int)Math.Round(start * _sampleRate);
        if (first >= total || held <= 0) return;
        var length = Math.Min((int)((held + instrument.Envelope.Release) * _sampleRate), total - first);
        if (_envelope.Length < length) _envelope = new float[length];
        var envelope = _envelope;
        instrument.Envelope.Fill(envelope.AsSpan(0, length), (float)held, _sampleRate);
        var (dark, bright) = Tables(instrument, hz * (1 + spread));

        var darkData = dark.Data;
        var brightData = bright.Data;
        var stepA = hz * (1 - spread) / _sampleRate * WaveTable.Size;
        var stepB = hz * (1 + spread) / _sampleRate * WaveTable.Size;
        var twin = spread != 0;
        if (twin) gain *= 0.5f;
        var depthMax = instrument.VibratoDepth;
        var vibratoStep = instrument.VibratoRate / (double)_sampleRate * VibratoEvery;
        var vibratoStart = depthMax > 0 ? (int)(instrument.VibratoDelay * _sampleRate) : int.MaxValue;
        var vibratoRamp = VibratoFadeIn * _sampleRate;
        double phaseA = phase * WaveTable.Size, phaseB = (phase + 0.5) % 1.0 * WaveTable.Size, vibratoPhase = 0;
        var bend = 1.0;
        // Arrays and written-out lookups: this loop makes most of the anthem's samples.
        for (var i = 0; i < length; i++)
        {
            if (i > vibratoStart && (i & (VibratoEvery - 1)) == 0)
            {
                bend = 1 + depthMax * Math.Min(1f, (i - vibratoStart) / vibratoRamp) * Sine.At(vibratoPhase);
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1) vibratoPhase -= 1;
            }
            var e = envelope[i];
            phaseA += stepA * bend;
            if (phaseA >= WaveTable.Size) phaseA -= WaveTable.Size;
            var k = (int)phaseA;
            var f = (float)(phaseA - k);
            k &= WaveTable.Mask;
            var d = darkData[k] + (darkData[k + 1] - darkData[k]) * f;
            var sample = d + (brightData[k] + (brightData[k + 1] - brightData[k]) * f - d) * e;
            if (twin)
            {
                phaseB += stepB * bend;
                if (phaseB >= WaveTable.Size) phaseB -= WaveTable.Size;
                k = (int)phaseB;
                f = (float)(phaseB - k);
                k &= WaveTable.Mask;
                d = darkData[k] + (darkData[k + 1] - darkData[k]) * f;
                sample += d + (brightData[k] + (brightData[k + 1] - brightData[k]) * f - d) * e;
            }
            mix[first + i - offset] += gain * e * sample;
        }
    }

    private (WaveTable, WaveTable) Tables(Instrument instrument, double hz)
    {
        // Only harmonics that stay under the limit even at the top of the vibrato.
        var top = hz * (1 + instrument.VibratoDepth);
        var count = Math.Clamp((int)(Synth.PartialLimit * _sampleRate / top), 1, instrument.Harmonics.Length);
        if (_tables.TryGetValue((instrument, count), out var pair)) return pair;
        var scale = 0f;
        for (var n = 0; n < count; n++) scale += instrument.Harmonics[n];
        pair = (new WaveTable(instrument.Harmonics, count, 1 - instrument.Brightness, scale),
                new WaveTable(instrument.Harmonics, count, 1, scale));
        _tables[(instrument, count)] = pair;
        return pair;
    }
}
