/*
 * Checks how skeleton files are read: by path, by address, through a template, and when they are
 * faulty. The good cases share a small folder holding a skeleton, its atlas and image, and a
 * template that uses them. Faulty JSON is first given straight to the reader, which throws a
 * message naming file and place; a last test loads a faulty file through the content store, which
 * returns null and logs that message.
 */
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.Templates;
using static Velmarsh.Engine.Tests.Skeletons.SkeletonFixture;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.Skeletons;

public class SkeletonLoadingTests
{
    /// <summary>
    /// The attachment gives a sprite name and no width or height, so its size has to come from the
    /// sprite. The fade lasts half a second.
    /// </summary>
    private const string Glow = """
        {
          "atlas": "GlowParts",
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "halo", "bone": "root", "attachment": "halo", "blend": "additive",
                       "attachments": { "halo": { "sprite": "soft" } } } ],
          "animations": { "Fade_In": { "slots": { "halo": { "alpha": [ { "time": 0, "alpha": 0 }, { "time": 0.5, "alpha": 1 } ] } } } }
        }
        """;

    /// <summary>
    /// The skeleton names its atlas without folder or extension; the atlas lies beside it and names
    /// the image in turn. The image is 8 × 4 with only the left half opaque, and the frame "soft"
    /// cuts out that half.
    /// </summary>
    private static ContentFolder Content() => new ContentFolder()
        .Write("Skeletons/Glow.skeleton.json", Glow)
        .Write("Skeletons/GlowParts.png", TestMedia.Png(8, 4, (x, _) => (255, 255, 255, (byte)(x < 4 ? 255 : 0))))
        .Write("Skeletons/GlowParts.atlas.json", """{ "image": "GlowParts.png", "frames": { "soft": { "x": 0, "y": 0, "w": 4, "h": 4 } } }""")
        .Write("Templates/Glow.json", """
            { "rect": true, "components": [ { "type": "SkeletonGraphic", "fields": { "Data": { "skeleton": "Skeletons/Glow" }, "StartAnimation": "Fade_In" } } ] }
            """);

    [Fact]
    public void A_skeleton_file_loads_by_path_with_the_sprites_of_its_atlas()
    {
        using var content = Content();
        var data = content.Store.Load<SkeletonData>("Skeletons/Glow");
        Assert.NotNull(data);
        Assert.Equal("Glow", data.Name);
        var halo = data.Slots[0].FindAttachment("halo")!;
        Assert.Equal("soft", halo.Sprite.Name);
        // The width is that of the 4 pixel frame, not of the 8 pixel image.
        Assert.Equal(4, halo.Width);
        Assert.NotNull(data.FindAnimation("Fade_In"));
        // A missing file gives null rather than an exception.
        Assert.Null(content.Store.Load<SkeletonData>("Skeletons/Missing"));
    }

    [Fact]
    public void A_skeleton_file_loads_by_address_and_from_a_template()
    {
        // AddressableStore.Default is used below without being handed this folder, so the content
        // is made the default before anything loads.
        using var content = Content().AsDefault();
        using var host = new HeadlessHost();
        // The folder has no addresses.json, so the content path itself has to work as the address.
        var op = AddressableStore.Default.LoadAsync<SkeletonData>("Skeletons/Glow");
        Assert.True(host.PumpUntil(() => op.IsDone));
        Assert.Equal(AssetOperationStatus.Succeeded, op.Status);
        Assert.NotNull(op.Result?.FindAnimation("Fade_In"));

        var obj = content.Store.Load<ObjectTemplate>("Templates/Glow")!.Instantiate();
        // The template's start animation begins within this frame: 0.25 of its 0.5 seconds brings
        // the alpha to 0.5.
        host.StepFrame(0.25f);
        var g = obj.GetComponent<SkeletonGraphic>()!;
        Assert.Equal("Fade_In", g.AnimationState.GetCurrent(0)?.Animation.Name);
        Near(0.5f, g.Skeleton.Slots[0].Color.A);
    }

    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "leg" } ] }""", "$.bones[1].parent: no bone 'leg'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "arm" } ] }""", "$.slots[0].bone: no bone 'arm'")]
    [InlineData("""{ "bones": [ { "name": "root", "angle": 3 } ] }""", "$.bones[0].angle: unknown key 'angle'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "blend": "screen" } ] }""", "$.slots[0].blend: blend 'screen'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "a" } ] }""", "$.slots[0].attachment: slot 's' has no attachment 'a'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "Idle": { "bones": { "root": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "$.animations.Idle.bones.root.rotate[1].time: keyframe times must rise")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "Idle": { "bones": { "root": { "rotate": [ { "time": 0, "curve": "smooth" } ] } } } } }""", "$.animations.Idle.bones.root.rotate[0].curve: curve 'smooth'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "Idle": { "bones": { "root": { "rotate": [ { "time": 0, "curve": [0.2, 1e39, 0.8, 1] } ] } } } } }""", "$.animations.Idle.bones.root.rotate[0].curve: a curve is")]
    [InlineData("""{ "bones": [ { "name": "root", "x": 1e39 } ] }""", "$.bones[0].x: must be a number")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "animations": { "Idle": { "slots": { "eyes": { } } } } }""", "$.animations.Idle.slots.eyes: no slot 'eyes'")]
    [InlineData("{ \"bones\": [\n  { \"name\": \"root\" },\n  oops\n] }", "line 3: not valid JSON")]
    public void A_faulty_skeleton_file_is_refused_naming_the_file_and_the_place(string json, string expected)
    {
        // The fixture's Read supplies a sprite for every name, so a missing sprite cannot be
        // tested here and has its own test below. The value 1e39 is valid JSON but beyond the
        // range of a float, and must be refused as a number.
        var e = Assert.Throws<FormatException>(() => Read(json));
        Assert.StartsWith("Test.skeleton.json: ", e.Message);
        // The place is a JSON path such as $.bones[1].parent, or a line number when the text
        // cannot be parsed at all. Only the start of the reason is compared.
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_faulty_skeleton_file_loads_as_none_and_the_log_names_it()
    {
        // There is no atlas in this folder, so the sprite name cannot be found. The store turns
        // the reader's exception into null and an error whose text carries the file's path within
        // the folder.
        using var content = new ContentFolder().Write("Skeletons/Bad.skeleton.json", """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachments": { "a": { "sprite": "nothing" } } } ] }""");
        using var log = new Diagnostics.CapturingLogSink();
        Assert.Null(content.Store.Load<SkeletonData>("Skeletons/Bad"));
        Assert.Contains(log.Errors, e => e.Contains("Skeletons/Bad.skeleton.json: $.slots[0].attachments.a.sprite: no sprite 'nothing' beside the file"));
    }
}
