
namespace Tovarix.Game.Tests.Assets;

public class SoundLibraryTests
{
    private static readonly Dictionary<string, Func<AudioClip>> Factories = new()
    {
        [SoundLibrary.Special] = SoundLibrary.CreateSpecial,
        [SoundLibrary.Buy] = SoundLibrary.CreateBuy,
        [SoundLibrary.MoneyMachine] = SoundLibrary.CreateMoneyMachine,
        // The anthem as one clip of the whole minute; the game streams the same samples (see below).
        [SoundLibrary.Hymn] = () => new AudioClip("Hymn", HymnBand.Render(SoundLibrary.HymnSampleRate), SoundLibrary.HymnSampleRate),
    };

    // Made once and shared: the anthem takes a moment, and every check reads the same samples.
    private static readonly Dictionary<string, Lazy<AudioClip>> Clips =
        Factories.ToDictionary(f => f.Key, f => new Lazy<AudioClip>(f.Value));

    [Theory]
    [InlineData(SoundLibrary.Special, 0.8, 1.5)]
    [InlineData(SoundLibrary.Buy, 0.4, 0.9)]
    [InlineData(SoundLibrary.MoneyMachine, 2.0, 3.0)]
    [InlineData(SoundLibrary.Hymn, 40.0, 70.0)]
    public void ClipIsCleanMonoAudioOfTheRightLength(string path, double minSeconds, double maxSeconds)
    {
        var clip = Clips[path].Value;

        Assert.Equal(1, clip.Channels);
        Assert.Equal(path == SoundLibrary.Hymn ? SoundLibrary.HymnSampleRate : SoundLibrary.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.DoesNotContain(clip.Samples, s => !float.IsFinite(s));
        Assert.InRange(MaxAbs(clip.Samples), 0.3f, 0.95f);

        // Faded at both ends: a clip that starts or stops mid-wave clicks.
        var edge = clip.SampleRate / 1000;
        Assert.InRange(MaxAbs(clip.Samples.AsSpan(0, edge)), 0f, 0.1f);
        Assert.InRange(MaxAbs(clip.Samples.AsSpan(clip.Samples.Length - edge)), 0f, 0.1f);
        Assert.InRange(Math.Abs(clip.Samples[0]), 0f, 0.001f);
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.001f);
    }

    [Theory]
    [InlineData(SoundLibrary.Special)]
    [InlineData(SoundLibrary.Buy)]
    [InlineData(SoundLibrary.MoneyMachine)]
    [InlineData(SoundLibrary.Hymn)]
    public void ClipIsTheSameEveryTimeItIsMade(string path)
    {
        var again = Factories[path]();

        Assert.True(Clips[path].Value.Samples.AsSpan().SequenceEqual(again.Samples));
    }

    [Fact]
    public void HymnPlaysWithoutGapsAndFadesOutAtTheEnd()
    {
        var samples = Clips[SoundLibrary.Hymn].Value.Samples;
        var second = SoundLibrary.HymnSampleRate;
        var windows = samples.Length / second;
        var rms = new double[windows];
        for (var w = 0; w < windows; w++) rms[w] = Rms(samples.AsSpan(w * second, second));
        var loudest = rms.Max();

        // Every second of the tune carries the band, up to the last few seconds of the closing fade.
        for (var w = 0; w < windows - 6; w++)
            Assert.True(rms[w] > loudest * 0.15, $"second {w} is nearly silent ({rms[w]:F4} against {loudest:F4})");
        Assert.True(rms[^1] < loudest * 0.1, "the hymn should have faded by its last second");
    }

    // The anthem streams a window at a time at a fixed gain: it must be the whole-minute render's samples, with the
    // notes, drum rolls and the room's echoes that cross a window's edge, and that gain must still bring the
    // score's loudest moment to 0.9.
    [Theory]
    [InlineData(4096, 4096)]
    [InlineData(1000, 333)]
    public void TheStreamedAnthemIsTheWholeRender(int window, int read)
    {
        var whole = Clips[SoundLibrary.Hymn].Value.Samples;
        var stream = new HymnBand.Streamer(SoundLibrary.HymnSampleRate, window);
        var streamed = new float[stream.Total + 10];
        int at = 0, got;
        while ((got = stream.Read(streamed.AsSpan(at, Math.Min(read, streamed.Length - at)))) > 0) at += got;

        Assert.Equal(whole.Length, at);
        var worst = 0f;
        var worstAt = 0;
        for (var i = 0; i < whole.Length; i++)
            if (Math.Abs(whole[i] - streamed[i]) > worst) (worst, worstAt) = (Math.Abs(whole[i] - streamed[i]), i);
        // Only the order of the additions differs: far under one step of the 16-bit samples played.
        Assert.True(worst < 1e-5f, $"sample {worstAt} of {whole.Length} differs by {worst}");
        Assert.InRange(MaxAbs(whole), 0.895f, 0.905f);
    }

    [Fact]
    public void RegisterMakesEachClipLoadableAndKeepsIt()
    {
        var resources = new ResourceRegistry();

        SoundLibrary.Register(resources);

        Assert.Equal(Factories.Keys.Order(), resources.AudioPaths.Order());
        foreach (var path in Factories.Keys)
        {
            var first = resources.LoadAudio(path);
            Assert.NotNull(first);
            Assert.Same(first, resources.LoadAudio(path));
        }
    }

    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        var max = 0f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        return max;
    }

    private static double Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * s;
        return Math.Sqrt(sum / samples.Length);
    }
}

/// <summary>The note text the anthem is written in: mistakes there must fail loudly, not play wrong.</summary>
public class SoundLibraryScoreTests
{
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("Bb3", 58)]
    [InlineData("F#5", 78)]
    [InlineData("C-1", 0)]
    public void PitchNamesMapToMidiNumbers(string name, int midi) => Assert.Equal(midi, Score.ParsePitch(name));

    [Theory]
    [InlineData("C4:1 | D4:2")]          // first bar one beat short
    [InlineData("C4 D4 E4")]             // three beats in a two-beat bar
    [InlineData("H4:2")]                 // no such note
    [InlineData("C4:0 C4:2")]            // a note must last
    [InlineData("C4:2~ | D4:2")]         // a tie joins the same pitch only
    [InlineData("C4:2~")]                // a tie into nothing
    [InlineData("R:2~ | R:2")]           // rests are not tied
    public void MalformedMelodyIsRejected(string melody) =>
        Assert.Throws<FormatException>(() => Score.ParseMelody(melody, 2, 0));

    [Fact]
    public void TiesJoinNotesAcrossBarsAndTimesRunOn()
    {
        var notes = Score.ParseMelody("G4:1.5 E4:.5 | C5:2~ | C5:1 R", 2, startBeat: 4);

        Assert.Equal(
            new[] { new ScoreNote(67, 4, 1.5), new ScoreNote(64, 5.5, 0.5), new ScoreNote(72, 6, 3), new ScoreNote(null, 9, 1) },
            notes);
    }

    [Theory]
    [InlineData("C", new[] { 0, 4, 7 }, 0)]
    [InlineData("Am", new[] { 9, 0, 4 }, 9)]
    [InlineData("G7", new[] { 7, 11, 2, 5 }, 7)]
    [InlineData("C/G", new[] { 0, 4, 7 }, 7)]
    [InlineData("Bbmaj7", new[] { 10, 2, 5, 9 }, 10)]
    public void ChordSymbolsGiveTheirTonesAndBass(string symbol, int[] tones, int bass)
    {
        var chord = Score.ParseChord(symbol, 0, 2);

        Assert.Equal(tones, chord.Tones);
        Assert.Equal(bass, chord.Bass);
    }

    [Fact]
    public void BandPartsKeepToTheHarmonyOfTheAnthem()
    {
        var beat = 0.0;
        int[]? organ = null;
        foreach (var section in HymnScore.Sections)
        {
            var melody = Score.ParseMelody(section.Melody, HymnScore.BeatsPerBar, beat);
            var chords = Score.ParseChords(section.Chords, HymnScore.BeatsPerBar, beat);
            Assert.Equal(Score.CountBars(section.Melody), section.Drums.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);

            // The second horn plays chord tones, a third to a sixth under the tune.
            foreach (var horn in HymnBand.HarmonyLine(melody, chords))
            {
                if (horn.Pitch is not int pitch) continue;
                var tune = melody.Last(n => n.Start <= horn.Start).Pitch!.Value;
                Assert.True(chords.Last(c => c.Start <= horn.Start).Contains(pitch), $"{section.Name}: {pitch} at beat {horn.Start}");
                Assert.InRange(tune - pitch, 3, 9);
            }

            // The organ sounds every tone of each chord, and no voice leaps more than a fourth.
            foreach (var chord in chords)
            {
                var voicing = HymnBand.VoiceChord(chord, organ);
                Assert.Equal(chord.Tones.Order(), voicing.Select(Score.PitchClass).Order());
                if (organ is not null)
                    Assert.All(voicing, v => Assert.True(organ.Min(o => Math.Abs(o - v)) <= 5, $"{section.Name}: leap to {v}"));
                organ = voicing;
            }
            beat += Score.CountBars(section.Melody) * HymnScore.BeatsPerBar;
        }
    }

    [Fact]
    public void ChordsShareABarUnlessGivenLengths()
    {
        var chords = Score.ParseChords("C/G G7 | F:1.5 C:.5 | C~ | C", 2, 0);

        Assert.Equal(new[] { (0.0, 1.0), (1.0, 1.0), (2.0, 1.5), (3.5, 0.5), (4.0, 4.0) },
            chords.Select(c => (c.Start, c.Beats)));
        Assert.Throws<FormatException>(() => Score.ParseChords("C:2 G", 2, 0));
        Assert.Throws<FormatException>(() => Score.ParseChords("Cdim", 2, 0));
    }
}
