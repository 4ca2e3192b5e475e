/*
 * Checks two shipped skeleton assets against the repository content. The glow is loaded as a
 * pooled entity and advanced by the host, so its test waits for a callback and steps time. The
 * detective's data is loaded directly and posed by hand at chosen times, without the host. Both
 * default stores are swapped in the constructor and restored in Dispose.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Presentation;
using AniState = Velmarsh.Game.Core.GlobalEnum.AniState;

namespace Velmarsh.Game.Tests.Presentation;

/// <summary>
/// The shipped skeletons: the auto-play glow through the pool (it comes bound, shows nothing until
/// lit, lights with Fade_In and goes out with Fade_Out) and the detective's breathing, blinking portrait.
/// </summary>
public sealed class ShippedSkeletonTests : IDisposable
{
    /// <summary>
    /// Both stores are static, so the old pair is kept here for Dispose to restore.
    /// </summary>
    private readonly (ResourceStore, AddressableStore) _previous = (ResourceStore.Default, AddressableStore.Default);
    private readonly TestHost _host = new();
    private readonly CapturingLogSink _log = new();

    public ShippedSkeletonTests()
    {
        // Registers the assembly's component types so that the glow's template can be built with
        // its EffectUISkeletonEntity.
        ComponentTypeRegistry.Default.Register(typeof(EffectUISkeletonEntity).Assembly);
        ResourceStore.Default = new ResourceStore(Repo.Content);
        AddressableStore.Default = new AddressableStore(ResourceStore.Default);
    }

    public void Dispose()
    {
        (ResourceStore.Default, AddressableStore.Default) = _previous;
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The highest alpha among slots that have something to draw; 0 means the glow is invisible.
    /// </summary>
    private float Light(EffectUISkeletonEntity glow) => glow.SkeletonView!.Skeleton.Slots.Max(s => s.Attachment == null ? 0 : s.Color.A);

    [Fact]
    public void The_glow_lights_with_Fade_In_holds_and_goes_out_with_Fade_Out()
    {
        EffectUISkeletonEntity? glow = null;
        EffectUISkeletonEntity.Load("Templates/Effects/AutoGlow", g => glow = g);
        Assert.True(_host.Pump(() => glow != null));
        _host.Host.StepFrame();
        Assert.Equal(0f, Light(glow!)); // the setup pose shows nothing

        var lit = 0;
        glow!.PlayAnim(AniState.Fade_In, 0, () => lit++);
        _host.Host.Advance(1f);
        Assert.Equal(1, lit);
        Assert.InRange(Light(glow), 0.8f, 1f);
        // Two more seconds after the animation has ended show that its last pose stays instead of
        // falling back to the dark setup pose.
        _host.Host.Advance(2f);
        Assert.InRange(Light(glow), 0.8f, 1f); // held lit

        var dark = 0;
        glow.PlayAnim(AniState.Fade_Out, 0, () => dark++);
        _host.Host.Advance(1f);
        Assert.Equal(1, dark);
        Assert.Equal(0f, Light(glow), 0.001f);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_detective_breathes_and_blinks_once_in_his_idle_loop()
    {
        var data = ResourceStore.Default.Load<SkeletonData>("Skeletons/Detective")!;
        var skeleton = new Skeleton(data);
        var idle = data.FindAnimation(nameof(AniState.Idle))!;
        var eyes = skeleton.FindSlot("eyes")!;
        var head = skeleton.FindBone("head")!;
        var shown = new List<string?>();
        var heights = new List<float>();
        // Samples one full loop every 0.04 s, so eyes closed for less than that could slip between
        // two samples.
        for (var t = 0f; t < idle.Duration; t += 0.04f)
        {
            idle.Apply(skeleton, t, loop: true);
            // Apply sets the pose, and the world positions follow from it only here; without this
            // call head.WorldY would be stale.
            skeleton.UpdateWorldTransform();
            // Adds a name only when it differs from the last one, so the list holds the changes,
            // not the samples: open, closed, open is exactly one blink.
            if (shown.Count == 0 || shown[^1] != eyes.Attachment?.Name) shown.Add(eyes.Attachment?.Name);
            heights.Add(head.WorldY);
        }
        Assert.Equal(new[] { "eyes_open", "eyes_closed", "eyes_open" }, shown);
        Assert.InRange(heights.Max() - heights.Min(), 8f, 20f); // the head rises on the breath by about 1 %
    }
}
