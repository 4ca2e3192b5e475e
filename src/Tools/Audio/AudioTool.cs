namespace Velmarsh.Tools.Audio;

/// <summary>
/// <c>audio &lt;outDir&gt;</c>: synthesises the interface sounds and the ambient music loop as
/// 16-bit mono 44.1 kHz WAVs. Fixed seeds: the files are the same on every run.
/// </summary>
public sealed class AudioTool : ITool
{
    public string Name => "audio";
    public string Usage => "audio <outDir>    synthesise the game's WAVs (content/Audio)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1) throw new UsageException("audio takes one argument: the output folder");
        Directory.CreateDirectory(args[0]);
        var sounds = new (string Name, float[] Samples)[]
        {
            ("click", Sounds.Click()),
            ("confirm", Sounds.Confirm()),
            ("page_turn", Sounds.PageTurn()),
            ("bgm2", Sounds.AmbientLoop()),
        };
        foreach (var (name, samples) in sounds)
        {
            string path = Path.Combine(args[0], name + ".wav");
            WavWriter.Write(path, samples);
            output.WriteLine($"{name + ".wav",-16} {samples.Length / Synth.Rate,6:F2} s {new FileInfo(path).Length / 1024.0,8:F1} KiB");
        }
        return 0;
    }
}
