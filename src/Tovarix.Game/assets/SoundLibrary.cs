
namespace Tovarix.Game;

/// <summary>
/// The game's sounds, all made by code when first needed: nothing to ship, nothing to license,
/// and every machine hears the same thing (noise comes from fixed seeds).
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = 44100;
    public const string Special = "Audio/Special", Buy = "Audio/Buy", MoneyMachine = "Audio/MoneyMachine", Hymn = "Audio/Hymn";

    // A glockenspiel-ish bar: mostly harmonic, with a couple of sour partials to make it metal.
    private static readonly float[] ChimeRatios = { 1f, 2f, 3f, 4.16f, 5.43f };
    private static readonly float[] ChimeLevels = { 1f, 0.4f, 0.15f, 0.12f, 0.06f };

    // A small coin: its partials are far from harmonic, which is what makes it clink rather than ring.
    private static readonly float[] CoinRatios = { 1f, 1.52f, 2.13f, 2.71f, 3.35f };
    private static readonly float[] CoinLevels = { 1f, 0.7f, 0.5f, 0.35f, 0.2f };

    // The register's bell: bright and long, the "ching".
    private static readonly float[] TillBellRatios = { 1f, 2f, 2.76f, 3.98f };
    private static readonly float[] TillBellLevels = { 1f, 0.5f, 0.3f, 0.15f };

    /// <summary>A bright rising chime for rewards and events.</summary>
    public static AudioClip CreateSpecial()
    {
        var mix = Synth.Buffer(1.3, SampleRate);
        // G5 C6 E6 G6: a major arpeggio climbing to the top, which rings longest.
        int[] notes = { 79, 84, 88, 91 };
        for (var k = 0; k < notes.Length; k++)
        {
            var last = k == notes.Length - 1;
            var hz = Synth.Hz(notes[k]);
            var start = 0.01 + k * 0.085;
            var gain = 0.5f + 0.08f * k;
            var ring = last ? 0.5f : 0.3f;
            Percussion.Bell(mix, SampleRate, start, hz, gain, ring, ChimeRatios, ChimeLevels);
            // A twin a few cents sharp: the slow beat between them is the shimmer.
            Synth.Partial(mix, SampleRate, start, hz * 1.0025, gain * 0.3f, ring);
        }
        return Finish("Special", mix, reverb: 0.25f, fadeOut: 0.2f, peak: 0.85f);
    }

    /// <summary>Coins on the counter, then the register: "ka-ching".</summary>
    public static AudioClip CreateBuy()
    {
        var mix = Synth.Buffer(0.75, SampleRate);
        var noise = new Noise(0xC01Du);
        Coin(mix, noise, 0.01, 2950, 0.5f);
        Coin(mix, noise, 0.075, 3400, 0.42f);

        // "Ka": the lever and the drawer — a dry knock with a thud under it.
        const double lever = 0.16;
        Synth.NoiseBurst(mix, SampleRate, noise, lever, 1.6f, attack: 0.001f, decay: 0.018f, lowCut: 600, highCut: 2500);
        Synth.Partial(mix, SampleRate, lever, 210, 0.5f, 0.03f);
        Synth.Partial(mix, SampleRate, lever + 0.005, 95, 0.35f, 0.04f);

        // "Ching": two bells a third apart, and a stray partial 6 Hz off the upper one so it shimmers.
        const double ching = 0.2;
        Percussion.Bell(mix, SampleRate, ching, Synth.Hz(96), 0.45f, 0.28f, TillBellRatios, TillBellLevels);
        Percussion.Bell(mix, SampleRate, ching + 0.004, Synth.Hz(100), 0.32f, 0.25f, TillBellRatios, TillBellLevels);
        Synth.Partial(mix, SampleRate, ching + 0.004, Synth.Hz(100) + 6, 0.2f, 0.22f);
        return Finish("Buy", mix, reverb: 0.12f, fadeOut: 0.1f, peak: 0.8f);
    }

    /// <summary>A printing press starting up: the motor winds up under clacks that come faster and faster.</summary>
    public static AudioClip CreateMoneyMachine()
    {
        const double length = 2.6;
        var mix = Synth.Buffer(length, SampleRate);
        var noise = new Noise(0x9E55u);
        Motor(mix);

        var interval = 0.34;
        var loud = 0.6f;
        for (var t = 0.3; t < 2.3; t += interval)
        {
            var hit = loud * (1 + 0.1f * noise.Next());
            // Platen down: a woody knock in the frame, the clatter of type, a thump in the floor.
            Synth.NoiseBurst(mix, SampleRate, noise, t, 1.4f * hit, attack: 0.001f, decay: 0.012f, lowCut: 700, highCut: 5000);
            Synth.Partial(mix, SampleRate, t, 380, 0.5f * hit, 0.035f);
            Synth.Partial(mix, SampleRate, t, 1040, 0.3f * hit, 0.015f);
            Synth.Partial(mix, SampleRate, t, 120, 0.35f * hit, 0.05f);
            // The sheet sliding out.
            Synth.NoiseBurst(mix, SampleRate, noise, t + 0.04, 0.5f * hit, attack: 0.015f, decay: 0.045f, lowCut: 1800, highCut: 7000);
            // The lighter tick of the feed halfway round the cycle.
            var tick = t + interval / 2;
            Synth.NoiseBurst(mix, SampleRate, noise, tick, 0.7f * hit, attack: 0.001f, decay: 0.006f, lowCut: 2000, highCut: 8000);
            Synth.Partial(mix, SampleRate, tick, 2300, 0.2f * hit, 0.008f);

            interval = Math.Max(0.13, interval * 0.87);
            loud = Math.Min(1f, loud + 0.06f);
        }
        return Finish("MoneyMachine", mix, reverb: 0.08f, fadeOut: 0.3f, peak: 0.85f);
    }

    /// <summary>
    /// The anthem, about a minute long, made as it plays: a minute of samples held would be 5.3 MB for the whole
    /// session (and on a sound device several times that in its format), the stream holds about a megabyte while
    /// it plays and nothing otherwise.
    /// </summary>
    public static AudioClip CreateHymn() =>
        new("Hymn", HymnSampleRate, HymnBand.Arrange(HymnSampleRate).Total, () => new HymnSamples());

    private sealed class HymnSamples : IAudioSamples
    {
        private readonly HymnBand.Streamer _stream = new(HymnSampleRate);

        public int Read(Span<float> target) => _stream.Read(target);
    }

    /// <summary>
    /// The anthem's rate: half the effects'. The band's harmonics are cut below the lower limit anyway, so
    /// nothing of it is lost but the cymbals' top octave, and it takes half the work to make.
    /// </summary>
    public const int HymnSampleRate = 22050;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterAudio(Special, CreateSpecial);
        resources.RegisterAudio(Buy, CreateBuy);
        resources.RegisterAudio(MoneyMachine, CreateMoneyMachine);
        resources.RegisterAudio(Hymn, CreateHymn);
    }

    private static void Coin(float[] mix, Noise noise, double start, double hz, float gain)
    {
        Percussion.Bell(mix, SampleRate, start, hz, gain, 0.06f, CoinRatios, CoinLevels);
        Synth.NoiseBurst(mix, SampleRate, noise, start, gain, attack: 0.0005f, decay: 0.002f, lowCut: 3000, highCut: 12000);
    }

    /// <summary>The press motor: a buzzing hum that spins up from standstill and settles.</summary>
    private static void Motor(float[] mix)
    {
        const int harmonics = 10;
        var filter = new OnePole(600, SampleRate);
        double phase = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            var t = i / (float)SampleRate;
            var hz = 38 + 34 * (1 - MathF.Exp(-t / 0.6f));
            phase += hz / SampleRate;
            if (phase >= 1) phase -= 1;
            var sum = 0f;
            // 1/n harmonics, a sawtooth's recipe: a motor's buzz, not a pure hum.
            for (var n = 1; n <= harmonics; n++) sum += Sine.Wrapped(n * phase) / n;
            mix[i] += 0.25f * Math.Min(1f, t / 0.4f) * filter.Low(sum);
        }
    }

    private static AudioClip Finish(string name, float[] mix, float reverb, float fadeOut, float peak)
    {
        Reverb.Apply(mix, SampleRate, reverb);
        Mixer.FadeIn(mix, 0.005f, SampleRate);
        Mixer.FadeOut(mix, fadeOut, SampleRate);
        Mixer.Normalise(mix, peak);
        return new AudioClip(name, mix, SampleRate);
    }
}
