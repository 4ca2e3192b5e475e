namespace Velmarsh.Engine.Resources;

/// <summary>Sprites packed into one texture, found by name.</summary>
public sealed class SpriteAtlas : Asset
{
    private readonly Dictionary<string, Sprite> _sprites = new();

    /// <summary>Adds a sprite under its name.</summary>
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>The sprite with a name, or none.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>All sprites.</summary>
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;
}
