/*
 * Renders the game's generated music, loops and sound effects and measures the resulting sample
 * arrays, then checks the numbered notation parser used to write notes as text. Case names come
 * from the production lists, so a new piece or effect is tested as soon as it is listed. Loops are
 * judged by ClipStats.SeamRoughness, and one test feeds that measure a deliberately broken loop to
 * show that it can fail.
 */
using Velmarsh.Tools.Audio;
using Velmarsh.Tools.Audio.Music;

namespace Velmarsh.Tools.Tests.Audio;

public sealed class AudioSynthesisTests
{
    private const double ShortBeats = 8; // two bars: notes still ring across the seam, and it renders quickly

    public static TheoryData<string> PieceNames() => new(Pieces.All.Select(p => p.Name));

    /// <summary>
    /// Looping clips are left out because they need not start or end near zero; they are judged by
    /// their seam instead, as the clock loop is below.
    /// </summary>
    public static TheoryData<string> OneShotNames() => new(AudioTool.Clips.Where(c => c.Kind != AudioTool.Kind.Music && !c.Loops).Select(c => c.Name));

    [Theory, MemberData(nameof(PieceNames))]
    public void A_short_loop_renders_the_same_every_time_with_a_clean_seam_and_no_clipping(string name)
    {
        var piece = Pieces.Get(name);
        var loop = piece.Render(ShortBeats);

        Assert.Equal(loop, piece.Render(ShortBeats));
        // Beats become seconds, then samples: at a tempo of 60, 8 beats last 8 s, which is 8 *
        // Synth.Rate samples. Ringing tails must not lengthen the array, or the loop would drift
        // off the beat.
        Assert.Equal((int)Math.Round(ShortBeats * 60 / piece.Tempo * Synth.Rate), loop.Length);
        AssertAudibleWithoutClipping(loop);
        Assert.InRange(ClipStats.SeamRoughness(loop), 0, 1);
    }

    [Fact]
    public void The_clock_loop_has_a_clean_seam()
    {
        var clock = AudioTool.Clips.Single(c => c.Name == "clock_tick").Render();
        AssertAudibleWithoutClipping(clock);
        Assert.InRange(ClipStats.SeamRoughness(clock), 0, 1);
    }

    [Fact]
    public void The_seam_measure_flags_a_drone_cut_off_mid_wave()
    {
        // At 55 Hz, 2.013 s holds about 110.7 cycles, so the last sample sits near -0.29 while the
        // first is 0: a jump that the measure must score far above the limit of 1 used for real
        // loops.
        var cut = new float[(int)(2.013 * Synth.Rate)];
        for (int i = 0; i < cut.Length; i++) cut[i] = 0.3f * MathF.Sin(MathF.Tau * 55 * i / Synth.Rate);
        Assert.True(ClipStats.SeamRoughness(cut) > 10);
    }

    [Theory, MemberData(nameof(OneShotNames))]
    public void A_sound_effect_renders_the_same_every_time_and_starts_and_ends_in_silence(string name)
    {
        var clip = AudioTool.Clips.Single(c => c.Name == name);
        var sound = clip.Render();

        Assert.Equal(sound, clip.Render());
        AssertAudibleWithoutClipping(sound);
        Assert.True(Math.Abs(sound[0]) < 0.01 && Math.Abs(sound[^1]) < 0.01, $"{name} starts at {sound[0]} and ends at {sound[^1]}");
    }

    [Theory]
    [InlineData("bgm2", 60, 90)]
    [InlineData("bgm_chapter1", 60, 90)]
    [InlineData("bgm_chapter2", 60, 90)]
    [InlineData("bgm_tension", 30, 45)]
    public void Every_line_of_a_piece_repeats_in_whole_bars_over_a_loop_of_its_length(string name, double minSeconds, double maxSeconds)
    {
        var piece = Pieces.Get(name);
        Assert.Empty(piece.Problems());
        Assert.InRange(piece.Seconds, minSeconds, maxSeconds);
    }

    /// <summary>
    /// In the first row, "6," is nine semitones up less an octave, so -3, and the dash stretches it
    /// to 2 beats; each "_" halves a beat, giving starts 2 and 2.5 and a total of 3. A dot makes
    /// 1.5 beats, a bar line takes no time, and a 0 is a rest that moves the beat on without
    /// yielding a note.
    /// </summary>
    [Theory]
    [InlineData("6, - 1_ 2_", 3, new[] { 0.0, 2, 2.5 }, new[] { 2.0, 0.5, 0.5 }, new[] { -3, 0, 2 })]
    [InlineData("3-- 0 5.", 5.5, new[] { 0.0, 4 }, new[] { 3.0, 1.5 }, new[] { 4, 7 })]
    [InlineData("1' | b7 #4,__", 2.25, new[] { 0.0, 1, 2 }, new[] { 1.0, 1, 0.25 }, new[] { 12, 10, -6 })]
    [InlineData("0 - 2 -", 4, new[] { 2.0 }, new[] { 2.0 }, new[] { 2 })]
    public void Numbered_notation_reads_beats_lengths_and_pitches(string line, double beats, double[] starts, double[] lengths, int[] semitones)
    {
        var notes = Jianpu.Parse(line, 100, out var total);
        Assert.Equal(beats, total);
        Assert.Equal(starts, notes.Select(n => n.Beat));
        Assert.Equal(lengths, notes.Select(n => n.Beats));
        // Degree 1 is 100 Hz here, so twelve times the base-2 logarithm of the ratio gives
        // semitones; rounding absorbs floating-point error.
        Assert.Equal(semitones, notes.Select(n => (int)Math.Round(12 * Math.Log2(n.Freq / 100))));
    }

    [Fact]
    public void A_slide_starts_from_the_note_before()
    {
        var notes = Jianpu.Parse("3 ~5", 100);
        Assert.Null(notes[0].SlideFrom);
        Assert.Equal(notes[0].Freq, notes[1].SlideFrom);
    }

    /// <summary>
    /// Covers an unknown letter, a degree above 7, and a dash combined with an underscore in one
    /// token.
    /// </summary>
    [Theory]
    [InlineData("3 x")]
    [InlineData("8")]
    [InlineData("3-_")]
    public void A_token_that_is_not_a_note_is_refused(string line) =>
        Assert.Throws<FormatException>(() => Jianpu.Parse(line, 100));

    private static void AssertAudibleWithoutClipping(float[] s)
    {
        // Samples are widened to double before squaring to keep precision in the sum. Max and
        // Average throw on an empty array, so a clip without samples fails as well.
        double peak = s.Max(v => Math.Abs(v)), rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(peak < 0.9, $"peak {peak:F3} leaves no headroom");
        Assert.True(rms > 0.005, $"rms {rms:F4}: next to silent");
    }
}
