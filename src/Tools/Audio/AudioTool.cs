using Velmarsh.Tools.Audio.Music;

namespace Velmarsh.Tools.Audio;

/// <summary>
/// <c>audio &lt;outDir&gt;</c>: synthesises the interface sounds (16-bit mono 44.1 kHz WAV), the story's
/// effects and the music loops (Ogg Vorbis through <see cref="OggEncoder"/>; WAV when there is no
/// encoder). Fixed seeds: the files are the same on every run. Each clip is reported with its
/// measurements, and the other format's file of the same name is removed so the game finds one.
/// </summary>
public sealed class AudioTool : ITool
{
    public enum Kind { Interface, Effect, Music }

    public sealed record Clip(string Name, Kind Kind, bool Loops, Func<float[]> Render);

    /// <summary>Every clip the tool writes, by the name scripts and tables use.</summary>
    public static IReadOnlyList<Clip> Clips { get; } =
    [
        new("click", Kind.Interface, false, Sounds.Click),
        new("confirm", Kind.Interface, false, Sounds.Confirm),
        new("page_turn", Kind.Interface, false, Sounds.PageTurn),
        new("footsteps_stone", Kind.Effect, false, Effects.FootstepsStone),
        new("door", Kind.Effect, false, Effects.Door),
        new("water_lap", Kind.Effect, false, Effects.WaterLap),
        new("lamp_light", Kind.Effect, false, Effects.LampLight),
        new("clock_tick", Kind.Effect, true, Effects.ClockTick),
        new("thunder", Kind.Effect, false, Effects.Thunder),
        new("heartbeat", Kind.Effect, false, Effects.Heartbeat),
        new("reveal", Kind.Effect, false, Effects.Reveal),
        .. Pieces.All.Select(p => new Clip(p.Name, Kind.Music, true, () => p.Render())),
    ];

    public string Name => "audio";
    public string Usage => "audio <outDir>    synthesise the game's sounds and music (content/Audio; OGG needs oggenc)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1) throw new UsageException("audio takes one argument: the output folder");
        var folder = args[0];
        Directory.CreateDirectory(folder);
        var encoder = OggEncoder.Find();
        if (encoder == null) output.WriteLine("oggenc not found (install vorbis-tools): writing music and effects as WAV instead of OGG");
        foreach (var clip in Clips)
        {
            var samples = clip.Render();
            bool ogg = encoder != null && clip.Kind != Kind.Interface;
            string wav = Path.Combine(folder, clip.Name + ".wav"), path = Path.Combine(folder, clip.Name + (ogg ? ".ogg" : ".wav"));
            if (ogg)
            {
                string temp = Path.Combine(folder, clip.Name + ".encoding.wav");
                WavWriter.Write(temp, samples);
                try { encoder!.Encode(temp, path, Synth.StableHash(clip.Name)); }
                finally { File.Delete(temp); }
                File.Delete(wav);
            }
            else
            {
                WavWriter.Write(wav, samples);
                File.Delete(Path.Combine(folder, clip.Name + ".ogg"));
            }
            output.WriteLine($"{Path.GetFileName(path),-22} {ClipStats.Of(samples, clip.Loops)} {new FileInfo(path).Length / 1024.0,8:F1} KiB");
        }
        return 0;
    }
}
