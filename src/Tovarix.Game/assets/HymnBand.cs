namespace Tovarix.Game;

/// <summary>Beats to seconds: a steady tempo, then an even slowing to a final tempo, which is kept.</summary>
internal sealed class TempoMap
{
    private readonly double _offset, _tempo, _final, _ritardStart, _ritardBeats;

    public TempoMap(double offset, double tempo, double finalTempo, double ritardStart, double ritardBeats)
    {
        _offset = offset;
        _tempo = tempo;
        _final = finalTempo;
        _ritardStart = ritardStart;
        _ritardBeats = ritardBeats;
    }

    public double Seconds(double beat)
    {
        if (beat <= _ritardStart || _ritardBeats <= 0 || _final == _tempo) return _offset + beat * 60 / _tempo;
        var start = _offset + _ritardStart * 60 / _tempo;
        var into = Math.Min(beat - _ritardStart, _ritardBeats);
        // Tempo falls linearly per beat, so time is the integral of 60/tempo: a logarithm.
        var slope = (_final - _tempo) / _ritardBeats;
        var seconds = start + 60 / slope * Math.Log((_tempo + slope * into) / _tempo);
        return seconds + Math.Max(0, beat - _ritardStart - _ritardBeats) * 60 / _final;
    }
}

/// <summary>Plays <see cref="HymnScore"/> with a small brass band: lead horn, horns, organ, tuba, timpani.</summary>
internal static class HymnBand
{
    private const double LeadIn = 0.05;
    private const double Tail = 1.5;

    // Each organ note is two voices a hair apart: the slow beating between them makes it breathe.
    private const float Ensemble = 0.0012f;

    // Written pitches: the organ keeps to the tenor register under the tune, the tuba to the octave below it.
    private const int OrganLowest = 50, OrganCentre = 58;
    private const int TubaLowest = 40;

    private static readonly Instrument LeadHorn = new(
        new[] { 1f, 0.75f, 0.55f, 0.42f, 0.3f, 0.22f, 0.15f, 0.1f, 0.06f }, brightness: 0.65f,
        new Adsr(Attack: 0.07f, Decay: 0.25f, Sustain: 0.8f, Release: 0.12f),
        vibratoDepth: 0.0045f, vibratoRate: 5.2f, vibratoDelay: 0.22f);

    private static readonly Instrument Horns = new(
        new[] { 1f, 0.6f, 0.4f, 0.28f, 0.18f, 0.1f }, brightness: 0.5f,
        new Adsr(Attack: 0.06f, Decay: 0.3f, Sustain: 0.75f, Release: 0.12f),
        vibratoDepth: 0.003f, vibratoRate: 4.7f, vibratoDelay: 0.3f);

    private static readonly Instrument Organ = new(
        new[] { 1f, 0.45f, 0.3f, 0.12f, 0.1f, 0.05f }, brightness: 0.3f,
        new Adsr(Attack: 0.15f, Decay: 0.5f, Sustain: 0.85f, Release: 0.4f));

    private static readonly Instrument Tuba = new(
        new[] { 1f, 0.7f, 0.45f, 0.25f, 0.15f, 0.08f }, brightness: 0.5f,
        new Adsr(Attack: 0.025f, Decay: 0.18f, Sustain: 0.6f, Release: 0.1f));

    private sealed record Passage(HymnSection Section, double Start,
        List<ScoreNote> Melody, List<ScoreChord> Chords, string[] Drums);

    /// <summary>
    /// The anthem's level: the whole-minute render's peak brought to 0.9, worked out once from that render (its
    /// peak is 0.9334) so the streamed anthem needs no pass over the minute first. A test keeps it true to the score.
    /// </summary>
    public const float Gain = 0.9f / 0.9334f;

    /// <summary>The whole minute at once, at <see cref="Gain"/>.</summary>
    public static float[] Render(int sampleRate)
    {
        var score = Arrange(sampleRate);
        var mix = new float[score.Total];
        var whole = MixWindow.Whole(mix);
        foreach (var voice in score.Voices) voice.Write(whole);
        Reverb.Apply(mix, sampleRate, Wet);
        Mixer.FadeIn(mix, FadeInSeconds, sampleRate);
        Mixer.FadeOutFrom(mix, score.FadeOutFrom);
        for (var i = 0; i < mix.Length; i++) mix[i] *= Gain;
        return mix;
    }

    private const float Wet = 0.2f;
    private const float FadeInSeconds = 0.02f;

    /// <summary>One note or stroke of the band: the samples it sounds in, and how to add it to a window over them.</summary>
    internal readonly record struct Voice(int First, int End, Action<MixWindow> Write);

    /// <summary>The band's voices in the order they were played, the piece's length and where its fade begins.</summary>
    internal sealed record Arrangement(List<Voice> Voices, int Total, int FadeOutFrom, int SampleRate)
    {
        public int Longest => Voices.Count == 0 ? 0 : Voices.Max(v => v.End - v.First);
    }

    internal static Arrangement Arrange(int sampleRate)
    {
        var passages = Parse(HymnScore.Sections, out var totalBeats);
        var closing = passages[^1];
        var tempo = new TempoMap(LeadIn, HymnScore.Tempo, HymnScore.FinalTempo,
            closing.Start - HymnScore.RitardBeats, HymnScore.RitardBeats);
        var total = (int)Math.Ceiling((tempo.Seconds(totalBeats) + Tail) * sampleRate);
        var band = new Band(total, sampleRate, tempo);
        foreach (var passage in passages) band.Play(passage);
        band.ReleaseOrgan(totalBeats);
        // The closing chord sounds out in full for a moment, then the whole band fades gently.
        var fadeFrom = Math.Clamp((int)((tempo.Seconds(closing.Start) + 1.5) * sampleRate), 0, total - 1);
        return new Arrangement(band.Voices, total, fadeFrom, sampleRate);
    }

    /// <summary>
    /// The anthem made as it plays, a window at a time: the voices in order of their start are added to a buffer
    /// that holds only what sounds from the window on (the longest voice and a window), and each window leaves
    /// through the room, the fades and <see cref="Gain"/>. The same samples as <see cref="Render"/>, but about a
    /// megabyte held instead of the minute.
    /// </summary>
    internal sealed class Streamer
    {
        private readonly Arrangement _plan;
        private readonly Voice[] _voices;
        private readonly float[] _pending;
        private readonly Reverb.Room _room;
        private readonly int _fadeInLength, _window;
        private int _next, _at;

        public Streamer(int sampleRate, int window = 4096)
        {
            _plan = Arrange(sampleRate);
            _voices = _plan.Voices.OrderBy(v => v.First).ToArray();
            _window = window;
            _pending = new float[window + _plan.Longest + 1];
            _room = new Reverb.Room(sampleRate, Wet);
            _fadeInLength = Math.Min(_plan.Total, Math.Max(1, (int)(FadeInSeconds * sampleRate)));
        }

        public int Total => _plan.Total;

        /// <summary>Writes the next samples, at most a window of them; 0 once the anthem is over.</summary>
        public int Read(Span<float> target)
        {
            var count = Math.Min(Math.Min(target.Length, _window), _plan.Total - _at);
            if (count <= 0) return 0;
            var pending = new MixWindow(_pending, _at, _plan.Total);
            while (_next < _voices.Length && _voices[_next].First < _at + count) _voices[_next++].Write(pending);
            var window = _pending.AsSpan(0, count);
            _room.Process(window);
            var from = _plan.FadeOutFrom;
            var fadeLength = _plan.Total - 1 - from;
            for (var k = 0; k < count; k++)
            {
                var i = _at + k;
                var s = window[k];
                if (i < _fadeInLength) s *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / _fadeInLength);
                if (i >= from) s *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (fadeLength == 0 ? 1f : (i - from) / (float)fadeLength));
                target[k] = s * Gain;
            }
            // What sounds on past the window moves to the buffer's start.
            Array.Copy(_pending, count, _pending, 0, _pending.Length - count);
            Array.Clear(_pending, _pending.Length - count, count);
            _at += count;
            return count;
        }
    }

    private static List<Passage> Parse(IEnumerable<HymnSection> sections, out double totalBeats)
    {
        var passages = new List<Passage>();
        var beat = 0.0;
        foreach (var s in sections)
        {
            var bars = Score.CountBars(s.Melody);
            var drums = s.Drums.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (Score.CountBars(s.Chords) != bars || drums.Length != bars)
                throw new FormatException($"\"{s.Name}\" has {bars} bars of tune but not as many of chords and drums.");
            passages.Add(new Passage(s, beat,
                Score.ParseMelody(s.Melody, HymnScore.BeatsPerBar, beat),
                Score.ParseChords(s.Chords, HymnScore.BeatsPerBar, beat), drums));
            beat += bars * HymnScore.BeatsPerBar;
        }
        totalBeats = beat;
        return passages;
    }

    /// <summary>
    /// The second horn: under each tune note a chord tone a third or a sixth below, the warm intervals
    /// of a horn section, picked nearest the horn's last note so its line moves smoothly. A fourth is
    /// allowed when it saves a leap. Quick passing notes are held through.
    /// </summary>
    internal static List<ScoreNote> HarmonyLine(List<ScoreNote> melody, List<ScoreChord> chords)
    {
        var line = new List<ScoreNote>();
        int? last = null;
        foreach (var note in melody)
        {
            if (note.Pitch is not int pitch)
            {
                line.Add(note);
                last = null;
                continue;
            }
            if (note.Beats < 0.5 && last is not null)
            {
                line[^1] = line[^1] with { Beats = line[^1].Beats + note.Beats };
                continue;
            }
            var chord = ChordAt(chords, note.Start);
            int? best = null;
            var bestCost = int.MaxValue;
            foreach (var gap in HarmonyGaps)
            {
                var candidate = pitch - gap;
                if (!chord.Contains(candidate)) continue;
                var cost = (last is int l ? Math.Abs(candidate - l) : 0) + (gap == 5 ? 2 : 0);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = candidate;
                }
            }
            if (best is null)
            {
                // A passing tune note outside the chord: take the nearest chord tone under it.
                var below = pitch - 3;
                while (!chord.Contains(below)) below--;
                best = below;
            }
            line.Add(new ScoreNote(best, note.Start, note.Beats));
            last = best;
        }
        return line;
    }

    // Semitones under the tune: thirds, sixths, then the fourth.
    private static readonly int[] HarmonyGaps = { 3, 4, 8, 9, 5 };

    /// <summary>
    /// Close-position organ chord nearest the one before: common tones stay, the others move by step,
    /// which is most of what good voice leading asks.
    /// </summary>
    internal static int[] VoiceChord(ScoreChord chord, int[]? previous)
    {
        int[]? best = null;
        var bestCost = double.MaxValue;
        for (var low = OrganLowest; low < OrganLowest + 12; low++)
        {
            if (!chord.Contains(low)) continue;
            var notes = new int[chord.Tones.Length];
            for (var k = 0; k < notes.Length; k++) notes[k] = low + Score.PitchClass(chord.Tones[k] - low);
            Array.Sort(notes);
            var cost = previous is null
                ? Math.Abs(notes.Average() - OrganCentre)
                : Movement(previous, notes) + Movement(notes, previous);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = notes;
            }
        }
        return best!;
    }

    private static int Movement(int[] from, int[] to)
    {
        var total = 0;
        foreach (var a in from)
        {
            var nearest = int.MaxValue;
            foreach (var b in to) nearest = Math.Min(nearest, Math.Abs(a - b));
            total += nearest;
        }
        return total;
    }

    private static ScoreChord ChordAt(List<ScoreChord> chords, double beat)
    {
        foreach (var c in chords)
            if (beat < c.Start + c.Beats - 1e-9) return c;
        return chords[^1];
    }

    /// <summary>Nearest pitch of a pitch class to <paramref name="near"/>; a tritone either way goes up.</summary>
    private static int Nearest(int pitchClass, int near)
    {
        var up = near + Score.PitchClass(pitchClass - near);
        return up - near <= 6 ? up : up - 12;
    }

    private sealed class Band
    {
        private readonly int _total;
        private readonly int _rate;
        private readonly TempoMap _tempo;
        private readonly ToneRenderer _tones;
        private readonly Noise _noise = new(0x7AB1E5u);
        private readonly List<(int Pitch, double Start, float Gain)> _organ = new();
        private int[]? _voicing;

        public Band(int total, int sampleRate, TempoMap tempo)
        {
            _total = total;
            _rate = sampleRate;
            _tempo = tempo;
            _tones = new ToneRenderer(sampleRate);
        }

        public List<Voice> Voices { get; } = new();

        private void Add(double start, double seconds, Action<MixWindow> write)
        {
            var first = Math.Max(0, (int)Math.Floor(start * _rate) - 1);
            // A little over: the voices round their own ends, and a voice cut short by the buffer would be a fault.
            var end = Math.Min(_total, (int)Math.Ceiling((start + seconds) * _rate) + 64);
            Voices.Add(new Voice(first, Math.Max(first, end), write));
        }

        public void Play(Passage passage)
        {
            var loud = passage.Section.Loudness;
            foreach (var chord in passage.Chords)
            {
                OrganChord(chord, 0.09f * loud);
                TubaLine(chord, 0.3f * loud);
            }
            foreach (var note in passage.Melody)
            {
                if (note.Pitch is not int pitch) continue;
                // Leaning a little on the first beat of the bar keeps the march in step.
                var onBar = Math.Abs((note.Start - passage.Start) % HymnScore.BeatsPerBar) < 1e-9;
                var gain = 0.5f * loud * (onBar ? 1.1f : 1f);
                Note(LeadHorn, pitch, note, gain);
                if (passage.Section.Doubled) Note(Horns, pitch - 12, note, gain * 0.45f);
            }
            if (passage.Section.Harmony)
                foreach (var note in HarmonyLine(passage.Melody, passage.Chords))
                    if (note.Pitch is int pitch) Note(Horns, pitch, note, 0.22f * loud);
            Drums(passage, loud);
        }

        /// <summary>Lets the organ's last chord go at <paramref name="beat"/>.</summary>
        public void ReleaseOrgan(double beat)
        {
            foreach (var held in _organ) OrganNote(held, _tempo.Seconds(beat));
            _organ.Clear();
        }

        private void Note(Instrument instrument, int pitch, ScoreNote note, float gain)
        {
            // Long notes are held to the next; shorter ones are slightly detached, as a band marches.
            var sounding = note.Beats >= 2 ? note.Beats - 0.08 : note.Beats * 0.88;
            var start = _tempo.Seconds(note.Start);
            var held = _tempo.Seconds(note.Start + sounding) - start;
            var phase = _tones.NextPhase();
            var hz = Hz(pitch);
            Add(start, held + instrument.Envelope.Release, w => _tones.Play(w, start, hz, held, gain, instrument, phase));
        }

        private void OrganChord(ScoreChord chord, float gain)
        {
            _voicing = VoiceChord(chord, _voicing);
            var at = _tempo.Seconds(chord.Start);
            // Tones the new chord shares with the old are held on, not struck again.
            for (var i = _organ.Count - 1; i >= 0; i--)
            {
                if (Array.IndexOf(_voicing, _organ[i].Pitch) >= 0) continue;
                OrganNote(_organ[i], at);
                _organ.RemoveAt(i);
            }
            foreach (var pitch in _voicing)
                if (!_organ.Exists(h => h.Pitch == pitch)) _organ.Add((pitch, at, gain));
        }

        private void OrganNote((int Pitch, double Start, float Gain) held, double until)
        {
            var phase = _tones.NextPhase();
            var hz = Hz(held.Pitch);
            Add(held.Start, until - held.Start + Organ.Envelope.Release,
                w => _tones.Play(w, held.Start, hz, until - held.Start, held.Gain, Organ, phase, Ensemble));
        }

        /// <summary>Bass on every beat, root then fifth; a long chord gets one long note.</summary>
        private void TubaLine(ScoreChord chord, float gain)
        {
            var bass = TubaLowest + Score.PitchClass(chord.Bass - TubaLowest);
            if (chord.Beats >= 4)
            {
                Note(Tuba, bass, new ScoreNote(bass, chord.Start, chord.Beats), gain);
                return;
            }
            // Over an inverted chord the answer is the root; otherwise the fifth.
            var answer = Nearest(chord.Bass != chord.Root ? chord.Root : chord.Root + 7, bass);
            for (var k = 0; k < chord.Beats - 1e-9; k++)
            {
                var pitch = k % 2 == 0 ? bass : answer;
                var beats = Math.Min(1, chord.Beats - k) * 0.8;
                Note(Tuba, pitch, new ScoreNote(pitch, chord.Start + k, beats), gain * (k == 0 ? 1f : 0.8f));
            }
        }

        private void Drums(Passage passage, float loud)
        {
            var gain = 0.2f * loud;
            for (var b = 0; b < passage.Drums.Length; b++)
            {
                var beat = passage.Start + b * HymnScore.BeatsPerBar;
                var at = _tempo.Seconds(beat);
                var hz = Hz(DrumFor(ChordAt(passage.Chords, beat)));
                switch (passage.Drums[b])
                {
                    case ".":
                        break;
                    case "x":
                        Stroke(at, hz, gain);
                        break;
                    case "X":
                        Stroke(at, hz, gain * 1.2f);
                        var cymbal = new Noise(_noise.NextSeed());
                        var crash = 0.05f * loud;
                        Add(at, Percussion.RingSeconds, w => Percussion.Cymbal(w, _rate, cymbal, at, crash));
                        break;
                    case "<" or ">":
                        if (b > 0 && passage.Drums[b - 1] == passage.Drums[b]) break; // already played with the start of the run
                        var end = b + 1;
                        while (end < passage.Drums.Length && passage.Drums[end] == passage.Drums[b]) end++;
                        var until = _tempo.Seconds(passage.Start + end * HymnScore.BeatsPerBar);
                        var roll = new Noise(_noise.NextSeed());
                        var swell = passage.Drums[b] == "<";
                        Add(at, until - at + Percussion.RingSeconds, w => Percussion.Roll(w, _rate, roll, at, until, hz, gain * 0.8f, swell));
                        break;
                    default:
                        throw new FormatException($"\"{passage.Drums[b]}\" in the drums of \"{passage.Section.Name}\" means nothing.");
                }
            }
        }

        // Each stroke has a noise of its own, so a window of the anthem is made without the strokes before it.
        private void Stroke(double at, double hz, float gain)
        {
            var noise = new Noise(_noise.NextSeed());
            Add(at, Percussion.RingSeconds, w => Percussion.Timpani(w, _rate, noise, at, hz, gain));
        }

        /// <summary>Two drums, tuned to the tonic and the dominant below it; strike the one that fits the chord.</summary>
        private static int DrumFor(ScoreChord chord) => chord.Contains(0) ? 48 : 43;

        private static double Hz(int writtenPitch) => Synth.Hz(writtenPitch + HymnScore.Transpose);
    }
}
