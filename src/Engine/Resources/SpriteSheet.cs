using Velmarsh.Engine.Assets;

namespace Velmarsh.Engine.Resources;

/// <summary>
/// Numbered sprites cut from one texture, used for inline sprites in text ("&lt;sprite=3&gt;").
/// Loaded from "&lt;path&gt;.json" ({"image", "frames": [{"index", "name", "x", "y", "w", "h"}]}).
/// </summary>
public sealed class SpriteSheet : Asset
{
    private readonly SortedDictionary<int, Sprite> _byIndex = new();
    private readonly Dictionary<string, int> _indexByName = new();

    /// <summary>Creates a sheet over a texture.</summary>
    public SpriteSheet(Texture texture) => Texture = texture;

    /// <summary>The texture the sprites are cut from.</summary>
    public Texture Texture { get; }

    /// <summary>Adds a sprite under an index (and its name).</summary>
    public void Add(int index, Sprite sprite)
    {
        _byIndex[index] = sprite;
        if (sprite.Name.Length > 0) _indexByName[sprite.Name] = index;
    }

    /// <summary>The sprite with an index, or none.</summary>
    public Sprite? Get(int index) => _byIndex.GetValueOrDefault(index);

    /// <summary>The sprite with a name, or none.</summary>
    public Sprite? Get(string name) => _indexByName.TryGetValue(name, out var i) ? _byIndex[i] : null;

    /// <summary>Index of a named sprite, or -1.</summary>
    public int IndexOf(string name) => _indexByName.GetValueOrDefault(name, -1);

    /// <summary>Number of sprites.</summary>
    public int Count => _byIndex.Count;

    /// <summary>Sprites by ascending index.</summary>
    public IEnumerable<KeyValuePair<int, Sprite>> Sprites => _byIndex;
}
