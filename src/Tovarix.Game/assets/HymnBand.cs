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

    public static float[] Render(int sampleRate)
    {
        var passages = Parse(HymnScore.Sections, out var totalBeats);
        var closing = passages[^1];
        var tempo = new TempoMap(LeadIn, HymnScore.Tempo, HymnScore.FinalTempo,
            closing.Start - HymnScore.RitardBeats, HymnScore.RitardBeats);
        var mix = Synth.Buffer(tempo.Seconds(totalBeats) + Tail, sampleRate);
        var band = new Band(mix, sampleRate, tempo);
        foreach (var passage in passages) band.Play(passage);
        band.ReleaseOrgan(totalBeats);

        Reverb.Apply(mix, sampleRate, wet: 0.2f);
        Mixer.FadeIn(mix, 0.02f, sampleRate);
        // The closing chord sounds out in full for a moment, then the whole band fades gently.
        Mixer.FadeOutFrom(mix, (int)((tempo.Seconds(closing.Start) + 1.5) * sampleRate));
        Mixer.Normalise(mix, 0.9f);
        return mix;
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
        private readonly float[] _mix;
        private readonly int _rate;
        private readonly TempoMap _tempo;
        private readonly ToneRenderer _tones;
        private readonly Noise _noise = new(0x7AB1E5u);
        private readonly List<(int Pitch, double Start, float Gain)> _organ = new();
        private int[]? _voicing;

        public Band(float[] mix, int sampleRate, TempoMap tempo)
        {
            _mix = mix;
            _rate = sampleRate;
            _tempo = tempo;
            _tones = new ToneRenderer(sampleRate);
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
            _tones.Play(_mix, start, Hz(pitch), _tempo.Seconds(note.Start + sounding) - start, gain, instrument);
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

        private void OrganNote((int Pitch, double Start, float Gain) held, double until) =>
            _tones.Play(_mix, held.Start, Hz(held.Pitch), until - held.Start, held.Gain, Organ, Ensemble);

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
                        Percussion.Timpani(_mix, _rate, _noise, at, hz, gain);
                        break;
                    case "X":
                        Percussion.Timpani(_mix, _rate, _noise, at, hz, gain * 1.2f);
                        Percussion.Cymbal(_mix, _rate, _noise, at, 0.05f * loud);
                        break;
                    case "<" or ">":
                        if (b > 0 && passage.Drums[b - 1] == passage.Drums[b]) break; // already played with the start of the run
                        var end = b + 1;
                        while (end < passage.Drums.Length && passage.Drums[end] == passage.Drums[b]) end++;
                        var until = _tempo.Seconds(passage.Start + end * HymnScore.BeatsPerBar);
                        Percussion.Roll(_mix, _rate, _noise, at, until, hz, gain * 0.8f, swell: passage.Drums[b] == "<");
                        break;
                    default:
                        throw new FormatException($"\"{passage.Drums[b]}\" in the drums of \"{passage.Section.Name}\" means nothing.");
                }
            }
        }

        /// <summary>Two drums, tuned to the tonic and the dominant below it; strike the one that fits the chord.</summary>
        private static int DrumFor(ScoreChord chord) => chord.Contains(0) ? 48 : 43;

        private static double Hz(int writtenPitch) => Synth.Hz(writtenPitch + HymnScore.Transpose);
    }
}
