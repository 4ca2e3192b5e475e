using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.UI;

namespace Velmarsh.Game.UI;

/// <summary>An invisible touch area: an image that draws nothing but still takes pointer hits over its rectangle.</summary>
public class EmptyImage : Image
{
    protected override void Populate(DrawContext context) { }
}
