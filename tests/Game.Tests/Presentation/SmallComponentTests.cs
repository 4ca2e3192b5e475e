/*
 * Covers small presentation components on a headless host: digits written as sprite tags, a pop-in
 * tween and the phone's vibration call. A second class checks the sprite sheet that the tags
 * index. Components are added to bare scene objects, and frames are stepped where their start-up
 * or timing matters.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Presentation;
using Velmarsh.Sdk.Android;

namespace Velmarsh.Game.Tests.Presentation;

public class SmallComponentTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        // The bridge is static, so the double set by the vibrate test must not remain for later
        // tests.
        AndroidBridge.Current = null!;
        _host.Dispose();
    }

    /// <summary>
    /// Digits map to the sprite of the same number, then '+' is 10, '-' 11, 'k' 12 and '%' 13. So
    /// "-5%" gives 11, 5, 13, while the 'a' of "a1" passes through.
    /// </summary>
    [Theory]
    [InlineData("+12k", "<sprite=10><sprite=1><sprite=2><sprite=12>")]
    [InlineData("-5%", "<sprite=11><sprite=5><sprite=13>")]
    [InlineData("a1", "a<sprite=1>")]
    [InlineData("9070", "<sprite=9><sprite=0><sprite=7><sprite=0>")]
    [InlineData("", "")]
    public void Numbers_become_sprite_tags_and_other_characters_stay(string input, string expected)
    {
        var font = new SceneObject("num").AddComponent<TextNumberFont>();
        Assert.Equal(expected, font.GetNumberStr(input));
        font.SetNumberText(input);
        // The test never adds a WorldText itself, so the font component must see to it that one is
        // on its object.
        Assert.Equal(expected, font.SceneObject.GetComponent<WorldText>()!.Value);
    }

    [Fact]
    public void A_square_tween_hides_at_first_run_pops_in_and_out()
    {
        var obj = new SceneObject("pop");
        var pop = obj.AddComponent<SquareTween>();
        _host.Host.StepFrame();
        Assert.False(obj.ActiveSelf);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        pop.ShowTween();
        Assert.True(obj.ActiveSelf);
        _host.Host.Advance(0.25f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        pop.DisAppearTween();
        // At 0.05 s the object is still shrinking and must stay active; it is switched off only
        // once the scale has reached zero, checked at 0.15 s.
        _host.Host.Advance(0.05f);
        Assert.True(obj.ActiveSelf);
        _host.Host.Advance(0.1f);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
    }

    [Fact]
    public void Vibrate_calls_the_activity_with_the_time_and_does_nothing_without_an_android_side()
    {
        using var log = new CapturingLogSink();
        var desktop = new SceneObject("desk").AddComponent<VibrateMobile>();
        _host.Host.StepFrame();
        desktop.Vibrate(200);
        Assert.Null(desktop.jo);
        Assert.Empty(log.Entries);

        var bridge = new AndroidBridgeDouble();
        AndroidBridge.Current = bridge;
        // A new component is made once the bridge is in place; the first one started without it
        // and has no activity object.
        var phone = new SceneObject("phone").AddComponent<VibrateMobile>();
        _host.Host.StepFrame();
        phone.Vibrate(200);
        Assert.Equal(new[] { ("Vibrate", new object?[] { 200 }) }, bridge.ActivityCalls.Select(c => (c.Method, c.Args)), new CallComparer());
        phone.ShowInfo("震动");
        Assert.Equal(new[] { "震动" }, log.Infos);
    }

    /// <summary>
    /// Default tuple equality compares the argument arrays by reference, so two separate arrays
    /// holding 200 would differ. This compares their elements.
    /// </summary>
    private sealed class CallComparer : IEqualityComparer<(string, object?[])>
    {
        public bool Equals((string, object?[]) a, (string, object?[]) b) => a.Item1 == b.Item1 && a.Item2.SequenceEqual(b.Item2);
        /// <summary>
        /// Hashing the name alone is enough, as calls that are equal share it.
        /// </summary>
        public int GetHashCode((string, object?[]) c) => c.Item1.GetHashCode();
    }
}

public class NumberSheetTests
{
    [Fact]
    public void The_shipped_digit_sheet_has_the_fourteen_glyphs()
    {
        // Fourteen sprites match the tag numbers 0 to 13, ten digits and four signs.
        var sheet = new Velmarsh.Engine.Resources.ResourceStore(Repo.Content).Load<SpriteSheet>("Art/number_font");
        Assert.Equal(14, sheet!.Sprites.Count);
        Assert.All(sheet.Sprites, s => Assert.Equal((48f, 64f), (s.Rect.Width, s.Rect.Height)));
    }
}
