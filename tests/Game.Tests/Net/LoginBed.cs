using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Net;
using Velmarsh.Sdk.Android;

namespace Velmarsh.Game.Tests.Net;

/// <summary>
/// The shipped start scene in a headless world, over the shipped content except the endpoint
/// file, which points at a scripted server on loopback. The main scene is a marker built by code.
/// Taps go through the pointer event system at the centre of the tapped control.
/// </summary>
public sealed class LoginBed : IDisposable
{
    /// <summary>The key the environment gives the client and the scripted server.</summary>
    public const string EnvKey = "TestKey-16bytes!";
    /// <summary>The development key the start scene carries.</summary>
    public const string SceneKey = "VelmarshDevKey16";

    public const string Version = "1.0.0";

    private readonly ResourceStore _previousResources = ResourceStore.Default;
    private readonly AddressableStore _previousAddressables = AddressableStore.Default;
    private readonly bool _wasDevelopment = BuildInfo.IsDevelopmentBuild;
    private readonly string? _previousKey = Environment.GetEnvironmentVariable(NetSecret.EnvironmentVariable);
    private readonly string _content;
    private readonly TempUserData _data = new();
    private readonly object _gate = new();
    private Func<SeenRequest, (int, string)> _answer;

    /// <param name="key">The key of the environment; none: the scene's own key holds.</param>
    public LoginBed(bool local = false, string? version = null, string? key = EnvKey, bool android = false)
    {
        Key = key ?? SceneKey;
        Environment.SetEnvironmentVariable(NetSecret.EnvironmentVariable, key);
        BuildInfo.IsDevelopmentBuild = true;
        ResetStatics();
        StartSettings.Local = local;
        StartSettings.VersionContent = version;
        _answer = Standard;
        Server = new ScriptedServer(r => Answer(r));

        _content = Path.Combine(Path.GetTempPath(), "velmarsh-login-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "Jsons"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(Repo.Content))
            if (Path.GetFileName(entry) != "Jsons") Link(entry, Path.Combine(_content, Path.GetFileName(entry)));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo.Content, "Jsons")))
            if (Path.GetFileName(file) != "InfoOne.json") Link(file, Path.Combine(_content, "Jsons", Path.GetFileName(file)));
        var endpoints = PlainJson.ToJson(new PathConfig.Info
        {
            PhoneUrl = Server.BaseUrl, VERISON = "/version", LOGINGUEST = "/guest", LOGIN = "/login/", GETPLAYER = "/player/",
        });
        File.WriteAllText(Path.Combine(_content, "Jsons", "InfoOne.json"),
            PlainJson.ToJson(new PathConfig.InfoOne { one = Hypocrite.ToHypocrite(endpoints, Key) }));

        ComponentTypeRegistry.Default.Register(typeof(LoginPanel).Assembly);
        ResourceStore.Default = new ResourceStore(_content);
        AddressableStore.Default = new AddressableStore(ResourceStore.Default);
        if (android) AndroidBridge.Current = Bridge = new WeChatSideDouble();
        Log = new CapturingLogSink();
        Host = new TestHost();
        var world = Host.Host.World;
        PointerEventSystem.Install(world);
        TemplateSceneSource.Install(world, ResourceStore.Default);
        world.RegisterScene(LoginPanel.MainScene, _ => new SceneObject("MainMarker"));
        Assert.NotNull(world.LoadScene("Start"));
        Panel = world.FindComponent<LoginPanel>()!;
        Assert.NotNull(Panel);
        Scenes.ProgressValueNotify += Progress.Add;
        Host.Host.StepFrame(0.02f); // the first layout
    }

    public string Key { get; }
    public ScriptedServer Server { get; }
    public TestHost Host { get; }
    public CapturingLogSink Log { get; }
    public WeChatSideDouble? Bridge { get; }
    public LoginPanel Panel { get; }
    public List<int> Progress { get; } = new();
    public Velmarsh.Game.Game.SceneMgr Scenes => Velmarsh.Game.Game.SceneMgr.Instance!;
    public World World => Host.Host.World;

    /// <summary>Answers to the login record: <c>{"guid":…,"code":…}</c>.</summary>
    public string LoginCode { get; set; } = "0";

    /// <summary>While set, answers to the player record wait for it to be released.</summary>
    public ManualResetEventSlim? HoldPlayerRecord { get; set; }

    /// <summary>Replaces the server's answers (null: the standard ones).</summary>
    public void Answering(Func<SeenRequest, (int, string)>? answer)
    {
        lock (_gate) _answer = answer ?? Standard;
    }

    private (int, string) Answer(SeenRequest r)
    {
        Func<SeenRequest, (int, string)> answer;
        lock (_gate) answer = _answer;
        return answer(r);
    }

    /// <summary>The server's enciphered envelope around <paramref name="data"/>.</summary>
    public string Envelope(string data, int code = 0, string msg = "成功") =>
        Hypocrite.ToHypocrite($"{{\"msg\":\"{msg}\",\"code\":{code},\"data\":{data}}}", Key);

    public (int, string) Standard(SeenRequest r)
    {
        if (r.RawPath == "/version") return (200, Envelope($"{{\"url\":\"https://example.invalid/get\",\"version\":\"{Version}\",\"packageDays\":0}}"));
        if (r.RawPath == "/guest" || r.RawPath.StartsWith("/login/", StringComparison.Ordinal))
            return (200, Envelope($"{{\"guid\":\"g-1\",\"code\":\"{LoginCode}\"}}"));
        if (r.RawPath.StartsWith("/player/", StringComparison.Ordinal))
        {
            HoldPlayerRecord?.Wait(TimeSpan.FromSeconds(20));
            return (200, Envelope("{\"guid\":\"g-1\"}"));
        }
        return (404, "not here");
    }

    public string[] Requests => Server.Seen.Select(r => r.Method + " " + r.RawPath).ToArray();

    public bool MainActive => World.ActiveScene.Name == LoginPanel.MainScene;

    public bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    public bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    /// <summary>Steps frames of <paramref name="frame"/> seconds, giving the sockets real time between them, until the condition holds.</summary>
    public void Until(Func<bool> condition, double seconds = 10, float frame = 0.02f) =>
        Assert.True(Pump(condition, seconds, frame), "the condition never held; log:\n" + string.Join("\n", Log.Entries.Select(e => e.Message)));

    /// <summary>Steps frames for a while so that anything on its way has arrived.</summary>
    public void Settle() => Pump(() => false, 0.3, 0.02f);

    private bool Pump(Func<bool> condition, double realSeconds, float frame)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            Host.Host.StepFrame(frame);
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Engine time passes in 0.02 s frames.</summary>
    public void Advance(float seconds) => Host.Host.Advance(seconds);

    /// <summary>
    /// A tap at the centre of the control, through the pointer event system, once the control has
    /// been shown long enough to take presses (the press guard).
    /// </summary>
    public void Tap(Component? control)
    {
        Assert.NotNull(control);
        Advance(PointerEventSystem.Current!.PressGuardTime + 0.02f);
        var centre = control!.SceneObject.RectTransform!.WorldRect.Center;
        Host.Host.Click(centre.X, centre.Y);
        Host.Host.StepFrame(0.02f);
    }

    /// <summary>Waits for the version answer that brings up the buttons.</summary>
    public void UntilButtons() => Until(() => Shown(Panel.m_Login) && Shown(Panel.m_LoginGuestBtn));

    public static void ResetStatics()
    {
        GlobalGameData.PlayerCodeImei = null;
        GlobalGameData.ReplaceNet = false;
        PathConfig.One = null;
        NetSecret.Value = "";
        NetManager.URL = "";
        StartSettings.Local = null;
        StartSettings.VersionContent = null;
    }

    private static void Link(string target, string at)
    {
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(at, target);
        else File.CreateSymbolicLink(at, target);
    }

    public void Dispose()
    {
        HoldPlayerRecord?.Set();
        Host.Dispose();
        Server.Dispose();
        Log.Dispose();
        AndroidBridge.Current = null!;
        ResourceStore.Default = _previousResources;
        AddressableStore.Default = _previousAddressables;
        BuildInfo.IsDevelopmentBuild = _wasDevelopment;
        Environment.SetEnvironmentVariable(NetSecret.EnvironmentVariable, _previousKey);
        ResetStatics();
        _data.Dispose();
        try { Directory.Delete(_content, recursive: true); } catch (IOException) { }
    }
}
