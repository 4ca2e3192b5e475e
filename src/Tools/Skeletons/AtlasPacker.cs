using System.Text.Json;
using System.Text.Json.Nodes;
using SkiaSharp;
using Velmarsh.Tools.Art;

namespace Velmarsh.Tools.Skeletons;

/// <summary>
/// Packs the parts of one skeleton into one image (so a skeleton draws from a single texture) and
/// writes "&lt;name&gt;.png" with its frame list "&lt;name&gt;.atlas.json". Parts go left to right in
/// rows; each is drawn by a callback into its own cell.
/// </summary>
public sealed class AtlasPacker(string name, int width)
{
    private const int Gap = 2; // transparent pixels between parts: no bleeding when scaled
    private readonly List<(string Name, int W, int H, Action<SKCanvas> Draw)> _parts = new();

    public AtlasPacker Part(string part, int w, int h, Action<SKCanvas> draw)
    {
        _parts.Add((part, w, h, draw));
        return this;
    }

    public void Write(ArtWriter art, string folder)
    {
        var cells = new List<(string Name, int X, int Y, int W, int H, Action<SKCanvas> Draw)>();
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (part, w, h, draw) in _parts)
        {
            if (x > 0 && x + w > width) { x = 0; y += rowHeight + Gap; rowHeight = 0; }
            cells.Add((part, x, y, w, h, draw));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        var height = y + rowHeight;
        art.Png(name, width, height, c =>
        {
            foreach (var cell in cells)
            {
                c.Save();
                c.ClipRect(new SKRect(cell.X, cell.Y, cell.X + cell.W, cell.Y + cell.H));
                c.Translate(cell.X, cell.Y);
                cell.Draw(c);
                c.Restore();
            }
        });
        var frames = new JsonObject();
        foreach (var cell in cells) frames[cell.Name] = new JsonObject { ["x"] = cell.X, ["y"] = cell.Y, ["w"] = cell.W, ["h"] = cell.H };
        var atlas = new JsonObject { ["image"] = name + ".png", ["frames"] = frames };
        File.WriteAllText(Path.Combine(folder, name + ".atlas.json"), atlas.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
