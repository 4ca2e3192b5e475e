/*
 * Times a full UI frame: change one image and one text line, tick the host, then build the draw
 * list from its world. Setup creates the canvas, a grid of images and a column of text lines, and
 * keeps references to both so that the runs can alter them. The frame counter picks the targets
 * and supplies the new text, and the draw list object is reused between builds.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using UIText = Velmarsh.Engine.UI.Text;

namespace Velmarsh.Bench.UI;

/// <summary>
/// One frame of a 1080 × 1920 canvas with 300 sprite images and 40 lines of Chinese text in a
/// column: the headless update (one image recoloured and one line rewritten per frame, so layout
/// and text layout do real work) plus building the draw list.
/// </summary>
public sealed class CanvasFrameBench : IBenchmark
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();
    private readonly List<Image> _images = new();
    private readonly List<UIText> _lines = new();
    private int _frame;

    public string Name => "ui/frame-300-images-40-text-lines";

    private const string Line = "雾锁沼泽的夜里，<color=#940000>线索</color>藏在每一句证词之间第{0}行";

    public void Setup()
    {
        _host = new HeadlessHost();
        var canvasObj = new SceneObject("Canvas", rect: true);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var atlas = Texture.Solid(256, 256, Color.White);
        var panel = new Sprite(atlas, new Rect(0, 0, 64, 64), border: new Vector4(16, 16, 16, 16));
        var icon = new Sprite(atlas, new Rect(64, 0, 64, 64));
        for (var i = 0; i < 300; i++)
        {
            var rt = new SceneObject("img" + i, rect: true, parent: canvasObj.Transform).RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(90, 90);
            // Twelve columns of 90 fill the 1080 width. Image 299 lands in column 11, row 24, at
            // (990, 1824), so the grid of 25 rows ends at 1914, inside the 1920 height.
            rt.AnchoredPosition = new Vector2(i % 12 * 90, i / 12 * 76);
            var img = rt.SceneObject.AddComponent<Image>();
            // One image in three is sliced, so 100 images use the bordered sprite and 200 the
            // plain one. Both sprites come from the same texture.
            img.Sprite = i % 3 == 0 ? panel : icon;
            img.Type = i % 3 == 0 ? ImageType.Sliced : ImageType.Simple;
            _images.Add(img);
        }
        var column = new SceneObject("column", rect: true, parent: canvasObj.Transform).RectTransform!;
        column.Stretch();
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.SizeChildWidth = true;
        group.ExpandChildHeight = false;
        for (var i = 0; i < 40; i++)
        {
            var rt = new SceneObject("line" + i, rect: true, parent: column).RectTransform!;
            rt.SizeDelta = new Vector2(1080, 44);
            var t = rt.SceneObject.AddComponent<UIText>();
            t.FontSize = 36;
            t.Value = string.Format(Line, i);
            _lines.Add(t);
        }
        // The first frame and first build happen here so that the initial layout of all the
        // objects stays out of the timed runs.
        _host.StepFrame();
        DrawListBuilder.Build(_host.World, _list);
    }

    public void Run()
    {
        _frame++;
        // Odd frames set alpha 1 and even frames 0.5.
        _images[_frame % _images.Count].Color = new Color(1, 1, 1, 0.5f + (_frame & 1) * 0.5f);
        _lines[_frame % _lines.Count].Value = string.Format(Line, _frame);
        _host.Tick(1.0 / 60.0);
        DrawListBuilder.Build(_host.World, _list);
    }

    public int Iterations => 500;
}
