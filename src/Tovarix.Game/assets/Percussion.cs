namespace Tovarix.Game;

/// <summary>The band's drums and the chimes and knocks the sound effects are built from.</summary>
internal static class Percussion
{
    // A tuned drum's modes above its note: none harmonic, which is what makes it a drum and not a horn.
    private static readonly float[] DrumRatios = { 1f, 1.5f, 1.98f, 2.44f, 2.9f };
    private static readonly float[] DrumLevels = { 1f, 0.5f, 0.32f, 0.2f, 0.1f };
    private static readonly float[] DrumDecays = { 0.9f, 0.55f, 0.4f, 0.28f, 0.2f };

    /// <summary>One timpani stroke: ringing modes over the dull thump of the felt mallet.</summary>
    public static void Timpani(MixWindow mix, int sampleRate, Noise noise, double start, double hz, float gain)
    {
        for (var k = 0; k < DrumRatios.Length; k++)
            Synth.Partial(mix, sampleRate, start, hz * DrumRatios[k], gain * DrumLevels[k], DrumDecays[k], attack: 0.003f);
        Synth.NoiseBurst(mix, sampleRate, noise, start, gain * 1.5f, attack: 0.002f, decay: 0.03f, lowCut: 40, highCut: 500);
    }

    /// <summary>
    /// Strokes close enough together to blur into one swelling or dying roar. The head never stops
    /// ringing during a roll, so each mode is one sustained tone that every stroke nudges back up,
    /// rather than a pile of separate strokes (which would also cost far more to make).
    /// </summary>
    public static void Roll(MixWindow window, int sampleRate, Noise noise, double start, double end, double hz, float gain, bool swell)
    {
        if (end <= start) return;
        var (mix, offset, total) = window;
        var strokes = new List<int>();
        for (var t = start; t < end; t += 0.066 * (1 + 0.12 * noise.Next()))
        {
            strokes.Add((int)(t * sampleRate));
            var x = (float)((t - start) / (end - start));
            Synth.NoiseBurst(window, sampleRate, noise, t, 1.5f * gain * Level(x, swell), attack: 0.002f, decay: 0.02f, lowCut: 40, highCut: 500);
        }
        var first = (int)(start * sampleRate);
        var last = (int)(end * sampleRate);
        var follow = 1f - MathF.Exp(-1f / (0.005f * sampleRate));
        var bumpFall = MathF.Exp(-1f / (0.03f * sampleRate));
        for (var k = 0; k < DrumRatios.Length; k++)
        {
            var modeHz = hz * DrumRatios[k];
            if (modeHz >= Synth.PartialLimit * sampleRate) continue;
            var step = modeHz / sampleRate * Sine.Size;
            var table = Sine.Table;
            var ringFall = MathF.Exp(-1f / (DrumDecays[k] * sampleRate));
            var tail = (int)(DrumDecays[k] * 6.9f * sampleRate);
            var peak = gain * DrumLevels[k];
            double phase = 0;
            float level = 0, bump = 0;
            var next = 0;
            for (var i = first; i < last + tail && i < total; i++)
            {
                if (i < last)
                {
                    if (next < strokes.Count && i >= strokes[next]) { bump = 1; next++; }
                    bump *= bumpFall;
                    var target = peak * Level((i - first) / (float)(last - first), swell) * (0.7f + 0.3f * bump);
                    level += (target - level) * follow;
                }
                else level *= ringFall;
                var p = (int)phase;
                var f = (float)(phase - p);
                p &= Sine.Mask;
                if (i >= 0) mix[i - offset] += level * (table[p] + (table[p + 1] - table[p]) * f);
                phase += step;
                if (phase >= Sine.Size) phase -= Sine.Size;
            }
        }
    }

    /// <summary>How long a stroke or the end of a roll rings, in seconds: the lowest mode's fall to −60 dB, with room.</summary>
    public const double RingSeconds = 0.9 * 6.9 + 0.01;

    private static float Level(float x, bool swell) =>
        swell ? 0.12f + 0.88f * x * x : 0.04f + 0.96f * (1 - x) * (1 - x);

    /// <summary>A crash: a long hiss of high noise with a brighter splash on top.</summary>
    public static void Cymbal(MixWindow mix, int sampleRate, Noise noise, double start, float gain)
    {
        Synth.NoiseBurst(mix, sampleRate, noise, start, gain, attack: 0.002f, decay: 0.7f, lowCut: 3500, highCut: 12000);
        Synth.NoiseBurst(mix, sampleRate, noise, start, gain * 0.7f, attack: 0.001f, decay: 0.12f, lowCut: 6000, highCut: 16000);
    }

    /// <summary>
    /// A struck bell or bar: partial ratios with their levels; higher partials die sooner, as in metal.
    /// <paramref name="ring"/> is the time constant of the lowest partial.
    /// </summary>
    public static void Bell(float[] mix, int sampleRate, double start, double hz, float gain, float ring,
        ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels)
    {
        for (var k = 0; k < ratios.Length; k++)
            Synth.Partial(mix, sampleRate, start, hz * ratios[k], gain * levels[k], ring / MathF.Pow(ratios[k], 0.8f));
    }
}
