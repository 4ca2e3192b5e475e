using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.UI;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Tests.UI;

/// <summary>
/// A headless world with the own panel framework set up as the main scene has it: a main camera,
/// a UI camera after it that sees only "UI2D", the shared mask and the input blocker, over a
/// content folder (the repository's or a temporary one with the given files).
/// </summary>
public sealed class UiBed : IDisposable
{
    private readonly ResourceStore _previousResources = ResourceStore.Default;
    private readonly AddressableStore _previousAddressables = AddressableStore.Default;
    private readonly string? _tempRoot;

    public UiBed(params (string Path, string Text)[] files)
    {
        ComponentTypeRegistry.Default.Register(typeof(UIManager).Assembly);
        ComponentTypeRegistry.Default.Register(typeof(UiBed).Assembly);
        Host = new TestHost();
        Log = new CapturingLogSink();
        var root = Repo.Content;
        if (files.Length > 0)
        {
            root = _tempRoot = Path.Combine(Path.GetTempPath(), "velmarsh-ui-" + Guid.NewGuid().ToString("N"));
            foreach (var (path, text) in files)
            {
                var full = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
        }
        ResourceStore.Default = new ResourceStore(root);
        AddressableStore.Default = new AddressableStore(ResourceStore.Default);

        MainCamera = new SceneObject("Main Camera").AddComponent<Camera>();
        MainCamera.IsMain = true;
        var managerObject = new SceneObject("UIManager");
        managerObject.SetActive(false);
        UICamera = new SceneObject("UICamera", parent: managerObject.Transform).AddComponent<Camera>();
        UICamera.Depth = 1;
        UICamera.ClearMode = CameraClearMode.Keep;
        UICamera.VisibleLayers = Layers.Mask("UI2D");
        Mask = new SceneObject("Mask", rect: true, parent: managerObject.Transform).AddComponent<Image>();
        GlobalMask = new SceneObject("GlobalMask", rect: true, parent: managerObject.Transform);
        GlobalMask.SetActive(false);
        Manager = managerObject.AddComponent<UIManager>();
        Manager.m_UICamera = UICamera;
        Manager.m_Mask = Mask;
        Manager.m_GlobalMask = GlobalMask;
        managerObject.SetActive(true);
        Assert.Same(Manager, UIManager.Instance);
    }

    public TestHost Host { get; }
    public CapturingLogSink Log { get; }
    public Camera MainCamera { get; }
    public Camera UICamera { get; }
    public Image Mask { get; }
    public SceneObject GlobalMask { get; }
    public UIManager Manager { get; }

    /// <summary>Steps frames until the condition holds (template loads finish off the frame).</summary>
    public void Until(Func<bool> condition) => Assert.True(Host.Pump(condition), "the condition never held");

    /// <summary>Engine time passes in 0.02 s frames.</summary>
    public void Advance(float seconds) => Host.Host.Advance(seconds);

    /// <summary>A minimal panel template: a canvas, a scaler and the entity with its flags.</summary>
    public static (string, string) PanelTemplate(string name, bool mask = false, bool alwaysShow = false, int order = 0) =>
        ($"{name}.json", $$"""
        {
          "name": "{{name}}",
          "rect": true,
          "components": [
            { "type": "Canvas", "fields": { "SortingOrder": {{order}} } },
            { "type": "CanvasScaler" },
            { "type": "UIBasePanelEntity", "fields": { "m_Mask": {{(mask ? "true" : "false")}}, "m_AlwaysShow": {{(alwaysShow ? "true" : "false")}} } }
          ],
          "children": [ { "name": "Content", "rect": true } ]
        }
        """);

    public void Dispose()
    {
        ResourceStore.Default = _previousResources;
        AddressableStore.Default = _previousAddressables;
        Log.Dispose();
        Host.Dispose();
        if (_tempRoot != null) try { Directory.Delete(_tempRoot, true); } catch (IOException) { }
    }
}

/// <summary>Small UI objects built by code.</summary>
public static class UiParts
{
    public static Canvas Canvas(string name, int order = 0)
    {
        var c = new SceneObject(name, rect: true).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    public static T Box<T>(string name, Component parent, float x, float y, float w, float h) where T : Component, new()
    {
        var obj = new SceneObject(name, rect: true, parent: parent.Transform);
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return obj.AddComponent<T>();
    }

    /// <summary>A 2 × 1 sprite: the left pixel with the given alpha, the right one opaque.</summary>
    public static Sprite HalfTransparent(byte leftAlpha) =>
        new(new Texture(2, 1, new byte[] { 255, 255, 255, leftAlpha, 255, 255, 255, 255 }));
}
