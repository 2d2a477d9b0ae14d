using System.Globalization;

namespace Tovarix.Game;

/// <summary>A melody note, timed in beats from the start of the piece. A rest has no pitch.</summary>
internal readonly record struct ScoreNote(int? Pitch, double Start, double Beats);

/// <summary>A chord: its root, its tones and its bass as pitch classes (0 = C), and when it sounds.</summary>
internal sealed record ScoreChord(int Root, int[] Tones, int Bass, double Start, double Beats)
{
    public bool Contains(int pitch) => Array.IndexOf(Tones, Score.PitchClass(pitch)) >= 0;

    public bool SameHarmony(ScoreChord other) =>
        Root == other.Root && Bass == other.Bass && Tones.AsSpan().SequenceEqual(other.Tones);
}

/// <summary>
/// Reads the anthem's note text, so the tune stays easy to read and to change.
/// Melody: "G4:1.5 E4:.5 | F4 A4" — pitch:beats (one beat if left out), R for a rest, a trailing ~ ties
/// into the next note of the same pitch. Chords: "C | Am | C/G G7" — chords in a bar share it equally
/// unless given :beats; ~ ties likewise. Every bar must fill the metre exactly, which catches most slips.
/// </summary>
internal static class Score
{
    private static readonly int[] Naturals = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static int PitchClass(int pitch) => ((pitch % 12) + 12) % 12;

    /// <summary>"C4" is MIDI 60, "A4" 69; sharps with #, flats with b.</summary>
    public static int ParsePitch(string name)
    {
        var at = 0;
        var pc = ReadPitchClass(name, ref at);
        if (at == name.Length || !int.TryParse(name.AsSpan(at), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"\"{name}\" is not a note such as C4 or F#3.");
        // Counted from the letter, so B#3 is C4 and Cb4 is B3.
        return (octave + 1) * 12 + pc;
    }

    public static int CountBars(string text) => text.Split('|').Length;

    public static List<ScoreNote> ParseMelody(string text, int beatsPerBar, double startBeat)
    {
        var notes = new List<ScoreNote>();
        var beat = startBeat;
        var tied = false;
        var bars = text.Split('|');
        for (var b = 0; b < bars.Length; b++)
        {
            var filled = 0.0;
            foreach (var token in Tokens(bars[b]))
            {
                var (body, beats, tie) = SplitToken(token);
                beats ??= 1;
                int? pitch = body == "R" ? null : ParsePitch(body);
                if (tie && pitch is null) throw new FormatException($"A rest cannot be tied (\"{token}\").");
                if (tied)
                {
                    var last = notes[^1];
                    if (last.Pitch != pitch) throw new FormatException($"\"{token}\" follows a tie from another pitch.");
                    notes[^1] = last with { Beats = last.Beats + beats.Value };
                }
                else notes.Add(new ScoreNote(pitch, beat, beats.Value));
                tied = tie;
                beat += beats.Value;
                filled += beats.Value;
            }
            CheckBar(text, b, filled, beatsPerBar);
        }
        if (tied) throw new FormatException($"\"{text}\" ends on a tie.");
        return notes;
    }

    public static List<ScoreChord> ParseChords(string text, int beatsPerBar, double startBeat)
    {
        var chords = new List<ScoreChord>();
        var beat = startBeat;
        var tied = false;
        var bars = text.Split('|');
        for (var b = 0; b < bars.Length; b++)
        {
            var tokens = Tokens(bars[b]).Select(SplitToken).ToList();
            var given = tokens.Sum(t => t.Beats ?? 0);
            var open = tokens.Count(t => t.Beats is null);
            var share = open == 0 ? 0 : (beatsPerBar - given) / open;
            if (open > 0 && share <= 0) throw new FormatException($"Bar {b + 1} of \"{text}\" leaves no room for its chords.");
            var filled = 0.0;
            foreach (var (body, beats, tie) in tokens)
            {
                var length = beats ?? share;
                var chord = ParseChord(body, beat, length);
                if (tied)
                {
                    var last = chords[^1];
                    if (!last.SameHarmony(chord)) throw new FormatException($"\"{body}\" follows a tie from another chord.");
                    chords[^1] = last with { Beats = last.Beats + length };
                }
                else chords.Add(chord);
                tied = tie;
                beat += length;
                filled += length;
            }
            CheckBar(text, b, filled, beatsPerBar);
        }
        if (tied) throw new FormatException($"\"{text}\" ends on a tie.");
        return chords;
    }

    /// <summary>Root, then quality (none, m, 7, m7, maj7, sus4), then an optional /bass: "C", "Am", "G7", "C/G".</summary>
    public static ScoreChord ParseChord(string symbol, double start, double beats)
    {
        var at = 0;
        var root = PitchClass(ReadPitchClass(symbol, ref at));
        var slash = symbol.IndexOf('/', at);
        var quality = slash < 0 ? symbol[at..] : symbol[at..slash];
        int[] intervals = quality switch
        {
            "" => new[] { 0, 4, 7 },
            "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "m7" => new[] { 0, 3, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "sus4" => new[] { 0, 5, 7 },
            _ => throw new FormatException($"\"{symbol}\" is not a chord this score knows."),
        };
        var bass = root;
        if (slash >= 0)
        {
            var bassAt = slash + 1;
            bass = PitchClass(ReadPitchClass(symbol, ref bassAt));
            if (bassAt != symbol.Length) throw new FormatException($"\"{symbol}\" has a bad bass note.");
        }
        var tones = new int[intervals.Length];
        for (var i = 0; i < tones.Length; i++) tones[i] = PitchClass(root + intervals[i]);
        return new ScoreChord(root, tones, bass, start, beats);
    }

    private static int ReadPitchClass(string text, ref int at)
    {
        if (at >= text.Length || text[at] < 'A' || text[at] > 'G')
            throw new FormatException($"\"{text}\" does not start with a note letter A to G.");
        var pc = Naturals[text[at++] - 'A'];
        if (at < text.Length && text[at] == '#') { pc++; at++; }
        else if (at < text.Length && text[at] == 'b') { pc--; at++; }
        return pc;
    }

    private static string[] Tokens(string bar) =>
        bar.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static (string Body, double? Beats, bool Tie) SplitToken(string token)
    {
        var tie = token.EndsWith('~');
        if (tie) token = token[..^1];
        var colon = token.IndexOf(':');
        if (colon < 0) return (token, null, tie);
        if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || beats <= 0)
            throw new FormatException($"\"{token}\" has a bad length.");
        return (token[..colon], beats, tie);
    }

    private static void CheckBar(string text, int bar, double filled, int beatsPerBar)
    {
        if (Math.Abs(filled - beatsPerBar) > 1e-9)
            throw new FormatException($"Bar {bar + 1} of \"{text}\" holds {filled} beats, not {beatsPerBar}.");
    }
}
