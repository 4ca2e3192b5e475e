namespace Velmarsh.Engine.Resources;

/// <summary>A text file ("Jsons/TableConfig").</summary>
public sealed class TextAsset : Asset
{
    /// <summary>Creates a text asset.</summary>
    public TextAsset(string text, byte[]? bytes = null) { Text = text; Bytes = bytes ?? System.Text.Encoding.UTF8.GetBytes(text); }

    /// <summary>The text (UTF-8 decoded).</summary>
    public string Text { get; }

    /// <summary>The raw bytes.</summary>
    public byte[] Bytes { get; }
}
