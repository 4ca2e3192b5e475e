using System.Globalization;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.Presentation;

/// <summary>
/// Numbers in sprite digits: drives the world text on its object, whose sprite sheet holds the
/// glyphs 0–9, +, -, k and % as sprites 0 to 13.
/// </summary>
public class TextNumberFont : Component
{
    /// <summary>The world text this component writes (added when the object has none).</summary>
    public WorldText Text => SceneObject.GetOrAddComponent<WorldText>();

    public void SetNumberText(string num) => Text.Value = GetNumberStr(num);

    /// <summary>Every character as its sprite tag, in order; characters without a glyph stay as they are.</summary>
    public string GetNumberStr(string numStr)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in numStr ?? "") sb.Append(GetNumberSprite(c));
        return sb.ToString();
    }

    private static string GetNumberSprite(char c)
    {
        var index = c switch
        {
            >= '0' and <= '9' => c - '0',
            '+' => 10,
            '-' => 11,
            'k' => 12,
            '%' => 13,
            _ => -1,
        };
        return index < 0 ? c.ToString() : string.Format(CultureInfo.InvariantCulture, "<sprite={0}>", index);
    }
}
