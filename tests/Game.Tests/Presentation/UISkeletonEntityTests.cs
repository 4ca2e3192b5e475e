/*
 * Tests how a UISkeletonEntity binds to a SkeletonGraphic and plays its animations, how pooled
 * effects built on it are loaded and returned, and how a skeletal background is fitted to the
 * camera. The constructor writes a small skeleton and two effect templates into a content folder
 * and makes it the default, so loads by path find them. Entity() builds a bound object and Run()
 * steps the headless host, which moves the animation time. The assertions then read the posed
 * bone, the slot colour, the current track and the captured log.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Presentation;
using Velmarsh.Game.UI;
using AniState = Velmarsh.Game.Core.GlobalEnum.AniState;

namespace Velmarsh.Game.Tests.Presentation;

public class UISkeletonEntityTests : IDisposable
{
    // A ring bone with a glow slot: Fade_In turns the ring and brings the glow up over a second,
    // Fade_Out takes it down, Click swells the ring, Idle bobs it up and down.
    private const string Glow = """
        {
          "bones": [ { "name": "root" }, { "name": "ring", "parent": "root" } ],
          "slots": [ { "name": "glow", "bone": "ring", "attachment": "glow", "color": "#FFFFFF80", "blend": "additive",
                       "attachments": { "glow": { "sprite": "glow" } } } ],
          "animations": {
            "Fade_In": { "bones": { "ring": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
                         "slots": { "glow": { "alpha": [ { "time": 0, "alpha": 0 }, { "time": 1, "alpha": 1 } ] } } },
            "Fade_Out": { "slots": { "glow": { "alpha": [ { "time": 0, "alpha": 1 }, { "time": 1, "alpha": 0 } ] } } },
            "Click": { "duration": 0.5, "bones": { "ring": { "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 0.25, "x": 1.5, "y": 1.5 }, { "time": 0.5, "x": 1, "y": 1 } ] } } },
            "Idle": { "bones": { "ring": { "translate": [ { "time": 0, "y": 0 }, { "time": 1, "y": 10 }, { "time": 2, "y": 0 } ] } } }
          }
        }
        """;

    private readonly TestHost _host = new();
    private readonly CapturingLogSink _log = new();
    private readonly ContentFolder _content;

    public UISkeletonEntityTests()
    {
        // Fx/Glow carries its graphic on the child View, while the child in Fx/Plain has none, so
        // the same component binds in one template and fails in the other.
        _content = new ContentFolder()
            .Write("Skeletons/Glow.skeleton.json", Glow)
            .Write("Skeletons/glow.png", TestMedia.Png(4, 4, (_, _) => (255, 230, 160, 255)))
            .Write("Fx/Glow.json", """
                { "rect": true, "components": [ { "type": "EffectUISkeletonEntity" } ],
                  "children": [ { "name": "View", "rect": true, "components": [ { "type": "SkeletonGraphic", "fields": { "Data": { "skeleton": "Skeletons/Glow" } } } ] } ] }
                """)
            .Write("Fx/Plain.json", """{ "rect": true, "components": [ { "type": "EffectUISkeletonEntity" } ], "children": [ { "name": "Empty", "rect": true } ] }""")
            .AsDefault();
        // The templates name their component by a type string, so the assembly that holds it is
        // registered before anything is loaded from them.
        ComponentTypeRegistry.Default.Register(typeof(EffectUISkeletonEntity).Assembly);
    }

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    private SkeletonData Data => _content.Store.Load<SkeletonData>("Skeletons/Glow")!;

    /// <summary>
    /// Builds an entity under a canvas, with the graphic on the object itself or on its first
    /// child. InitSkeleton comes last because it looks for the graphic and throws when there is
    /// none yet.
    /// </summary>
    private UISkeletonEntity Entity(bool onChild = false, bool keepIdle = false)
    {
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var obj = new SceneObject("Toggle", rect: true, parent: canvas.Transform);
        var viewObj = onChild ? new SceneObject("View", rect: true, parent: obj.Transform) : obj;
        viewObj.AddComponent<SkeletonGraphic>().Data = Data;
        var entity = obj.AddComponent<UISkeletonEntity>();
        entity.InitSkeleton(keepIdle);
        return entity;
    }

    private void Run(float seconds)
    {
        // The small slack absorbs rounding in the summed steps: for 0.5 seconds the loop should
        // take ten steps of 0.05, and a sum just under 0.5 would otherwise add an eleventh.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) _host.Host.StepFrame(0.05f);
    }

    /// <summary>
    /// Index 1 is the ring because the skeleton lists root first; the glow is the only slot, hence
    /// index 0.
    /// </summary>
    private static Bone Ring(UISkeletonEntity e) => e.SkeletonView!.Skeleton.Bones[1];
    private static float GlowAlpha(UISkeletonEntity e) => e.SkeletonView!.Skeleton.Slots[0].Color.A;

    [Fact]
    public void Played_once_an_animation_runs_from_its_start_and_calls_finish_once_at_its_end()
    {
        var e = Entity();
        var finished = 0;
        // A loop argument of 0 plays the animation once. Halfway through the one-second Fade_In
        // the alpha is about 0.5, and finish must not have been called yet.
        e.PlayAnim(AniState.Fade_In, 0, () => finished++);
        Run(0.5f);
        Assert.InRange(GlowAlpha(e), 0.45f, 0.55f);
        Assert.Equal(0, finished);
        Run(2f);
        Assert.Equal(1, finished);
        // At 2.5 seconds, well past the end, the last keys still hold: alpha 1 and a turn of 90
        // degrees.
        Assert.Equal(1f, GlowAlpha(e));
        Assert.Equal(90f, Ring(e).Rotation, 0.01f);
    }

    [Fact]
    public void Played_looping_an_animation_repeats_and_never_calls_finish()
    {
        var e = Entity();
        var finished = 0;
        // A loop argument of 1 makes the track loop, so passing the end of the animation twice
        // must not count as finishing.
        e.PlayAnim(AniState.Fade_Out, 1, () => finished++);
        Run(2.5f);
        Assert.Equal(0, finished);
        Assert.True(e.SkeletonView!.AnimationState.GetCurrent(0)!.Loop);
        Assert.InRange(GlowAlpha(e), 0.45f, 0.55f); // halfway through its third play
    }

    [Fact]
    public void With_keep_idle_an_animation_plays_once_whatever_the_loop_then_idle_loops()
    {
        var e = Entity(keepIdle: true);
        Assert.Equal("Idle", e.SkeletonView!.AnimationState.GetCurrent(0)!.Animation.Name); // started by InitSkeleton
        var finished = 0;
        // The loop count of 5 is ignored here: with keepIdle the track is not looping, and Idle
        // takes over after one play.
        e.PlayAnim(AniState.Click, 5, () => finished++);
        var state = e.SkeletonView.AnimationState;
        Assert.Equal("Click", state.GetCurrent(0)!.Animation.Name);
        Assert.False(state.GetCurrent(0)!.Loop);
        Run(0.25f);
        // Click has its peak key at 0.25 seconds, where the ring's scale is 1.5.
        Assert.Equal(1.5f, Ring(e).ScaleX, 0.05f);
        // This brings the total to 0.75 seconds, past Click's length of 0.5, so finish has been
        // called and Idle is already running.
        Run(0.5f);
        Assert.Equal(1, finished);
        Assert.Equal("Idle", state.GetCurrent(0)!.Animation.Name);
        Assert.True(state.GetCurrent(0)!.Loop);
        // Idle lasts 2 seconds, so it completes two rounds here; none of them may call Click's
        // finish again.
        Run(5f);
        Assert.Equal(1, finished);
        Assert.Equal("Idle", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_second_animation_before_the_first_ends_replaces_it_from_the_setup_pose()
    {
        var e = Entity();
        var firstFinished = 0;
        e.PlayAnim(AniState.Fade_In, 0, () => firstFinished++);
        Run(0.5f);
        // Half of the one-second turn to 90 degrees.
        Assert.Equal(45f, Ring(e).Rotation, 1f);

        e.PlayAnim(AniState.Click, 0, null);
        // Click keys only the scale: the ring's turn and the glow go back to their setup values.
        Assert.Equal(0f, Ring(e).Rotation);
        // The setup alpha is hexadecimal 80, which is 128 / 255 or about 0.502, hence the
        // tolerance. The reset is checked before any frame is stepped, so it happens inside
        // PlayAnim.
        Assert.Equal(0.5f, GlowAlpha(e), 0.01f);
        Run(0.1f);
        Assert.Equal(0f, Ring(e).Rotation);
        Assert.Equal("Click", e.SkeletonView!.AnimationState.GetCurrent(0)!.Animation.Name);
        Run(2f);
        // By now Fade_In would have ended long ago; being replaced drops its callback instead of
        // calling it early or late.
        Assert.Equal(0, firstFinished);
    }

    [Fact]
    public void The_graphic_is_found_on_the_first_child_when_the_object_has_none()
    {
        var e = Entity(onChild: true);
        Assert.Equal("View", e.SkeletonView!.SceneObject.Name);
        var own = Entity();
        Assert.Same(own.SceneObject, own.SkeletonView!.SceneObject);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_graphic_on_the_object_or_its_first_child_binding_fails_with_its_message(bool withChild)
    {
        // The two cases are an object with no child at all and one whose first child has no
        // graphic. Both must end in the same exception, not in a failed child lookup.
        var obj = new SceneObject("Bare", rect: true);
        if (withChild) new SceneObject("Child", rect: true, parent: obj.Transform);
        var e = obj.AddComponent<UISkeletonEntity>();
        var error = Assert.Throws<InvalidOperationException>(() => e.InitSkeleton(false));
        // The leading space belongs to the message.
        Assert.Equal(" SkeletonView 初始化失败", error.Message);
    }

    [Fact]
    public void Playing_before_binding_or_a_missing_animation_only_logs_and_never_finishes()
    {
        var unbound = new SceneObject("Unbound", rect: true).AddComponent<UISkeletonEntity>();
        // The callback fails the test if it is ever run. PlayAnim itself must not throw here, only
        // log.
        unbound.PlayAnim(AniState.Fade_In, 0, () => Assert.Fail("finished"));
        Assert.StartsWith("skeleton 动画异常:", Assert.Single(_log.Errors));

        var e = Entity();
        var finished = 0;
        e.PlayAnim(AniState.Attack, 0, () => finished++); // the glow has no Attack
        Run(2f);
        // One error comes from the unbound entity above and one from the missing animation; the
        // second names the animation that was asked for.
        Assert.Equal(2, _log.Errors.Count);
        Assert.StartsWith("skeleton 动画异常:", _log.Errors[1]);
        Assert.Contains("'Attack'", _log.Errors[1]);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_pooled_effect_arrives_bound_without_idle_and_goes_back_to_the_pool()
    {
        EffectUISkeletonEntity? got = null;
        EffectUISkeletonEntity.Load("Fx/Glow", fx => got = fx);
        // The first load completes only after the host has been pumped, unlike the second one
        // below, which is served from the pool within the call.
        Assert.True(_host.Pump(() => got != null));
        Assert.False(got!.KeepIdle);
        Assert.Equal("View", got.SkeletonView!.SceneObject.Name);
        Assert.Equal("Fx/Glow", got.SceneObject.Name);
        // No track is playing, since the effect was bound without idle.
        Assert.Null(got.SkeletonView.AnimationState.GetCurrent(0));

        Assert.True(Velmarsh.Game.Content.PoolMgr.Instance!.DisposeEntity(got.SceneObject, false));
        EffectUISkeletonEntity? again = null;
        EffectUISkeletonEntity.Load("Fx/Glow", fx => again = fx);
        Assert.Same(got, again); // at once, from the queue
    }

    [Fact]
    public void A_pooled_effect_without_a_graphic_is_logged_by_the_pool_and_never_handed_over()
    {
        var called = false;
        EffectUISkeletonEntity.Load("Fx/Plain", _ => called = true);
        // An empty path neither calls back nor logs: the single error found below belongs to
        // Fx/Plain.
        EffectUISkeletonEntity.Load("", _ => called = true);
        Assert.True(_host.Pump(() => _log.Errors.Count > 0));
        // Steps on after the error so that a late callback would still be noticed.
        _host.Host.StepFixed(5);
        Assert.False(called);
        var error = Assert.Single(_log.Errors);
        // The exception thrown by binding is caught and logged under the pool's own prefix, with
        // the binding message kept inside it.
        Assert.StartsWith("action通知异常-->", error);
        Assert.Contains(" SkeletonView 初始化失败", error);
    }

    /// <summary>
    /// The expected scale is the orthographic size divided by 9.6: a size of 9.6 gives 1, and 11.7
    /// / 9.6 gives 1.21875.
    /// </summary>
    [Theory]
    [InlineData(9.6f, 1f)]
    [InlineData(11.7f, 1.21875f)]
    public void A_skeletal_background_is_scaled_to_the_main_camera_once(float orthographicSize, float scale)
    {
        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = orthographicSize;
        var bg = new SceneObject("Bg");
        bg.AddComponent<SkeletonRenderer>().Data = Data;
        bg.AddComponent<AdaptSkeletonBg>();
        // An object with the adapting component but no skeleton must keep its scale of one.
        var plain = new SceneObject("Plain");
        plain.AddComponent<AdaptSkeletonBg>();
        _host.Host.StepFrame();
        AssertScale(scale, bg.Transform.LocalScale);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);

        cam.OrthographicSize = 20; // later changes are not followed
        _host.Host.StepFrame();
        AssertScale(scale, bg.Transform.LocalScale);
    }

    private static void AssertScale(float expected, Vector3 scale)
    {
        Assert.Equal(expected, scale.X, 1e-5f);
        Assert.Equal(expected, scale.Y, 1e-5f);
        // The adaptation sets Z to 0 rather than keeping it at 1.
        Assert.Equal(0f, scale.Z);
    }
}
