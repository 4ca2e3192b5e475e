using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Mutated copies of a shipped WAV click and an Ogg Vorbis tone: each loads (decoded whole, and
/// streamed) and reads to its end and from a seek, or is refused with a logged error naming it;
/// nothing throws out of the loader or a reader. The Ogg pages get their checksums fixed after
/// the mutation, so the damage reaches the Vorbis decoder instead of being skipped as a bad page.
/// </summary>
public sealed class AudioFileFuzzTests : IDisposable
{
    private const string Target = "audio";
    private static readonly string[] Seeds =
    [
        Path.Combine(FuzzRun.RepoRoot, "content", "Audio", "click.wav"),
        Path.Combine(FuzzRun.RepoRoot, "tests", "Engine.Tests", "Resources", "tone.ogg"),
    ];

    private readonly TempFolder _folder = new();

    public AudioFileFuzzTests() => Log.ConsoleEnabled = false;

    [Fact]
    public void Mutated_audio_files_play_to_their_end_or_are_refused()
    {
        var inputs = Seeds.Select(File.ReadAllBytes).ToArray();
        FuzzRun.Cases(Target, inputs, 1500, new Mutator("RIFF", "WAVE", "fmt ", "data", "OggS", "\u0001vorbis", "\u0005vorbis", "\u00ff\u00ff\u00ff\u007f"),
            (which, input) => Check(Path.GetExtension(Seeds[which]), which == 1 ? OggPages.FixChecksums(input) : input));
    }

    public static TheoryData<string> Regressions => FuzzRun.Regressions(Target);

    // Kept inputs carry the extension of the file they stand for; Ogg ones are kept before their checksums are fixed.
    [Theory]
    [MemberData(nameof(Regressions))]
    public void Kept_audio_files_that_once_failed(string file)
    {
        var extension = Path.GetExtension(file);
        FuzzRun.Regression(Target, file, input => Check(extension, extension == ".ogg" ? OggPages.FixChecksums(input) : input));
    }

    private void Check(string extension, byte[] input)
    {
        var store = new ResourceStore(_folder.Path);
        var file = Path.Combine(_folder.Path, "Audio", "fuzzed" + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        foreach (var other in AudioFiles.Extensions) File.Delete(Path.ChangeExtension(file, other)); // the store would find the last case's
        File.WriteAllBytes(file, input);
        using var log = new CapturingLogSink();

        var whole = store.Load<AudioClip>("Audio/fuzzed");
        if (whole == null) Assert.Contains(log.Errors, e => e.Contains("Audio/fuzzed", StringComparison.Ordinal));
        else ReadThrough(whole);

        if (AudioFiles.Load(file, streamLongerThan: 0f, out var error) is { } streamed) ReadThrough(streamed);
        else Assert.False(string.IsNullOrEmpty(error));
    }

    private static void ReadThrough(AudioClip clip)
    {
        Assert.True(clip.Channels > 0 && clip.Frequency > 0);
        _ = clip.ReadAllSamples();
        using var reader = clip.OpenReader();
        reader.Position = clip.FrameCount / 2;
        var block = new float[1000 * clip.Channels];
        for (var i = 0; i < 50 && reader.Read(block) > 0; i++) { }
        reader.Position = 0;
        reader.Read(block);
    }

    public void Dispose() => _folder.Dispose();
}

/// <summary>Recomputes the checksum of every Ogg page found in a byte string.</summary>
internal static class OggPages
{
    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(i =>
    {
        var r = (uint)i << 24;
        for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
        return r;
    }).ToArray();

    public static byte[] FixChecksums(byte[] data)
    {
        var bytes = (byte[])data.Clone();
        for (var at = 0; at + 27 <= bytes.Length; at++)
        {
            if (!bytes.AsSpan(at, 4).SequenceEqual("OggS"u8)) continue;
            var segments = bytes[at + 26];
            if (at + 27 + segments > bytes.Length) break;
            var length = 27 + segments;
            for (var i = 0; i < segments; i++) length += bytes[at + 27 + i];
            if (at + length > bytes.Length) break;
            bytes.AsSpan(at + 22, 4).Clear();
            var crc = 0u;
            foreach (var b in bytes.AsSpan(at, length)) crc = (crc << 8) ^ Table[(crc >> 24) ^ b];
            BitConverter.TryWriteBytes(bytes.AsSpan(at + 22, 4), crc);
            at += length - 1;
        }
        return bytes;
    }
}
