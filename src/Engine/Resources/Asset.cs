namespace Velmarsh.Engine.Resources;

/// <summary>Base of everything loaded from content: a name and the path it came from.</summary>
public abstract class Asset
{
    /// <summary>Asset name (the file name without extension).</summary>
    public string Name { get; set; } = "";

    /// <summary>Content path it was loaded from ("Art/Panel"), or empty for assets made by code.</summary>
    public string Path { get; set; } = "";

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name}({Path})";
}
