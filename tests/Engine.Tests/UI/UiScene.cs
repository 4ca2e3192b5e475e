/*
 * Builds the canvases, rects, images and textures that the UI tests lay out, and compares the
 * results within a tolerance. Image goes through Box and Box through Rect, so anchoring is set in
 * one place. Tests import the class statically, which is why Rect(...) calls the builder while new
 * Rect(...) creates the value type.
 */
using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
internal static class UiScene
{
    /// <summary>
    /// The scaler is optional; a test that wants to change it fetches it from the canvas's scene
    /// object.
    /// </summary>
    public static Canvas RootCanvas(string name = "Canvas", int order = 0, bool scaler = true)
    {
        var obj = new SceneObject(name, rect: true);
        var c = obj.AddComponent<Canvas>();
        c.SortingOrder = order;
        if (scaler) obj.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>A rect child with explicit anchors, pivot, size delta and anchored position.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 pos)
    {
        var rt = new SceneObject(name, rect: true, parent: parent).RectTransform!;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot; rt.SizeDelta = sizeDelta; rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A rect at (x, y, w, h) from its parent's lower-left corner.</summary>
    public static RectTransform Box(Transform parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));

    /// <summary>
    /// Color and sprite are nullable so they can be left out: a missing color becomes white, and a
    /// missing sprite is assigned as null.
    /// </summary>
    public static Image Image(Transform parent, string name, float x, float y, float w, float h, Color? color = null, Sprite? sprite = null)
    {
        var img = Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>Texture from an alpha map: rows top to bottom, '#' opaque, '.' transparent.</summary>
    public static Texture AlphaTexture(params string[] rows)
    {
        // The first row sets the width, so at least one row is required. A shorter later row
        // throws, and extra characters in a longer one are ignored.
        int h = rows.Length, w = rows[0].Length;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Four bytes per pixel, row after row: in a map 3 wide, x = 2, y = 1 starts at byte (3
            // + 2) × 4 = 20.
            var i = (y * w + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // Any character other than '#' counts as transparent; the color stays white either
            // way.
            px[i + 3] = rows[y][x] == '#' ? (byte)255 : (byte)0;
        }
        return new Texture(w, h, px);
    }

    public static List<DrawItem> Quads(DrawList list) => list.Items.Where(i => i.Kind == DrawItemKind.Quad).ToList();

    /// <summary>
    /// A difference equal to eps passes, and NaN fails because its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float eps = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Applies eps to position and size separately, so a far edge may differ by up to twice eps.
    /// </summary>
    public static void Near(Rect expected, Rect actual, float eps = 0.01f)
    {
        var ok = MathF.Abs(expected.X - actual.X) <= eps && MathF.Abs(expected.Y - actual.Y) <= eps &&
                 MathF.Abs(expected.Width - actual.Width) <= eps && MathF.Abs(expected.Height - actual.Height) <= eps;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
