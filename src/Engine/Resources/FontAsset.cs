namespace Velmarsh.Engine.Resources;

/// <summary>
/// A font for text: either a font file's bytes (TrueType/OpenType), from which the renderer builds
/// its glyph cache, or one of the faces the host provides by name: <see cref="Text"/>, the face of
/// running text, and <see cref="Display"/>, the face of titles and chapter cards. A host without a
/// display face draws it with the text face. Templates name a host face as <c>"Font": "display"</c>.
/// </summary>
public sealed class FontAsset : Asset
{
    /// <summary>Name of the text face in templates.</summary>
    public const string TextFaceName = "text";

    /// <summary>Name of the display face in templates.</summary>
    public const string DisplayFaceName = "display";

    /// <summary>Creates a font asset from a font file.</summary>
    public FontAsset(byte[] data) => Data = data;

    private FontAsset(string face)
    {
        Data = Array.Empty<byte>();
        Face = face;
        Name = face;
    }

    /// <summary>The font file (empty for a host face).</summary>
    public byte[] Data { get; }

    /// <summary>The host face this stands for (<see cref="TextFaceName"/> or <see cref="DisplayFaceName"/>); none for a font file.</summary>
    public string? Face { get; }

    /// <summary>The host's text face (the same as no font).</summary>
    public static FontAsset Text { get; } = new(TextFaceName);

    /// <summary>The host's display face: titles, panel headings, chapter cards.</summary>
    public static FontAsset Display { get; } = new(DisplayFaceName);

    /// <summary>The names templates may give a host face by.</summary>
    public static IReadOnlyList<string> FaceNames { get; } = new[] { TextFaceName, DisplayFaceName };

    /// <summary>The host face named <paramref name="name"/> (as in <see cref="FaceNames"/>), or none.</summary>
    public static FontAsset? FromFaceName(string name) => name switch
    {
        TextFaceName => Text,
        DisplayFaceName => Display,
        _ => null,
    };

    /// <summary>Whether this is the host's display face.</summary>
    public bool IsDisplayFace => ReferenceEquals(this, Display);

    /// <inheritdoc />
    public override string ToString() => Face != null ? $"{nameof(FontAsset)}({Face} face)" : base.ToString();
}
