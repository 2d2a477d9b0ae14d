namespace Tovarix.Desktop.Audio;

/// <summary>Turns the engine's float samples into the 16-bit signed samples the audio device takes.</summary>
internal static class Pcm16
{
    /// <summary>Each sample clamped to −1..1 and scaled to ±32767; NaN becomes silence.</summary>
    public static short[] FromFloats(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }
}
