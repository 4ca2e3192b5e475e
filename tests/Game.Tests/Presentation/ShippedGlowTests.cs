/*
 * Loads the shipped glow effect and measures its light over simulated time. The constructor
 * registers the component types and points both default stores at the repository content, and
 * Dispose puts the old stores back. Loading reports through a callback, so the test pumps frames
 * until the entity arrives, then plays each animation and reads Light.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Presentation;
using AniState = Velmarsh.Game.Core.GlobalEnum.AniState;

namespace Velmarsh.Game.Tests.Presentation;

/// <summary>The shipped auto-play glow through the pool: it comes bound, shows nothing until lit, lights with Fade_In and goes out with Fade_Out.</summary>
public sealed class ShippedGlowTests : IDisposable
{
    /// <summary>
    /// Captured before the constructor body replaces both defaults.
    /// </summary>
    private readonly (ResourceStore, AddressableStore) _previous = (ResourceStore.Default, AddressableStore.Default);
    private readonly TestHost _host = new();
    private readonly CapturingLogSink _log = new();

    public ShippedGlowTests()
    {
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
    /// Gives the alpha of the brightest slot. A slot without an attachment draws nothing, so it
    /// counts as 0 whatever its colour.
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
        // A counter instead of a flag, so a callback that fired twice would fail the test.
        glow!.PlayAnim(AniState.Fade_In, 0, () => lit++);
        _host.Host.Advance(1f);
        Assert.Equal(1, lit);
        Assert.InRange(Light(glow), 0.8f, 1f);
        _host.Host.Advance(2f);
        Assert.InRange(Light(glow), 0.8f, 1f); // held lit

        var dark = 0;
        glow.PlayAnim(AniState.Fade_Out, 0, () => dark++);
        _host.Host.Advance(1f);
        Assert.Equal(1, dark);
        Assert.Equal(0f, Light(glow), 0.001f);
        Assert.Empty(_log.Errors);
    }
}
