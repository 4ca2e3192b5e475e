namespace Velmarsh.Engine.UI;

/// <summary>Space kept free inside a layout group's rect.</summary>
public sealed record RectOffset(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    /// <summary>Left + right.</summary>
    public int Horizontal => Left + Right;
    /// <summary>Top + bottom.</summary>
    public int Vertical => Top + Bottom;
}
