using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Content;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Content;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Game.Tests.Game;

/// <summary>
/// A fresh user data folder, the shipped tables and scripts, and a story engine started by a
/// <see cref="GameMgr"/> on a headless host. Dispose tears the story engine down again.
/// </summary>
public sealed class StoryFixture : IDisposable
{
    public TestHost Host { get; private set; }
    public TempUserData Data { get; }
    public CapturingLogSink Log { get; } = new();
    private readonly TableTextSource _tables = TableTextSource.Shipped();

    public StoryFixture()
    {
        Data = new TempUserData();
        Host = new TestHost();
        Configure();
    }

    private void Configure()
    {
        StoryEngine.Destroy();
        // The shipped content: scripts name its music, backgrounds and characters.
        Velmarsh.Engine.Resources.ResourceStore.Default = new Velmarsh.Engine.Resources.ResourceStore(Repo.Content);
        GameMgr.StoryConfiguration = new StoryConfiguration
        {
            ScriptSource = new Velmarsh.Story.Playback.FileScriptSource(Path.Combine(Repo.Content, "Scripts")),
            SavesFolder = Path.Combine(Data.Root, "saves"),
        };
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_APPKEY", "0123456789abcdef01234567");
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_CHANNEL", "tapio");
    }

    public GameMgr Boot()
    {
        var mgr = new SceneObject("GameMgr").AddComponent<GameMgr>();
        Assert.True(Host.Pump(() => mgr.StartTask is { IsCompleted: true }), "the start routine did not finish");
        Assert.True(Host.Pump(() => mgr.ScriptPlayer!.WaitingForInput), "the start script did not reach its first text");
        return mgr;
    }

    /// <summary>A second launch: a new host and story engine over the same user data.</summary>
    public void Relaunch()
    {
        Analytics.Stop();
        Host.Dispose();
        Velmarsh.Engine.Platform.PreferenceStore.ResetDefault();
        Host = new TestHost();
        Configure();
    }

    public void Dispose()
    {
        Analytics.Stop();
        StoryEngine.Destroy();
        // The shipped content: scripts name its music, backgrounds and characters.
        Velmarsh.Engine.Resources.ResourceStore.Default = new Velmarsh.Engine.Resources.ResourceStore(Repo.Content);
        GameMgr.StoryConfiguration = null;
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_APPKEY", null);
        Environment.SetEnvironmentVariable("VELMARSH_ANALYTICS_CHANNEL", null);
        _tables.Dispose();
        Log.Dispose();
        Host.Dispose();
        Data.Dispose();
    }
}
