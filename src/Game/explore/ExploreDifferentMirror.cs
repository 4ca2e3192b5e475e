using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Game.Explore;

/// <summary>
/// The second drawing of a difference spot, over the other version of the picture: it shows
/// whenever the spot's own image shows (a tap on it reaches the spot, its parent).
/// </summary>
public sealed class ExploreDifferentMirror : Component
{
    /// <summary>The spot's image whose colour this one follows.</summary>
    public Image? Source;

    private Image? _image;

    protected override void OnCreated() => _image = SceneObject.GetComponent<Image>();

    protected override void OnFrame()
    {
        if (_image != null && Source != null && _image.Color != Source.Color) _image.Color = Source.Color;
    }
}
