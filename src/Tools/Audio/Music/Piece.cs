using System.Globalization;

namespace Velmarsh.Tools.Audio.Music;

/// <summary>A line of notes on one instrument; a line shorter than the piece repeats.</summary>
/// <param name="Octave">Octaves above (or below) the piece's key.</param>
/// <param name="Send">How much of the line goes to the room.</param>
public sealed record Layer(IInstrument Instrument, string Line, float Level, float Send = 0.35f, int Octave = 0);

/// <summary>A held tone under the piece that swells <paramref name="Swells"/> times a loop.</summary>
public sealed record Drone(double Freq, float Level, int Swells = 1);

/// <summary>Filtered noise under the piece (wind over the marsh, rain): band-pass around <paramref name="Cutoff"/> that wanders by <paramref name="Wander"/>.</summary>
public sealed record NoiseBed(float Level, float Cutoff, float Wander, float Q = 0.8f, int Seed = 31);

/// <summary>
/// A piece of music that loops without a seam. Every sound is added into one buffer of the loop's
/// length, wrapping at its end, so a note still ringing at the end rings on at the start; held tones
/// complete whole cycles in a loop; the room and the noise filters run over the buffer in steady state.
/// </summary>
public sealed class Piece
{
    public const int BeatsPerBar = 4;

    public required string Name { get; init; }
    public required double Tempo { get; init; }
    /// <summary>The pitch of "1" in the piece's lines.</summary>
    public required double KeyHz { get; init; }
    public required int Bars { get; init; }
    public IReadOnlyList<Layer> Layers { get; init; } = [];
    public IReadOnlyList<Drone> Drones { get; init; } = [];
    public IReadOnlyList<NoiseBed> Noise { get; init; } = [];
    public float RoomMix { get; init; } = 0.9f;
    public float Rms { get; init; } = 0.12f;

    public const float Peak = 0.7f;

    public double Beats => Bars * BeatsPerBar;
    public double Seconds => Beats * 60 / Tempo;

    /// <summary>Lines that would not repeat in whole bars within the loop (a note too many or too few).</summary>
    public IEnumerable<string> Problems()
    {
        for (int l = 0; l < Layers.Count; l++)
        {
            Jianpu.Parse(Layers[l].Line, KeyHz, out var beats);
            if (beats <= 0 || beats % BeatsPerBar != 0 || Beats % beats != 0)
                yield return string.Create(CultureInfo.InvariantCulture, $"{Name} line {l + 1}: {beats} beats do not repeat in whole bars over {Beats}");
        }
    }

    /// <summary>The loop's samples; <paramref name="beats"/> cuts it short (every line then stops there and wraps).</summary>
    public float[] Render(double? beats = null)
    {
        double loopBeats = beats ?? Beats, beatSeconds = 60 / Tempo;
        var dry = new float[(int)Math.Round(loopBeats * beatSeconds * Synth.Rate)];
        var send = new float[dry.Length];
        for (int l = 0; l < Layers.Count; l++)
        {
            var layer = Layers[l];
            var notes = Jianpu.Parse(layer.Line, KeyHz * Math.Pow(2, layer.Octave), out var lineBeats);
            var rendered = new Dictionary<(double, double, double?), float[]>();
            for (double from = 0; from < loopBeats; from += lineBeats)
                foreach (var note in notes)
                {
                    double at = from + note.Beat;
                    if (at >= loopBeats) break;
                    var key = (note.Freq, note.Beats, note.SlideFrom);
                    if (!rendered.TryGetValue(key, out var sound))
                        rendered[key] = sound = layer.Instrument.Play(note.Freq, note.Beats * beatSeconds, note.SlideFrom, Seed(l, rendered.Count));
                    int start = (int)Math.Round(at * beatSeconds * Synth.Rate);
                    Synth.AddLooped(dry, start, sound, layer.Level);
                    Synth.AddLooped(send, start, sound, layer.Level * layer.Send);
                }
        }
        foreach (var drone in Drones) AddDrone(dry, send, drone);
        foreach (var bed in Noise) AddNoise(dry, send, bed);
        var wet = new Reverb().Loop(send);
        for (int i = 0; i < dry.Length; i++) dry[i] += wet[i] * RoomMix;
        float mean = dry.Average(); // a loop's offset is its mean: taking it out keeps the seam
        for (int i = 0; i < dry.Length; i++) dry[i] -= mean;
        Synth.Level(dry, Rms, Peak);
        return dry;
    }

    private int Seed(int layer, int note) => Synth.StableHash(Name) + layer * 1009 + note;

    private static void AddDrone(float[] dry, float[] send, Drone drone)
    {
        int n = dry.Length;
        long cycles = Math.Max(1, (long)Math.Round(drone.Freq * n / Synth.Rate)); // whole cycles per loop
        for (int i = 0; i < n; i++)
        {
            double swell = 0.72 + 0.28 * Math.Sin(Math.Tau * drone.Swells * i / n + drone.Freq);
            double v = Math.Sin(Math.Tau * (cycles * i % n) / n) + 0.18 * Math.Sin(2 * Math.Tau * (cycles * i % n) / n);
            float s = (float)(v * swell * drone.Level);
            dry[i] += s;
            send[i] += s * 0.3f;
        }
    }

    private static void AddNoise(float[] dry, float[] send, NoiseBed bed)
    {
        int n = dry.Length;
        var noise = Synth.Noise(n, bed.Seed);
        var filter = new StateVariableFilter(bed.Q);
        for (int pass = 0; pass < 2; pass++) // the first pass settles the filter on the loop
            for (int i = 0; i < n; i++)
            {
                double u = i / (double)n;
                float cutoff = (float)(bed.Cutoff * (1 + bed.Wander * (0.7 * Math.Sin(Math.Tau * u) + 0.3 * Math.Sin(Math.Tau * 3 * u + 1))));
                float v = filter.Step(noise[i], cutoff).Band * bed.Level * (float)(0.7 + 0.3 * Math.Sin(Math.Tau * 2 * u + 1.3));
                if (pass == 0) continue;
                dry[i] += v;
                send[i] += v * 0.5f;
            }
    }
}
