namespace Tovarix.Game;

/// <summary>
/// One stretch of the anthem and how the band plays it.
/// Loudness scales every part; Harmony adds a second horn a third or sixth under the tune;
/// Doubled adds the tune an octave down. Drums has one mark a bar:
/// x timpani stroke, X stroke with cymbal, &lt; roll swelling, &gt; roll dying away, . nothing.
/// </summary>
internal sealed record HymnSection(string Name, float Loudness, bool Harmony, bool Doubled,
    string Melody, string Chords, string Drums);

/// <summary>
/// "Hymn of the Tireless Works", our own tune. Written in C and played a tone lower, in B-flat,
/// where brass is at home. Two beats to the bar; one beat is a quarter note.
/// The verse rises from the fifth and settles home; its repeat climbs instead and stops on the dominant,
/// so the refrain can enter a step higher and fuller; the last refrain broadens onto a long tonic chord.
/// </summary>
internal static class HymnScore
{
    public const int BeatsPerBar = 2;
    public const int Transpose = -2;
    public const double Tempo = 76;

    /// <summary>The tempo the last refrain slows to over its final <see cref="RitardBeats"/>, and keeps for the closing chord.</summary>
    public const double FinalTempo = 60;

    public const double RitardBeats = 4;

    public static readonly HymnSection[] Sections =
    {
        new("Introduction", Loudness: 0.6f, Harmony: false, Doubled: false,
            Melody: "R:2          | R:2",
            Chords: "C            | G7",
            Drums:  "x            <"),

        new("Verse", Loudness: 0.62f, Harmony: false, Doubled: false,
            Melody: "G4:1.5 E4:.5 | F4 A4           | G4:.75 E4:.25 C4 | D4:2  | A4:1.5 B4:.5 | C5 A4            | G4:.75 F4:.25 D4           | C4:2",
            Chords: "C            | F               | C                | G     | Am           | F                | G7                         | C",
            Drums:  "x              .                 .                  .       x              .                  .                            ."),

        new("Verse again", Loudness: 0.72f, Harmony: true, Doubled: false,
            Melody: "G4:1.5 E4:.5 | F4:.75 G4:.25 A4 | G4:.75 E4:.25 C5 | B4 G4 | A4:1.5 B4:.5 | C5:.75 A4:.25 F4 | A4:.75 G4:.25 F4:.5 A4:.5 | D5:2",
            Chords: "C            | F                | C                | G     | Am           | F                | Dm                        | G",
            Drums:  "x              .                  .                  .       x              .                  .                           <"),

        new("Refrain", Loudness: 0.9f, Harmony: true, Doubled: true,
            Melody: "E5:1.5 D5:.5 | C5 A4 | F5:1.5 E5:.5 | D5 B4 | C5:.75 D5:.25 E5 | F5 A5 | G5:.75 F5:.25 D5 | C5:2",
            Chords: "C            | Am    | F            | G     | C                | F     | C/G G7            | C",
            Drums:  "X              .       .              .       x                  .       .                   ."),

        new("Last refrain", Loudness: 1f, Harmony: true, Doubled: true,
            Melody: "E5:1.5 D5:.5 | C5 A4 | F5:1.5 E5:.5 | D5 B4 | C5:.75 D5:.25 E5 | F5 A5 | G5:1.5 E5:.5 | F5 D5",
            Chords: "C            | Am    | F            | G     | C                | F     | C/G          | G7",
            Drums:  "X              .       .              .       X                  .       x              ."),

        new("Closing chord", Loudness: 0.95f, Harmony: true, Doubled: true,
            Melody: "C5:2~ | C5:2~ | C5:2",
            Chords: "C~    | C~    | C",
            Drums:  ">       >       >"),
    };
}
