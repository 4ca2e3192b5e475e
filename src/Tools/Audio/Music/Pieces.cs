/*
 * Holds the scores as text and turns them into Piece objects, which are built together the first
 * time All or Get is used. Melodies are assembled from bars and rests with Line and Rest, while
 * accompaniment expands a string of chord names through the pattern tables. Building a piece looks
 * up the chord names but parses no notes, so a malformed note only throws once Piece.Problems or
 * Piece.Render reads the line. Each line's length has to divide the piece's Bars * 4 beats, or
 * Problems reports it.
 */
namespace Velmarsh.Tools.Audio.Music;

/// <summary>
/// The game's music: slow pentatonic tunes for zither, lute and flute over pads, drones and marsh
/// air. Lines are in numbered notation (<see cref="Jianpu"/>); accompaniment is built from bar patterns.
/// </summary>
public static class Pieces
{
    /// <summary>Every piece, by the name the scripts play it under.</summary>
    public static IReadOnlyList<Piece> All => _all.Value;

    /// <summary>
    /// Static fields initialise in textual order, so the pattern tables below are still null at
    /// this point; the Lazy puts off building until they are filled.
    /// </summary>
    private static readonly Lazy<Piece[]> _all = new(() => [Theme(), ChapterOne(), ChapterTwo(), Tension()]);

    /// <summary>
    /// Throws InvalidOperationException when no piece, or more than one, has the name, so names
    /// must stay unique. The match is case-sensitive.
    /// </summary>
    public static Piece Get(string name) => All.Single(p => p.Name == name);

    // Zither arpeggios, one bar each, named by the chord's root degree.
    private static readonly Dictionary<string, string> Arpeggios = new()
    {
        ["A"] = "6,_ 3_ 6_ 1'_ 3' -",
        ["C"] = "1_ 5_ 1'_ 2'_ 3' -",
        ["D"] = "2_ 6_ 2'_ 3'_ 5' -",
        ["E"] = "3_ 6_ 2'_ 3'_ 6' -",
        ["G"] = "5,_ 2_ 5_ 6_ 2' -",
    };

    /// <summary>
    /// Each pattern fills one bar: the note lasts a beat and the three dashes add three. Harmony
    /// looks a chord up in Arpeggios, PadRoots and PadFifths alike, so a new chord needs an entry
    /// in all three.
    /// </summary>
    private static readonly Dictionary<string, string> PadRoots = new()
    {
        ["A"] = "6, - - -", ["C"] = "1 - - -", ["D"] = "2 - - -", ["E"] = "3 - - -", ["G"] = "5, - - -",
    };

    /// <summary>
    /// These lie seven semitones above the PadRoots notes, except for E, where 3 to 6 is only five
    /// (4 to 9), matching the 6 in its arpeggio.
    /// </summary>
    private static readonly Dictionary<string, string> PadFifths = new()
    {
        ["A"] = "3 - - -", ["C"] = "5 - - -", ["D"] = "6 - - -", ["E"] = "6 - - -", ["G"] = "2 - - -",
    };

    /// <summary>
    /// Zero bars give an empty string, which Line drops.
    /// </summary>
    private static string Rest(int bars) => string.Join(" | ", Enumerable.Repeat("0 - - -", bars));

    /// <summary>
    /// The spaces around the bar line matter: Jianpu.Parse skips "|" only as a token of its own and
    /// rejects "3|".
    /// </summary>
    private static string Line(params string[] parts) => string.Join(" | ", parts.Where(p => p.Length > 0));

    /// <summary>
    /// One chord name makes one bar, so the count of names should equal the piece's Bars; 18 names
    /// give 72 beats.
    /// </summary>
    private static IEnumerable<Layer> Harmony(string chords, float arpeggio, float pad) => new[]
    {
        new Layer(PluckedString.Zither, Jianpu.Bars(chords, Arpeggios), arpeggio, Octave: -1),
        new Layer(Pad.Instance, Jianpu.Bars(chords, PadRoots), pad, Send: 0.5f, Octave: -1),
        new Layer(Pad.Instance, Jianpu.Bars(chords, PadFifths), pad * 0.6f, Send: 0.5f, Octave: -1),
    };

    /// <summary>"bgm2", the title: a zither tune answered by the flute, over drones and wind (A, 60 BPM, 72 s).</summary>
    private static Piece Theme()
    {
        // 8 + 8 + 2 bars make the 18 of the piece; the rests leave bars 9 to 16 to the flute.
        string zither = Line("6, - 1 2 | 3 - - 5_ 3_ | 2 1 ~2 - | 6, - - - | 3 5 6 - | 1' 6 5_ 3_ 5 | 3 - 2 1 | 2 - - -",
            Rest(8), "5 3 2 1 | 2 - 1 6,_ 1_");
        string flute = Line(Rest(8), "3 - 5 6 | 1' - 6 5 | 6 - - 3 | 5 - 3 2 | 3 5 2 1 | 6, - 1 2 | 3 - ~5 3 | 2 - - -", Rest(2));
        // Strikes at beats 0 and 32, the second falling on the flute's entry in bar 9.
        string bell = Line("6 - - -", Rest(7), "3 - - -", Rest(9));
        return new Piece
        {
            Name = "bgm2", Tempo = 60, KeyHz = 261.63, Bars = 18,
            Layers = new[]
            {
                new Layer(PluckedString.Zither, zither, 0.9f),
                new Layer(Flute.Instance, flute, 0.45f, Send: 0.5f, Octave: 1),
                new Layer(Bell.Instance, bell, 0.25f, Send: 0.7f, Octave: 1),
            }.Concat(Harmony("A A D A C C G D A C A G C A E D G D", 0.3f, 0.22f)).ToList(),
            Drones = new[] { new Drone(55, 0.22f, 2), new Drone(82.41, 0.1f, 3) },
            Noise = new[] { new NoiseBed(0.5f, 350, 0.5f) },
        };
    }

    /// <summary>"bgm_chapter1", the stone lanes by day: a walking lute tune with wood-block steps (D, 66 BPM, 73 s).</summary>
    private static Piece ChapterOne()
    {
        // The closing 0 fills the last beat of bar 20; without it the line would be 79 beats long
        // and not fit the loop.
        string lute = Line("6,_ 1_ 2 3_ 2_ 1 | 2_ 3_ 5 3 - | 6,_ 1_ 2 3_ 5_ 6_ 5_ | 3 - - - | 5_ 6_ 1' 6_ 5_ 3 | 2_ 3_ 5 2 - | 1_ 2_ 3_ 2_ 1 6,_ 5,_ | 6, - - -",
            Rest(4), "1' - 6 5 | 6_ 5_ 3 2 - | 3_ 5_ 6_ 5_ 3 2 | 1 - - - | 2_ 3_ 5 3_ 2_ 1 | 6,_ 1_ 2 ~3 - | 2_ 1_ 6, 5, - | 6, - - 0");
        // Fills bars 9 to 12, where the lute rests.
        string zither = Line(Rest(8), "3 - 5 - | 6 - ~5 3 | 2 - 3 5 | 6 - - -", Rest(8));
        // There is no E here, so using that chord below would throw KeyNotFoundException when the
        // pieces are built.
        var bass = new Dictionary<string, string> { ["A"] = "6, - 3 6_ 3_", ["C"] = "1 - 5 1'_ 5_", ["D"] = "2 - 6 2'_ 6_", ["G"] = "5, - 2 5_ 2_" };
        const string chords = "A A A D C D G A D C G A C A D G D G A A";
        return new Piece
        {
            Name = "bgm_chapter1", Tempo = 66, KeyHz = 349.23, Bars = 20, Rms = 0.11f,
            Layers = new[]
            {
                new Layer(PluckedString.Lute, lute, 0.75f, Send: 0.3f),
                new Layer(PluckedString.Zither, zither, 0.8f),
                new Layer(PluckedString.Zither, Jianpu.Bars(chords, bass), 0.35f, Octave: -1),
                new Layer(Pad.Instance, Jianpu.Bars(chords, PadRoots), 0.2f, Send: 0.5f, Octave: -1),
                new Layer(WoodBlock.Instance, "5 0 5_ 5_ 0", 0.12f, Send: 0.4f),
            },
            Drones = new[] { new Drone(73.42, 0.14f, 2), new Drone(110, 0.06f, 3) },
            Noise = new[] { new NoiseBed(0.3f, 420, 0.4f, Seed: 37) },
        };
    }

    /// <summary>"bgm_chapter2", the rainy night: a slow flute lament over zither and rain (G, 56 BPM, 69 s).</summary>
    private static Piece ChapterTwo()
    {
        // The first half ends in a spaced bar line so that its last dash and the next 6 remain
        // separate tokens.
        string flute = "3 - - 2 | 1 - 6, - | 1 - 2 3 | 2 - - - | 3 - 5 6 | 5 - ~6 5 | 3 2 1 2 | 3 - - - | "
            + "6 - - 5 | 3 - 2 - | 1 2 3 5 | 2 - - - | 1 - 6, - | 5, - 6, 1 | 2 - ~3 2 | 6, - - -";
        string bell = Line("6 - - -", Rest(7), "2 - - -", Rest(7));
        return new Piece
        {
            Name = "bgm_chapter2", Tempo = 56, KeyHz = 233.08, Bars = 16, Rms = 0.11f,
            Layers = new[]
            {
                new Layer(Flute.Instance, flute, 0.5f, Send: 0.55f, Octave: 1),
                new Layer(Bell.Instance, bell, 0.2f, Send: 0.7f, Octave: 1),
            }.Concat(Harmony("A A C D A C G A A D C G C G D A", 0.32f, 0.2f)).ToList(),
            Drones = new[] { new Drone(49, 0.2f, 2), new Drone(73.42, 0.08f, 3) },
            Noise = new[] { new NoiseBed(0.22f, 4500, 0.2f, 0.6f, Seed: 41), new NoiseBed(0.35f, 300, 0.5f, Seed: 43) },
        };
    }

    /// <summary>"bgm_tension", for confrontations and reveals: a heartbeat drum, a clock, low lute tremolo and a semitone that will not settle (C, 76 BPM, 38 s).</summary>
    private static Piece Tension()
    {
        // A slide starts from the last sounded note, dashes and rests notwithstanding: ~4 glides
        // up a semitone from 3.
        string zither = Line(Rest(2), "3 - ~4 3 | 6, - - - | 0 - 1 7, | 6, - - - | 3 - ~4 - | 3 - 2 1 | 7, - 6, - | #4, - - -", Rest(2));
        // The lute and upper pad lines last four bars, so Bars must stay a multiple of 4: 48 beats
        // hold three rounds of 16.
        return new Piece
        {
            Name = "bgm_tension", Tempo = 76, KeyHz = 155.56, Bars = 12, Rms = 0.13f, RoomMix = 0.7f,
            Layers = new[]
            {
                new Layer(Drum.Low, "1 1_ 0_ 0 -", 0.9f, Send: 0.15f),
                new Layer(WoodBlock.Instance, "5 3 5 3", 0.1f, Send: 0.3f, Octave: 1),
                new Layer(PluckedString.Lute, "6, - - - | 6, - - - | b7, - - - | 6, - - #5,", 0.35f, Octave: -1),
                new Layer(PluckedString.Zither, zither, 0.8f),
                new Layer(Pad.Instance, "6, - - -", 0.25f, Send: 0.5f, Octave: -1),
                new Layer(Pad.Instance, "3 - - - | 3 - - - | 4 - - - | 3 - - -", 0.15f, Send: 0.5f, Octave: -1),
            },
            Drones = new[] { new Drone(65.41, 0.2f, 3), new Drone(69.3, 0.07f, 2) },
            Noise = new[] { new NoiseBed(0.45f, 260, 0.6f, Seed: 47) },
        };
    }
}
