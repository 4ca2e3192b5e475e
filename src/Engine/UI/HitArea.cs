using Velmarsh.Engine.Rendering;

namespace Velmarsh.Engine.UI;

/// <summary>An invisible graphic: draws nothing but takes pointer hits over its rect.</summary>
public sealed class HitArea : Graphic
{
    /// <inheritdoc />
    protected internal override void Populate(DrawContext context) { }
}
