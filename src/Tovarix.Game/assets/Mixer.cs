namespace Tovarix.Game;

/// <summary>Finishing touches on a mixed buffer: edge fades, level, a little room.</summary>
internal static class Mixer
{
    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Raised-cosine fade from silence, so a clip never starts with a click.</summary>
    public static void FadeIn(float[] samples, float seconds, int sampleRate)
    {
        var length = Math.Min(samples.Length, Math.Max(1, (int)(seconds * sampleRate)));
        for (var i = 0; i < length; i++) samples[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / length);
    }

    /// <summary>Raised-cosine fade to silence over the last <paramref name="seconds"/>; the final sample is zero.</summary>
    public static void FadeOut(float[] samples, float seconds, int sampleRate) =>
        FadeOutFrom(samples, samples.Length - Math.Max(1, (int)(seconds * sampleRate)));

    /// <summary>Raised-cosine fade from sample <paramref name="from"/> to the end.</summary>
    public static void FadeOutFrom(float[] samples, int from)
    {
        from = Math.Clamp(from, 0, samples.Length - 1);
        var length = samples.Length - 1 - from;
        for (var i = from; i < samples.Length; i++)
        {
            var x = length == 0 ? 1f : (i - from) / (float)length;
            samples[i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * x);
        }
    }
}

/// <summary>
/// A small hall: four damped feedback delays in parallel, smeared by two all-pass stages.
/// Enough to take the dryness off synthesised brass without washing it out.
/// </summary>
internal static class Reverb
{
    // Delay lengths in samples at 44.1 kHz, chosen without common factors so the echoes never line up into a buzz.
    private static readonly int[] CombLengths = { 1307, 1637, 1811, 1931 };
    private static readonly int[] AllpassLengths = { 241, 83 };
    private const float AllpassGain = 0.6f;

    public static void Apply(float[] samples, int sampleRate, float wet, float feedback = 0.8f, float damping = 0.3f)
    {
        var scale = sampleRate / 44100.0;
        var combs = new float[CombLengths.Length][];
        for (var c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(1, (int)(CombLengths[c] * scale))];
        var allpasses = new float[AllpassLengths.Length][];
        for (var a = 0; a < allpasses.Length; a++) allpasses[a] = new float[Math.Max(1, (int)(AllpassLengths[a] * scale))];
        var combAt = new int[combs.Length];
        var combLow = new float[combs.Length];
        var allpassAt = new int[allpasses.Length];
        var keep = 1f - damping;
        var combShare = 1f / combs.Length;

        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var sum = 0f;
            for (var c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                var p = combAt[c];
                var y = line[p];
                // Low-passing the feedback makes the highs die first, as they do in a real room.
                combLow[c] += (y - combLow[c]) * keep;
                line[p] = x + combLow[c] * feedback;
                combAt[c] = ++p == line.Length ? 0 : p;
                sum += y;
            }
            sum *= combShare;
            for (var a = 0; a < allpasses.Length; a++)
            {
                var line = allpasses[a];
                var p = allpassAt[a];
                var d = line[p];
                var v = sum - AllpassGain * d;
                sum = d + AllpassGain * v;
                line[p] = v;
                allpassAt[a] = ++p == line.Length ? 0 : p;
            }
            samples[i] = x + wet * sum;
        }
    }
}
