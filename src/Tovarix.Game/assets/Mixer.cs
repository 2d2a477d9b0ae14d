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

    public static void Apply(float[] samples, int sampleRate, float wet, float feedback = 0.8f, float damping = 0.3f) =>
        new Room(sampleRate, wet, feedback, damping).Process(samples);

    /// <summary>The hall with its echoes so far, so a sound can go through it a window at a time.</summary>
    internal sealed class Room
    {
        private readonly float[][] _combs, _allpasses;
        private readonly int[] _combAt, _allpassAt;
        private readonly float[] _combLow;
        private readonly float _wet, _feedback, _keep, _combShare;

        public Room(int sampleRate, float wet, float feedback = 0.8f, float damping = 0.3f)
        {
            var scale = sampleRate / 44100.0;
            _combs = new float[CombLengths.Length][];
            for (var c = 0; c < _combs.Length; c++) _combs[c] = new float[Math.Max(1, (int)(CombLengths[c] * scale))];
            _allpasses = new float[AllpassLengths.Length][];
            for (var a = 0; a < _allpasses.Length; a++) _allpasses[a] = new float[Math.Max(1, (int)(AllpassLengths[a] * scale))];
            _combAt = new int[_combs.Length];
            _combLow = new float[_combs.Length];
            _allpassAt = new int[_allpasses.Length];
            _wet = wet;
            _feedback = feedback;
            _keep = 1f - damping;
            _combShare = 1f / _combs.Length;
        }

        public void Process(Span<float> samples)
        {
            var combs = _combs;
            var allpasses = _allpasses;
            for (var i = 0; i < samples.Length; i++)
            {
                var x = samples[i];
                var sum = 0f;
                for (var c = 0; c < combs.Length; c++)
                {
                    var line = combs[c];
                    var p = _combAt[c];
                    var y = line[p];
                    // Low-passing the feedback makes the highs die first, as they do in a real room.
                    _combLow[c] += (y - _combLow[c]) * _keep;
                    line[p] = x + _combLow[c] * _feedback;
                    _combAt[c] = ++p == line.Length ? 0 : p;
                    sum += y;
                }
                sum *= _combShare;
                for (var a = 0; a < allpasses.Length; a++)
                {
                    var line = allpasses[a];
                    var p = _allpassAt[a];
                    var d = line[p];
                    var v = sum - AllpassGain * d;
                    sum = d + AllpassGain * v;
                    line[p] = v;
                    _allpassAt[a] = ++p == line.Length ? 0 : p;
                }
                samples[i] = x + _wet * sum;
            }
        }
    }
}
