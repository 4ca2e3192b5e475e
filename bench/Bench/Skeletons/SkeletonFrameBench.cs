using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.UI;

namespace Velmarsh.Bench.Skeletons;

/// <summary>
/// One frame of 50 animated skeletons of 30 bones (and 30 slots) each on a canvas: the headless
/// update (every skeleton's animation state advanced and applied: Bézier rotations on every bone,
/// translations and slot fades on a third of them) plus building the draw list.
/// </summary>
public sealed class SkeletonFrameBench : IBenchmark
{
    private const int Skeletons = 50, Bones = 30;
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();

    public string Name => "skeletons/frame-50-skeletons-30-bones";

    public void Setup()
    {
        _host = new HeadlessHost();
        var data = Data();
        var canvasObj = new SceneObject("Canvas", rect: true);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        for (var i = 0; i < Skeletons; i++)
        {
            var rt = new SceneObject("skeleton" + i, rect: true, parent: canvasObj.Transform).RectTransform!;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(100 + i % 5 * 200, 150 + i / 5 * 180);
            var g = rt.SceneObject.AddComponent<SkeletonGraphic>();
            g.Data = data;
            g.AnimationState.SetAnimation(0, "Sway", true).TrackTime = i * 0.037f; // out of step with each other
        }
        _host.StepFrame();
    }

    public void Run()
    {
        _host.StepFrame(1f / 60f);
        DrawListBuilder.Build(_host.World, _list);
    }

    // A tree of bones (each the child of bone (i - 1) / 2), a slot per bone showing one region of a shared texture.
    private static SkeletonData Data()
    {
        var texture = Texture.Solid(64, 64, Color.White);
        var bones = new List<BoneData> { new(0, "b0", null) };
        for (var i = 1; i < Bones; i++) bones.Add(new BoneData(i, "b" + i, bones[(i - 1) / 2]) { X = 12, Rotation = i % 2 == 0 ? 25 : -25 });
        var slots = new List<SlotData>();
        for (var i = 0; i < Bones; i++)
        {
            var slot = new SlotData(i, "s" + i, bones[i]) { Attachment = "part", Blend = i % 5 == 0 ? DrawBlend.Additive : DrawBlend.Normal };
            slot.AddAttachment(new SpriteAttachment("part", new Sprite(texture, new Rect(i % 8 * 8, i / 8 * 8, 8, 8))) { Width = 16, Height = 6 });
            slots.Add(slot);
        }
        var timelines = new List<Timeline>();
        var ease = Curve.Bezier(0.42f, 0, 0.58f, 1);
        for (var i = 0; i < Bones; i++)
        {
            timelines.Add(new BoneRotateTimeline(i, new[] { 0f, 0.5f, 1f, 1.5f, 2f }, new[] { 0f, 15f, 0f, -15f, 0f }, new[] { ease, ease, ease, ease, ease }));
            if (i % 3 == 0)
            {
                timelines.Add(new BoneTranslateTimeline(i, new[] { 0f, 1f, 2f }, new[] { 0f, 0f, 3f, 2f, 0f, 0f }, new[] { Curve.Linear, Curve.Linear, Curve.Linear }));
                timelines.Add(new SlotAlphaTimeline(i, new[] { 0f, 1f, 2f }, new[] { 1f, 0.4f, 1f }, new[] { ease, ease, ease }));
            }
        }
        return new SkeletonData(bones, slots, new[] { new SkeletonAnimation("Sway", timelines) });
    }
}
