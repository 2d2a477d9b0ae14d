namespace Tovarix.Game;

/// <summary>Sine by table lookup: the anthem needs millions of samples and Math.Sin is too slow for that.</summary>
internal static class Sine
{
    // Hot loops read Table themselves (index = phase·Size, masked, then lerp): calls cost too much there.
    public const int Size = 4096;
    public const int Mask = Size - 1;
    public static readonly float[] Table = Build();

    private static float[] Build()
    {
        var table = new float[Size + 1];
        for (var i = 0; i <= Size; i++) table[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return table;
    }

    /// <summary>Sine of a phase counted in cycles, 0 ≤ phase &lt; 1.</summary>
    public static float At(double phase)
    {
        var x = phase * Size;
        var i = (int)x;
        var f = (float)(x - i);
        i &= Size - 1;
        return Table[i] + (Table[i + 1] - Table[i]) * f;
    }

    /// <summary>Sine of any phase in cycles.</summary>
    public static float Wrapped(double phase) => At(phase - Math.Floor(phase));
}

/// <summary>One cycle of a harmonic tone, for players to read with linear interpolation.</summary>
internal sealed class WaveTable
{
    public const int Size = 2048;
    public const int Mask = Size - 1;
    private readonly float[] _data = new float[Size + 1];

    /// <summary>The cycle, with its first sample repeated at the end so interpolation needs no wrap.</summary>
    public float[] Data => _data;

    /// <summary>
    /// Sums the first <paramref name="count"/> harmonics, harmonic n weighted by amps[n−1]·tilt^(n−1),
    /// then divides by <paramref name="scale"/>. Callers pass the same scale to a dark and a bright
    /// table so crossfading them changes the colour, not the loudness.
    /// </summary>
    public WaveTable(float[] amps, int count, float tilt, float scale)
    {
        var weight = 1f;
        for (var n = 1; n <= count; n++, weight *= tilt)
        {
            var a = amps[n - 1] * weight / scale;
            for (var i = 0; i < Size; i++) _data[i] += a * Sine.At((double)n * i / Size % 1.0);
        }
        _data[Size] = _data[0];
    }
}

/// <summary>White noise from a fixed seed, so every run of the game makes the very same sounds.</summary>
internal sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x2545F491u : seed;

    /// <summary>A seed for a noise of its own, so a sound's noise does not hang on what was made before it.</summary>
    public uint NextSeed()
    {
        Next();
        return _state;
    }

    /// <summary>The next value, −1 to 1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>The simplest smoothing filter: each output moves a fixed share of the way to the input.</summary>
internal struct OnePole
{
    private readonly float _a;
    private float _y;

    public OnePole(float cutoffHz, int sampleRate)
    {
        _a = Coefficient(cutoffHz, sampleRate);
        _y = 0;
    }

    public static float Coefficient(float cutoffHz, int sampleRate) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);

    public float Low(float x) => _y += _a * (x - _y);
}

/// <summary>Attack, decay, sustain, release: attack and release in seconds, decay as a time constant.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Writes the envelope of a note held for <paramref name="held"/> seconds, release included.</summary>
    public void Fill(Span<float> target, float held, int sampleRate)
    {
        var attackEnd = Math.Max(1, (int)(Attack * sampleRate));
        var heldEnd = (int)(held * sampleRate);
        var releaseLength = Math.Max(1, (int)(Release * sampleRate));
        var fall = MathF.Exp(-1f / (Math.Max(Decay, 1e-4f) * sampleRate));
        var over = 1f - Sustain;
        var level = 0f;
        var releaseFrom = 0f;
        for (var i = 0; i < target.Length; i++)
        {
            if (i < heldEnd)
            {
                if (i < attackEnd)
                {
                    // Smoothstep rather than a straight ramp: a gentler onset, like breath into a horn.
                    var x = (i + 1) / (float)attackEnd;
                    level = x * x * (3 - 2 * x);
                }
                else
                {
                    over *= fall;
                    level = Sustain + over;
                }
                releaseFrom = level;
            }
            else
            {
                var r = 1f - (i - heldEnd) / (float)releaseLength;
                level = r > 0 ? releaseFrom * r * r : 0;
            }
            target[i] = level;
        }
    }
}

/// <summary>
/// Part of a piece being mixed: <see cref="Buffer"/>[0] is the piece's sample <see cref="Offset"/>, and the piece
/// is <see cref="Total"/> samples long. A whole clip is the window at 0 of its own length; the anthem is
/// streamed through a window moving along it.
/// </summary>
internal readonly record struct MixWindow(float[] Buffer, int Offset, int Total)
{
    public static MixWindow Whole(float[] mix) => new(mix, 0, mix.Length);
}

/// <summary>Small building blocks shared by the sound effects and the anthem.</summary>
internal static class Synth
{
    /// <summary>Partials above this share of the sample rate are left out, so nothing folds back as aliasing.</summary>
    public const float PartialLimit = 0.45f;

    /// <summary>Equal temperament, A4 (MIDI 69) at 440 Hz.</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static float[] Buffer(double seconds, int sampleRate) => new float[(int)Math.Ceiling(seconds * sampleRate)];

    /// <summary>Adds a sine that strikes, then dies away exponentially: the stuff bells and knocks are made of.</summary>
    public static void Partial(float[] mix, int sampleRate, double start, double hz, float gain, float decay, float attack = 0.0015f) =>
        Partial(MixWindow.Whole(mix), sampleRate, start, hz, gain, decay, attack);

    public static void Partial(MixWindow window, int sampleRate, double start, double hz, float gain, float decay, float attack = 0.0015f)
    {
        var (mix, offset, total) = window;
        if (hz <= 0 || hz >= PartialLimit * sampleRate || gain == 0) return;
        var first = (int)(start * sampleRate);
        var attackLength = Math.Max(1, (int)(attack * sampleRate));
        var length = attackLength + (int)(decay * 6.9f * sampleRate); // until −60 dB
        var fall = MathF.Exp(-1f / (decay * sampleRate));
        var step = hz / sampleRate * Sine.Size;
        var table = Sine.Table;
        double phase = 0;
        var level = gain;
        for (var i = 0; i < length; i++)
        {
            var at = first + i;
            if (at >= total) break;
            float env;
            if (i < attackLength) env = gain * (i + 1) / attackLength;
            else env = level *= fall;
            var k = (int)phase;
            var f = (float)(phase - k);
            k &= Sine.Mask;
            if (at >= 0) mix[at - offset] += env * (table[k] + (table[k + 1] - table[k]) * f);
            phase += step;
            if (phase >= Sine.Size) phase -= Sine.Size;
        }
    }

    /// <summary>Adds a burst of band-limited noise: clacks, scrapes and the swish of paper.</summary>
    public static void NoiseBurst(float[] mix, int sampleRate, Noise noise, double start, float gain,
        float attack, float decay, float lowCut, float highCut) =>
        NoiseBurst(MixWindow.Whole(mix), sampleRate, noise, start, gain, attack, decay, lowCut, highCut);

    public static void NoiseBurst(MixWindow window, int sampleRate, Noise noise, double start, float gain,
        float attack, float decay, float lowCut, float highCut)
    {
        var (mix, offset, total) = window;
        var first = (int)(start * sampleRate);
        var attackLength = Math.Max(1, (int)(attack * sampleRate));
        var length = attackLength + (int)(decay * 6.9f * sampleRate);
        var fall = MathF.Exp(-1f / (decay * sampleRate));
        // Three one-pole stages written out: one high-pass (x minus its low-pass), two low-passes.
        var aHigh = OnePole.Coefficient(lowCut, sampleRate);
        var aLow = OnePole.Coefficient(highCut, sampleRate);
        float yHigh = 0, y1 = 0, y2 = 0;
        var level = gain;
        for (var i = 0; i < length; i++)
        {
            var at = first + i;
            if (at >= total) break;
            var env = i < attackLength ? gain * (i + 1) / attackLength : level *= fall;
            var x = noise.Next();
            yHigh += aHigh * (x - yHigh);
            y1 += aLow * (x - yHigh - y1);
            y2 += aLow * (y1 - y2);
            if (at >= 0) mix[at - offset] += env * y2;
        }
    }
}
