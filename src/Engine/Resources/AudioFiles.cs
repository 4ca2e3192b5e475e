namespace Velmarsh.Engine.Resources;

/// <summary>
/// The audio files of the content: "&lt;path&gt;.ogg" (Ogg Vorbis) or "&lt;path&gt;.wav". A clip longer
/// than <see cref="StreamLongerThan"/> (music) becomes a streamed clip that is decoded from the file
/// while it plays; shorter clips (effects, clicks) are decoded whole once.
/// </summary>
public static class AudioFiles
{
    // Enough for any header in front of the samples of the files we write and meet.
    private const int HeadBytes = 64 * 1024;

    /// <summary>Extensions of audio files, in the order the store looks for them.</summary>
    public static IReadOnlyList<string> Extensions => ExtensionArray;

    private static readonly string[] ExtensionArray = { ".ogg", ".wav" };

    /// <summary>Seconds above which a clip is streamed rather than decoded whole.</summary>
    public static float StreamLongerThan { get; set; } = 5f;

    /// <summary>Reads an audio file (by its extension); none with a reason when it cannot be read.</summary>
    public static AudioClip? Load(string file, out string? error) => Load(file, StreamLongerThan, out error);

    /// <summary>Reads an audio file, streaming it when it is longer than <paramref name="streamLongerThan"/> seconds.</summary>
    public static AudioClip? Load(string file, float streamLongerThan, out string? error)
    {
        if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            var seconds = VorbisDecoder.Duration(file);
            return seconds > streamLongerThan
                ? VorbisDecoder.Stream(file, out error)
                : VorbisDecoder.Decode(File.ReadAllBytes(file), out error);
        }
        var length = new FileInfo(file).Length;
        var head = new byte[(int)Math.Min(length, HeadBytes)];
        using (var stream = File.OpenRead(file)) stream.ReadExactly(head);
        if (WavDecoder.ReadLayout(head, length, out _) is { } layout && layout.FrameCount / (double)layout.Rate > streamLongerThan)
        {
            error = null;
            return AudioClip.Streamed(() => new WavStreamReader(file, layout), layout.Channels, layout.Rate, layout.FrameCount);
        }
        return WavDecoder.Decode(File.ReadAllBytes(file), out error);
    }
}
