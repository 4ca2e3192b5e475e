namespace Velmarsh.Engine.UI;

/// <summary>
/// Sizes an element offers to layout groups. A negative value means "no opinion" (for flexible
/// sizes: does not grow).
/// </summary>
public interface ILayoutElement
{
    /// <summary>Smallest width.</summary>
    float MinWidth { get; }
    /// <summary>Width it would like.</summary>
    float PreferredWidth { get; }
    /// <summary>Share of extra width it takes (relative to siblings).</summary>
    float FlexibleWidth { get; }
    /// <summary>Smallest height.</summary>
    float MinHeight { get; }
    /// <summary>Height it would like.</summary>
    float PreferredHeight { get; }
    /// <summary>Share of extra height it takes.</summary>
    float FlexibleHeight { get; }
}
