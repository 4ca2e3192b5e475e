/*
 * Renders five mock game screens side by side onto one bitmap and saves it as a PNG. Run stores
 * the art folder and typeface in fields, then calls the screen methods in turn, each drawing in
 * its own 1080 × 1920 coordinates while Run's transform shrinks and places the result. The screens
 * hold only layout numbers and pass their drawing to Image, Sliced and Text, which read the two
 * fields, so Run has to set those first. Within a screen, the order of calls is the stacking
 * order. A missing picture throws, and nothing is written.
 */
using SkiaSharp;
using static Velmarsh.Tools.Art.Palette;

namespace Velmarsh.Tools.Art;

/// <summary>
/// <c>art-preview &lt;artDir&gt; &lt;out.png&gt;</c>: lays the drawn art out as five mock screens
/// (title menu, a story scene with HUD and dialogue, the case wall, find-the-difference, a save
/// confirmation) at half size, to judge the look as a player would before the real templates exist.
/// </summary>
public sealed class PreviewTool : ITool
{
    public string Name => "art-preview";
    public string Usage => "art-preview <artDir> <out.png>   mock screens from the drawn art";

    /// <summary>
    /// Set from the first argument before a screen is drawn; Load and Sliced build their file paths
    /// from it.
    /// </summary>
    private string _dir = "";
    /// <summary>
    /// Null when Lettering offers no face; Text then draws nothing, and the sheet still comes out
    /// with its pictures.
    /// </summary>
    private SKTypeface? _face;

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 2) throw new UsageException("art-preview takes the art folder and the output file");
        _dir = args[0];
        _face = Lettering.Face;
        var screens = new Action<SKCanvas>[] { TitleScreen, StoryScreen, BoardScreen, DifferenceScreen, ConfirmScreen };
        // Five screens of 540 with six gaps of 16 give a width of 2796; one screen of 960 with a
        // margin above and below gives a height of 992.
        using var sheet = ArtWriter.NewBitmap(screens.Length * 540 + (screens.Length + 1) * 16, 960 + 32);
        using (var c = new SKCanvas(sheet))
        {
            c.Clear(InkDeep);
            for (int i = 0; i < screens.Length; i++)
            {
                c.Save();
                // Translate comes before Scale, so the offset is in sheet pixels: screen 2 starts
                // at 16 + 2 × 556 = 1128. In the other order the offset would be halved too.
                c.Translate(16 + i * (540 + 16), 16);
                c.Scale(0.5f);
                // The clip is given in unscaled screen units and cuts off art that overhangs, such
                // as the story characters; Restore lifts it again before the next screen.
                c.ClipRect(new SKRect(0, 0, 1080, 1920));
                screens[i](c);
                c.Restore();
            }
        }
        // Encoding follows the canvas's disposal, and the output file is created only after that,
        // so a failure while drawing leaves an existing file untouched.
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        using (var file = File.Create(args[1])) data.SaveTo(file);
        output.WriteLine($"wrote {args[1]}");
        return 0;
    }

    private void TitleScreen(SKCanvas c)
    {
        Image(c, "key_art", new SKRect(0, 0, 1080, 1920));
        Image(c, "logo", new SKRect(60, 360, 1020, 780));
        string[] labels = { "开始游戏", "继续游戏", "退出游戏" };
        for (int i = 0; i < 3; i++)
        {
            // Buttons 128 high at a step of 160 leave gaps of 32: the tops are at 1180, 1340 and
            // 1500.
            var r = new SKRect(240, 1180 + i * 160, 840, 1180 + i * 160 + 128);
            Sliced(c, i == 0 ? "button_primary" : "button_secondary", r);
            Text(c, labels[i], r.MidX, r.MidY + 16, 44, i == 0 ? Ink : Paper, center: true);
        }
    }

    private void StoryScreen(SKCanvas c)
    {
        Image(c, "bg_teahouse", new SKRect(0, 0, 1080, 1920));
        // Characters stand on the dialogue box's top edge (y 1408), centred at x 300 and 780.
        Image(c, "char_20005_worried", new SKRect(300 - 320, 1408 - 1280, 300 + 320, 1408));
        // Each character is 640 wide, so this one ends at x 1100 and the other starts at -20;
        // Run's clip trims the 20 pixels that overhang on either side.
        Image(c, "char_20002_smile", new SKRect(780 - 320, 1408 - 1280, 780 + 320, 1408));
        var box = new SKRect(48, 1920 - 72 - 440, 1032, 1920 - 72);
        Sliced(c, "dialogue_box", box);
        Text(c, "顾兰心", box.Left + 56, box.Top + 24 + 52, 44, Brass);
        Text(c, "刘小姐，雾夜里的渡口，可不止一盏灯。", box.Left + 56, box.Top + 72 + 100, 40, Paper);
        Text(c, "那晚熄掉的，<red>是守灯人的那一盏</red>。", box.Left + 56, box.Top + 72 + 160, 40, Paper);
        string[] icons = { "icon_settings", "icon_backlog", "icon_file" };
        for (int i = 0; i < icons.Length; i++)
        {
            // Counts leftwards from the right margin: the right edges are 1032, 888 and 744, each
            // button being 120 wide with a gap of 24.
            float right = 1080 - 48 - i * (120 + 24);
            var r = new SKRect(right - 120, 96, right, 216);
            Image(c, "button_round", r);
            Image(c, icons[i], new SKRect(r.MidX - 36, r.MidY - 36, r.MidX + 36, r.MidY + 36));
        }
        Image(c, "icon_courage", new SKRect(48, 112, 136, 200));
        Text(c, "3", 152, 172, 44, Brass);
        var toggle = new SKRect(1080 - 72 - 224, box.Top - 16 - 80, 1080 - 72, box.Top - 16);
        Sliced(c, "tip", toggle);
        Image(c, "icon_auto", new SKRect(toggle.Left + 24, toggle.MidY - 28, toggle.Left + 80, toggle.MidY + 28));
        Text(c, "手动", toggle.Left + 100, toggle.MidY + 10, 28, PaperDim);
    }

    private void BoardScreen(SKCanvas c)
    {
        Image(c, "bg_board", new SKRect(0, 0, 1080, 1920));
        Text(c, "逻辑树", 540, 120 + 56, 56, Paper, center: true);
        // Spots with an empty role are dropped here and in the photo loop. The roles that remain
        // must be unique, or ToDictionary throws, and each role named by a thread below must be
        // among them.
        var at = CaseWall.Spots.Where(s => s.Role != "").ToDictionary(s => s.Role, s => new SKPoint(s.X, s.Y));
        using (var line = Draw.Stroke(Blood.WithAlpha(0.85f), 6))
            foreach (var (from, to, bend) in new[] { ("20008", "20005", 0f), ("20007", "20006", 0f), ("20004", "20005", 0f), ("20005", "20006", -120f), ("20005", "20006", 0f), ("20005", "20006", 120f) })
            {
                using var path = new SKPath();
                path.MoveTo(at[from]);
                // A quadratic curve reaches only half of its control point's offset, hence bend *
                // 2: a bend of -120 puts the control point 240 above the middle and the thread 120
                // above it. The three bends keep the threads between 20005 and 20006 apart.
                path.QuadTo((at[from].X + at[to].X) / 2, (at[from].Y + at[to].Y) / 2 + bend * 2, at[to].X, at[to].Y);
                c.DrawPath(path, line);
            }
        // Photos are painted after the threads, so the thread ends, which run to the centre of
        // each spot, disappear beneath them.
        foreach (var (role, x, y) in CaseWall.Spots)
        {
            if (role == "") continue;
            var frame = new SKRect(x - CaseWall.FrameW / 2f, y - CaseWall.FrameH / 2f, x + CaseWall.FrameW / 2f, y + CaseWall.FrameH / 2f);
            var win = CaseWall.Window;
            // The window is measured from the frame's top left corner. The portrait goes down
            // first, so the frame covers its edges.
            Image(c, "role_" + role, new SKRect(frame.Left + win.Left, frame.Top + win.Top, frame.Left + win.Right, frame.Top + win.Bottom));
            Image(c, "photo_frame", frame);
        }
        foreach (var (x, y, text) in new[] { (230f, 580f, "？"), (850f, 580f, "安神散"), (540f, 660f, "受托调查"), (540f, 780f, "？"), (540f, 900f, "？"), (230f, 970f, "？"), (380f, 1610f, "镇长"), (700f, 1610f, "？") })
        {
            var card = new SKRect(x - 140, y - 48, x + 140, y + 48);
            Sliced(c, "keyword_card", card);
            Text(c, text, card.MidX, card.MidY + 12, 34, text == "？" ? PaperDim : SepiaInk, center: true);
        }
        var back = new SKRect(340, 1920 - 96 - 112, 740, 1920 - 96);
        Sliced(c, "button_secondary", back);
        Text(c, "返回", back.MidX, back.MidY + 16, 44, Paper, center: true);
    }

    private void DifferenceScreen(SKCanvas c)
    {
        Image(c, "bg_lamphut", new SKRect(0, 0, 1080, 1920));
        using (var scrim = Draw.Fill(SKColors.Black.WithAlpha(0.5f))) c.DrawRect(0, 0, 1080, 1920, scrim);
        // The pair stacked, each 608 × 760, 16 apart, framed in brass-dark; one spot found.
        var top = new SKRect(236, 160, 844, 920);
        var bottom = new SKRect(236, 936, 844, 1696);
        Image(c, "diff_a", top);
        Image(c, "diff_b", bottom);
        using (var frame = Draw.Stroke(BrassDark, 2)) { c.DrawRect(top, frame); c.DrawRect(bottom, frame); }
        var spot = DifferenceArt.Spots[3].Rect;
        // Scales a spot from picture units to the 608 wide copy. The same factor serves both axes,
        // so the pictures must have the proportions 608 to 760, or the rings drift vertically.
        float k = top.Width / DifferenceArt.W;
        foreach (var r in new[] { top, bottom })
            Image(c, "diff_ring", new SKRect(r.Left + spot.MidX * k - 40, r.Top + spot.MidY * k - 40, r.Left + spot.MidX * k + 40, r.Top + spot.MidY * k + 40));
        Image(c, "button_round", new SKRect(1080 - 48 - 144, 1920 - 72 - 144, 1080 - 48, 1920 - 72));
        Image(c, "icon_courage", new SKRect(1080 - 48 - 108, 1920 - 72 - 120, 1080 - 48 - 36, 1920 - 72 - 48));
    }

    private void ConfirmScreen(SKCanvas c)
    {
        Image(c, "bg_street", new SKRect(0, 0, 1080, 1920));
        using (var scrim = Draw.Fill(SKColors.Black.WithAlpha(0.6f))) c.DrawRect(0, 0, 1080, 1920, scrim);
        var panel = new SKRect(120, 700, 960, 1220);
        // The shadow reaches 32 beyond the panel on each side and is shifted 12 down, so more of
        // it shows below. It has to be painted before the panel.
        Sliced(c, "shadow", new SKRect(panel.Left - 32, panel.Top - 32 + 12, panel.Right + 32, panel.Bottom + 32 + 12));
        Sliced(c, "paper_panel", panel);
        Text(c, "是否覆盖当前存档？", panel.MidX, panel.Top + 40 + 100, 40, SepiaInk, center: true);
        Text(c, "被覆盖的存档将<red>无法恢复</red>", panel.MidX, panel.Top + 40 + 160, 40, SepiaInk, center: true);
        var cancel = new SKRect(panel.Left + 48, panel.Bottom - 40 - 112, panel.Left + 48 + 352, panel.Bottom - 40);
        var ok = new SKRect(panel.Right - 48 - 352, cancel.Top, panel.Right - 48, cancel.Bottom);
        Sliced(c, "button_secondary", cancel);
        Text(c, "取消", cancel.MidX, cancel.MidY + 16, 44, Paper, center: true);
        // Modulate multiplies the channels, so red keeps about 70 percent and green and blue about
        // 23 percent: the primary button turns red without needing art of its own.
        using (var danger = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0xB3, 0x3A, 0x3A), SKBlendMode.Modulate) })
            Sliced(c, "button_primary", ok, danger);
        Text(c, "确定", ok.MidX, ok.MidY + 16, 44, Paper, center: true);
        var tip = new SKRect(300, 420, 780, 516);
        Sliced(c, "tip", tip);
        Text(c, "还未获得关键字", tip.MidX, tip.MidY + 13, 36, Paper, center: true);
        var card = new SKRect(400, 1400, 680, 1496);
        Sliced(c, "keyword_card", card);
        Text(c, "旧怀表", card.MidX + 8, card.MidY + 12, 34, SepiaInk, center: true);
    }

    /// <summary>
    /// Decodes the file anew at each call and hands ownership to the caller, which must dispose the
    /// image. A null result becomes an exception naming the file.
    /// </summary>
    private SKImage Load(string name) => SKImage.FromEncodedData(Path.Combine(_dir, name + ".png"))
        ?? throw new FileNotFoundException($"{name}.png is missing in {_dir}");

    private void Image(SKCanvas c, string name, SKRect dest)
    {
        using var image = Load(name);
        Draw.Image(c, image, dest);
    }

    /// <summary>
    /// Needs name.slice.json beside name.png. The corners keep their pixel size while the middle
    /// stretches to fill dest; an optional paint can recolour the result.
    /// </summary>
    private void Sliced(SKCanvas c, string name, SKRect dest, SKPaint? paint = null)
    {
        using var image = Load(name);
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, name + ".slice.json"))).RootElement;
        // The four numbers are insets from their own edges, so right and bottom are subtracted: a
        // width of 100 with left 20 and right 30 gives a centre from 20 to 70.
        var center = new SKRectI(json.GetProperty("left").GetInt32(), json.GetProperty("top").GetInt32(),
            image.Width - json.GetProperty("right").GetInt32(), image.Height - json.GetProperty("bottom").GetInt32());
        c.DrawImageNinePatch(image, center, dest, SKFilterMode.Linear, paint);
    }

    /// <summary>Draws a line of text; the part inside &lt;red&gt;…&lt;/red&gt; is blood red on paper, ember on dark.</summary>
    private void Text(SKCanvas c, string text, float x, float baseline, float size, SKColor color, bool center = false)
    {
        if (_face == null) return;
        // The CJK fallback face may have no Latin digits; plain ASCII uses the Latin face.
        using var font = new SKFont(text.All(char.IsAscii) ? Lettering.Latin ?? _face : _face, size);
        // Splitting leaves the emphasised text at odd indexes. A tag at the very start or end
        // yields an empty part, which keeps the parity right, but tags have to come in pairs.
        var parts = text.Split(new[] { "<red>", "</red>" }, StringSplitOptions.None);
        // Measured without the tags and before drawing, because a centred line needs its full
        // width to find where it starts.
        float width = parts.Sum(p => font.MeasureText(p));
        float cursor = center ? x - width / 2 : x;
        for (int i = 0; i < parts.Length; i++)
        {
            // The text colour stands in for the background: red below 0x80 is taken as dark ink on
            // paper and gets Blood, a lighter colour gets Ember.
            var emphasis = color.Red < 0x80 ? Blood : Ember;
            using var paint = Draw.Fill(i % 2 == 1 ? emphasis : color);
            c.DrawText(parts[i], cursor, baseline, font, paint);
            cursor += font.MeasureText(parts[i]);
        }
    }
}
