using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Text;
using Velmarsh.Engine.UI;

namespace Velmarsh.Tools.Check;

/// <summary>How a text laid out in a box came out: the lines it needs, and the lines the box shows.</summary>
internal readonly record struct TextFit(int Needed, int Shown, bool TooWide, bool RunsBelow)
{
    public bool Fits => Needed <= Shown && !TooWide;
}

/// <summary>
/// A <see cref="Text"/> of a template, with its settings and the size of its rect, that lays a
/// text out as the component does (the same layout code, the same fonts).
/// </summary>
internal sealed class TextBox
{
    private readonly TextSettings _settings;
    private readonly bool _overflows;

    private TextBox(string what, string where, TextSettings settings, bool overflows)
    {
        What = what;
        Where = where;
        _settings = settings;
        _overflows = overflows;
    }

    /// <summary>What the box is ("the dialogue box").</summary>
    public string What { get; }

    /// <summary>Where it is set: template file, line and object path, size and font size.</summary>
    public string Where { get; }

    /// <summary>The box of the text component on the object at <paramref name="path"/>; null when there is none (the template check reports a broken reference).</summary>
    public static TextBox? Find(CheckContext context, TemplateTree tree, string? path, string what)
    {
        if (path == null || tree.Find(path) is not { } node || node.Component<Text>() is not { } text) return null;
        var size = node.Size;
        var font = Font(context, text);
        var settings = new TextSettings
        {
            Font = font,
            FontSize = text.Number(nameof(Text.FontSize)) ?? 32,
            Style = Enum.TryParse<FontStyle>(text.String(nameof(Text.FontStyle)), ignoreCase: true, out var style) ? style : FontStyle.Normal,
            Wrap = text.Bool(nameof(Text.Wrap)) ?? true,
            RichText = text.Bool(nameof(Text.RichText)) ?? true,
            LineSpacing = text.Number(nameof(Text.LineSpacing)) ?? 1f,
            Alignment = TextAnchor.UpperLeft,
            VerticalOverflow = VerticalOverflow.Overflow,
            Width = size.X,
            Height = size.Y,
        };
        var where = $"{tree.File}:{tree.LineOf(node, text)} {path}, {Number(size.X)} × {Number(size.Y)} at size {Number(settings.FontSize)}";
        var overflows = Enum.TryParse<VerticalOverflow>(text.String(nameof(Text.VerticalOverflow)), ignoreCase: true, out var overflow) && overflow == VerticalOverflow.Overflow;
        return new TextBox(what, where, settings, overflows);
    }

    // A host face by name ("display"), a font file, or none (the text face).
    private static FontAsset? Font(CheckContext context, TemplateComponent text)
    {
        if (text.String(nameof(Text.Font)) is { } face) return FontAsset.FromFaceName(face);
        if (text.AssetPath(nameof(Text.Font), "font") is not { } path) return null;
        using var _ = new LogCapture(); // a missing font is the template check's to report
        return context.Store.Load<FontAsset>(path);
    }

    /// <summary>Lays <paramref name="text"/> out in the box: how many lines it needs, how many lie inside the box (the component drops the others, or draws them below the box when it lets text overflow).</summary>
    public TextFit Fit(string text, ITextMeasurer measurer)
    {
        var layout = TextLayout.Layout(text, _settings, measurer);
        // the component keeps the lines whose bottom lies inside the box, and always the first
        var shown = 1;
        while (shown < layout.Lines.Count && layout.Lines[shown].Top + layout.Lines[shown].Height <= _settings.Height + 1e-3f) shown++;
        return new TextFit(layout.Lines.Count, Math.Min(shown, layout.Lines.Count), !_settings.Wrap && layout.Width > _settings.Width + 1e-3f, _overflows);
    }

    private static string Number(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
