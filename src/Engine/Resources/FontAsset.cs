namespace Velmarsh.Engine.Resources;

/// <summary>A font file's bytes (TrueType/OpenType); the renderer builds its glyph cache from them.</summary>
public sealed class FontAsset : Asset
{
    /// <summary>Creates a font asset.</summary>
    public FontAsset(byte[] data) => Data = data;

    /// <summary>The font file.</summary>
    public byte[] Data { get; }
}
