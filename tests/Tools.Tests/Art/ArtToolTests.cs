/*
 * Checks the files the art tool writes, along with the tool's handling of a bad scale. DraftArt
 * runs the tool once, and xUnit shares that result among the tests of the class, which only read
 * from its folder and so can run in any order. Expected sizes and positions are given in full-size
 * pixels and reduced with DraftArt's scale before they are compared with the drawn files. The role
 * table in the repository's content decides which figures must exist.
 */
using System.Text.Json;
using SkiaSharp;
using Velmarsh.Tools.Art;

namespace Velmarsh.Tools.Tests.Art;

/// <summary>The art tool drawn once at a draft scale (an eighth) into a temporary folder.</summary>
public sealed class DraftArt : IDisposable
{
    /// <summary>
    /// Must stay equal to the scale text passed to the tool below, since expected sizes and
    /// positions are worked out from it.
    /// </summary>
    public const float Scale = 0.125f;
    private readonly TempFolder _folder = new();

    public DraftArt()
    {
        Output = new StringWriter();
        // The exit code is kept, not asserted, so a failed run is reported by a test and not as a
        // fixture error.
        ExitCode = ToolRegistry.Default.Run(new[] { "art", _folder.Path, "--scale", "0.125" }, Output, new StringWriter());
    }

    public int ExitCode { get; }
    public StringWriter Output { get; }
    public string this[string file] => _folder[file];
    /// <summary>
    /// Sizes are compared exactly, so this must round as the tool does. MathF.Round takes halves to
    /// the even number: 1350 gives 168.75 and so 169, while 420 gives 52.5 and so 52.
    /// </summary>
    public static int Scaled(int size) => Math.Max(1, (int)MathF.Round(size * Scale));
    public void Dispose() => _folder.Dispose();
}

public sealed class ArtToolTests(DraftArt art) : IClassFixture<DraftArt>
{
    private static readonly string[] Faces = { "", "_worried", "_angry", "_smile" };

    private static IEnumerable<string> RoleIds()
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Jsons", "RoleTable.json")));
        // ToList reads all ids before the using declaration disposes the document they come from.
        return table.RootElement.GetProperty("RoleArray").EnumerateArray().Select(r => r.GetProperty("Id").GetInt32().ToString()).ToList();
    }

    /// <summary>Every picture the story, the board and the start screen name: file, full size, and whether it is a sprite (with transparency).</summary>
    public static TheoryData<string, int, int, bool> Pictures()
    {
        var data = new TheoryData<string, int, int, bool>();
        // Each role adds five rows: one figure per face suffix, where the empty suffix is the
        // plain figure, and one role picture. A new role in the table is therefore tested without
        // a change here.
        foreach (var id in RoleIds())
        {
            foreach (var face in Faces) data.Add($"char_{id}{face}", 640, 1280, true);
            data.Add("role_" + id, 480, 480, false);
        }
        foreach (var alias in new[] { "detective", "lady", "elder" }) data.Add("char_" + alias, 640, 1280, true);
        foreach (var bg in new[] { "bg_title", "bg_street", "bg_street_day", "bg_study", "bg_ferry", "bg_teahouse", "bg_pharmacy", "bg_marsh_night", "bg_lamphut", "bg_townhall", "bg_board", "key_art", "ad_frame_1", "ad_frame_2", "ad_frame_3" })
            data.Add(bg, 1080, 1920, false);
        data.Add("diff_a", 1080, 1350, false);
        data.Add("diff_b", 1080, 1350, false);
        data.Add("photo_frame", 240, 288, true);
        data.Add("logo", 960, 420, true);
        data.Add("diff_ring", 160, 160, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_picture_is_written_at_its_size_sprites_with_transparency(string name, int w, int h, bool sprite)
    {
        // Checked first, so that a failed run shows up as its exit code and not as a missing
        // picture.
        Assert.Equal(0, art.ExitCode);
        string path = art[name + ".png"];
        Assert.True(File.Exists(path), name + ".png was not written");
        using var codec = SKCodec.Create(path);
        Assert.Equal((DraftArt.Scaled(w), DraftArt.Scaled(h)), (codec.Info.Width, codec.Info.Height));
        using var bitmap = SKBitmap.Decode(codec);
        if (sprite)
        {
            // The alpha type shows only that the file can hold transparency; the next check makes
            // sure some pixel is fully clear.
            Assert.NotEqual(SKAlphaType.Opaque, codec.Info.AlphaType);
            Assert.Contains(bitmap.Pixels, p => p.Alpha == 0);
        }
        else
            Assert.All(bitmap.Pixels, p => Assert.Equal(255, p.Alpha));
    }

    [Fact]
    public void The_figures_drawn_are_the_roles_of_the_role_table()
    {
        // Both sides are sorted, so order does not matter, but a missing, extra or repeated role
        // fails.
        Assert.Equal(RoleIds().Order(), CharacterArt.Roles.Select(r => r.Id).Order());
        Assert.All(CharacterArt.Aliases, a => Assert.Contains(a.Role, RoleIds()));
    }

    [Fact]
    public void The_photo_frame_window_is_clear_and_its_card_is_not()
    {
        using var frame = SKBitmap.Decode(art["photo_frame.png"]);
        var win = CaseWall.Window;
        Assert.Equal(0, frame.GetPixel(DraftArt.Scaled(win.MidX), DraftArt.Scaled(win.MidY)).Alpha);
        // 24 full-size pixels below the window are 3 draft pixels, enough to land on the card and
        // not on the window's edge.
        Assert.Equal(255, frame.GetPixel(DraftArt.Scaled(win.MidX), DraftArt.Scaled(win.Bottom + 24)).Alpha);
    }

    [Fact]
    public void The_difference_pictures_differ_inside_every_listed_spot_and_nowhere_else()
    {
        using var a = SKBitmap.Decode(art["diff_a.png"]);
        using var b = SKBitmap.Decode(art["diff_b.png"]);
        using var json = JsonDocument.Parse(File.ReadAllText(art["diff_spots.json"]));
        // Turns x, y, width and height into edges, scales them, and widens each side by 2 draft
        // pixels to allow for rounding and soft edges. A spot with x = 100 and w = 80 runs from 12
        // - 2 = 10 to 22 + 2 = 24, and as Contains leaves out the right edge, it covers columns 10
        // to 23.
        var spots = json.RootElement.GetProperty("spots").EnumerateArray()
            .Select(s => new SKRectI(s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                s.GetProperty("x").GetInt32() + s.GetProperty("w").GetInt32(), s.GetProperty("y").GetInt32() + s.GetProperty("h").GetInt32()))
            .Select(r => new SKRectI((int)(r.Left * DraftArt.Scale) - 2, (int)(r.Top * DraftArt.Scale) - 2, (int)(r.Right * DraftArt.Scale) + 2, (int)(r.Bottom * DraftArt.Scale) + 2))
            .ToList();
        Assert.Equal(5, spots.Count);

        var changed = new int[spots.Count];
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                if (a.GetPixel(x, y) == b.GetPixel(x, y)) continue;
                // Where widened spots overlap, the pixel counts for the first one in the list
                // only.
                int spot = spots.FindIndex(r => r.Contains(x, y));
                Assert.True(spot >= 0, $"the pictures differ at ({x}, {y}) (draft pixels), outside every listed spot");
                changed[spot]++;
            }
        Assert.All(changed, n => Assert.True(n > 0, "a listed spot shows no difference"));
    }

    /// <summary>
    /// Covers the excluded lower bound, a value above 1 and text that is not a number. The empty
    /// folder shows that the scale is rejected before any file is written there.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("1.5")]
    [InlineData("half")]
    public void A_scale_outside_zero_to_one_is_a_usage_error(string scale)
    {
        using var folder = new TempFolder();
        var error = new StringWriter();

        Assert.Equal(2, ToolRegistry.Default.Run(new[] { "art", folder.Path, "--scale", scale }, new StringWriter(), error));
        Assert.Contains("--scale", error.ToString());
        Assert.Empty(Directory.GetFiles(folder.Path));
    }
}
