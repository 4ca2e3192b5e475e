/*
 * Checks how a booted game reaches the ads: deployment settings must travel from environment
 * variables into the ad configuration and the network, and the V key must open the offer only in
 * development builds. Both tests set process-wide state before StoryFixture boots the game, and
 * restore or clear the variables, network or build flag in a finally block, even when an assertion
 * fails.
 */
using Velmarsh.Engine.Input;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Game;
using Velmarsh.Sdk.Ads;

namespace Velmarsh.Game.Tests.Ads;

public sealed class AdBootTests
{
    /// <summary>
    /// Three different values, so a mix-up between the app id and the two codes shows.
    /// </summary>
    private static readonly (string Name, string Value)[] Settings =
    {
        ("VELMARSH_ADS_APPID", "7654321"), ("VELMARSH_ADS_REWARD1_CODE", "111222333"), ("VELMARSH_ADS_REWARD2_CODE", "444555666"),
    };

    [Fact]
    public void Boot_starts_the_ad_pool_with_the_deployment_settings_and_it_fills()
    {
        using var story = new StoryFixture();
        AdNetwork.Reset();
        AdNetwork.Settings = new AdNetworkSettings { LoadLatency = 0.1f };
        foreach (var (name, value) in Settings) Environment.SetEnvironmentVariable(name, value);
        try
        {
            story.Boot();

            Assert.Equal(("7654321", "111222333", "444555666"), (ADConfig.AppId, ADManager.ReWardType1Code, ADManager.ReWardType2Code));
            Assert.Equal(new AdApplication("7654321", "Velmarsh", false), AdNetwork.Application);
            // Boot only starts the loads; frames have to run past the 0.1 second latency before
            // the slots are ready.
            Assert.True(story.Host.Pump(() => ADManager.Instance!.ReadySlots.Count == ADManager.poolMax), "the pool did not fill");
            Assert.Contains("----开始预加载------", story.Log.Infos);
        }
        finally
        {
            foreach (var (name, _) in Settings) Environment.SetEnvironmentVariable(name, null);
            AdNetwork.Reset();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void V_opens_the_offer_only_in_development_builds(bool development)
    {
        var was = BuildInfo.IsDevelopmentBuild;
        using var story = new StoryFixture();
        GameMgr.StoryConfiguration = GameScreens.Apply(GameMgr.StoryConfiguration!);
        try
        {
            BuildInfo.IsDevelopmentBuild = development;
            var mgr = story.Boot();
            mgr.SceneObject.AddComponent<AdSampleKey>();
            // Gives the newly added component a frame before the key arrives.
            story.Host.Host.StepFrame();

            story.Host.Host.PressKey(Key.V);

            // The panel has to exist in both cases; only its visibility follows the build flag.
            Assert.Equal(development, mgr.UIManager!.GetUI<IsPlayAdPanel>()!.Visible);
        }
        finally
        {
            BuildInfo.IsDevelopmentBuild = was;
        }
    }
}
