using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Tweening;

/// <summary>Something with a colour that can be tweened (a UI graphic, a sprite renderer).</summary>
public interface IColorTarget
{
    /// <summary>The colour.</summary>
    Color Color { get; set; }
}
