
namespace Velmarsh.Tools.Audio.Music;

/// <summary>One note of a line: when it starts and how long it lasts (in beats), its pitch, and the pitch it slides up or down from.</summary>
public readonly record struct Note(double Beat, double Beats, double Freq, double? SlideFrom);

/// <summary>
/// Reads a melody written in numbered notation: degrees <c>1</c>–<c>7</c> of the major scale on the
/// key (<c>0</c> is a rest), <c>'</c> an octave up and <c>,</c> an octave down, <c>#</c>/<c>b</c> in
/// front a semitone up/down, <c>~</c> in front a slide from the previous note. A note lasts a beat;
/// every <c>_</c> halves it, a <c>.</c> adds half, every <c>-</c> (written on the note or apart from it) adds a beat. <c>|</c> bar lines are
/// only for the reader.
/// </summary>
public static class Jianpu
{
    private static readonly int[] Semitones = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>The notes of <paramref name="text"/>, with "1" at <paramref name="keyHz"/>; rests are left out.</summary>
    public static List<Note> Parse(string text, double keyHz) => Parse(text, keyHz, out _);

    /// <summary>As <see cref="Parse(string, double)"/>, also giving the line's whole length in beats (rests included).</summary>
    public static List<Note> Parse(string text, double keyHz, out double beats)
    {
        var notes = new List<Note>();
        double beat = 0;
        double? previous = null;
        bool lastWasNote = false;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token.All(c => c == '-')) // held on: the previous note (or rest) lasts longer
            {
                if (lastWasNote) notes[^1] = notes[^1] with { Beats = notes[^1].Beats + token.Length };
                beat += token.Length;
                continue;
            }
            int i = 0, semis = 0;
            bool slide = false;
            for (; i < token.Length && token[i] is '~' or '#' or 'b'; i++)
            {
                if (token[i] == '~') slide = true;
                else semis += token[i] == '#' ? 1 : -1;
            }
            if (i >= token.Length || token[i] is < '0' or > '7') throw new FormatException($"'{token}' is not a note");
            int degree = token[i++] - '0';
            for (; i < token.Length && token[i] is '\'' or ','; i++) semis += token[i] == '\'' ? 12 : -12;
            double length = 1;
            for (; i < token.Length && token[i] == '_'; i++) length /= 2;
            if (i < token.Length && token[i] == '.') { length *= 1.5; i++; }
            for (; i < token.Length && token[i] == '-'; i++) length += 1;
            if (i != token.Length) throw new FormatException($"'{token}' is not a note");
            if (degree > 0)
            {
                double freq = keyHz * Math.Pow(2, (Semitones[degree - 1] + semis) / 12.0);
                notes.Add(new Note(beat, length, freq, slide ? previous : null));
                previous = freq;
            }
            lastWasNote = degree > 0;
            beat += length;
        }
        beats = beat;
        return notes;
    }

    /// <summary>Joins named bar patterns into one line: <c>Bars("A A C G", patterns)</c>.</summary>
    public static string Bars(string names, IReadOnlyDictionary<string, string> patterns) =>
        string.Join(" | ", names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n =>
            patterns.TryGetValue(n, out var p) ? p : throw new KeyNotFoundException($"no bar pattern '{n}'")));
}
