/*
 * Exercises copying live object trees and loading scenes from JSON templates, both inside a
 * headless host. xUnit creates a new instance of the class for each test, so every test runs
 * against its own host, and Dispose tears it down. The copy tests build a model in code,
 * instantiate it and compare the two trees by value and by reference. The scene tests write JSON
 * into a content folder, install it as the world's scene source, and then step frames until the
 * load finishes.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.Tests.Resources;
using Copies = Velmarsh.Engine.Templates.Templates;

namespace Velmarsh.Engine.Tests.Templates;

public class LiveCopyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The list is static and outlives a test, so entries left by another test would break the
    /// exact comparison of recorded calls.
    /// </summary>
    public LiveCopyTests() => TplItem.Calls.Clear();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copy_remaps_references_inside_the_tree_and_shares_those_outside()
    {
        // This object is not under the model, so references to it must come through the copy
        // unchanged, unlike those to the child.
        var outside = new SceneObject("Outside").AddComponent<TplItem>();
        var model = new SceneObject("Model", rect: true);
        model.Layer = Layers.NameToLayer("UI2D");
        model.RectTransform!.AnchoredPosition = new(5, 6);
        var panel = model.AddComponent<TplPanel>();
        var child = new SceneObject("Child", parent: model.Transform);
        child.SetActive(false);
        var item = child.AddComponent<TplItem>();
        item.Peer = outside;
        panel.Item = item;
        panel.Other = outside.SceneObject;
        panel.Numbers.Add(1);
        panel.Reward = new Reward { Kind = "k", Extra = { 2 } };
        panel.Level = 7;
        panel.OnTap.AddPersistent(new PersistentCall(item, "Ping"));
        // This listener is a delegate, not a persistent call. If it were copied, "code listener"
        // would turn up in Calls and the comparison below would fail.
        panel.OnTap.AddListener(() => TplItem.Calls.Add("code listener"));
        model.SetActive(false);

        var copy = Copies.Instantiate(model);

        Assert.False(copy.ActiveSelf);
        Assert.Equal(("Model", model.Layer), (copy.Name, copy.Layer));
        Assert.Equal(new System.Numerics.Vector2(5, 6), copy.RectTransform!.AnchoredPosition);
        var p = copy.GetComponent<TplPanel>()!;
        var copiedItem = copy.Transform.Find("Child")!.SceneObject.GetComponent<TplItem>()!;
        Assert.False(copiedItem.SceneObject.ActiveSelf);
        Assert.Same(copiedItem, p.Item);
        Assert.Same(outside, copiedItem.Peer);
        Assert.Same(outside.SceneObject, p.Other);
        Assert.Equal(7, p.Level);
        // Equal contents are not enough: a shared list or Reward would let a change to the copy
        // reach the model.
        Assert.NotSame(panel.Numbers, p.Numbers);
        Assert.Equal(new[] { 1 }, p.Numbers);
        Assert.NotSame(panel.Reward, p.Reward);
        Assert.Equal(("k", 2), (p.Reward!.Kind, p.Reward.Extra.Single()));

        copy.SetActive(true);
        copiedItem.SceneObject.SetActive(true);
        p.OnTap.Invoke();
        Assert.Equal(new[] { "Child.Ping" }, TplItem.Calls); // the copy's item; code listeners stay behind
        Assert.Same(copiedItem, p.OnTap.PersistentCalls.Single().Target);
    }

    [Fact]
    public void A_copy_is_created_with_its_members_in_place_under_the_given_parent()
    {
        var holder = new SceneObject("Holder");
        var model = new SceneObject("Model");
        var panel = model.AddComponent<TplPanel>();
        panel.Count = 4;
        panel.Title = "t";

        var copy = Copies.Instantiate(panel, holder.Transform);

        // OnCreated writes count, title, item name and number of persistent calls, so a null Item
        // leaves the third part empty. Had the members been copied after creation, this would read
        // "0:::0".
        Assert.Equal("4:t::0", copy.CreatedWith);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.NotSame(panel, copy);
    }
}

public class TemplateSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public TemplateSceneTests()
    {
        ComponentTypeRegistry.Default.Register(typeof(TplPanel).Assembly);
        // The reference in GameMgr crosses to another root, so its path starts with that root's
        // name, and Canvas comes later in the text. Broken names a component type that is not
        // registered.
        _content.Write("Scenes/Main.json", """
        { "roots": [
            { "name": "GameMgr", "components": [{ "type": "TplPanel", "fields": { "Item": { "ref": "Canvas/Tip", "component": "TplItem" } } }] },
            { "name": "Canvas", "rect": true, "children": [{ "name": "Tip", "components": [{ "type": "TplItem" }] }] }
        ] }
        """).Write("Scenes/Broken.json", """{ "roots": [{ "components": [{ "type": "Missing" }] }] }""");
        // Has to run before a load: it maps a scene name such as "Main" to Scenes/Main.json in the
        // store.
        TemplateSceneSource.Install(_host.World, _content.Store);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Loading_holds_at_nine_tenths_until_allowed_then_replaces_the_old_scene_but_keeps_kept_objects()
    {
        var old = new SceneObject("OldThing");
        var kept = new SceneObject("Kept");
        kept.KeepAcrossScenes();

        var op = _host.World.LoadSceneAsync("Main");
        // Cleared before the first frame is stepped, so the load has no chance to activate early.
        op.AllowActivation = false;
        var seen = new List<float>();
        // Progress is sampled after each frame, to check both where it ends up and that it never
        // passes 0.9 on the way.
        for (var i = 0; i < 10; i++) { _host.StepFrame(); seen.Add(op.Progress); }

        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen, p => Assert.True(p is > 0 and <= 0.9f));
        Assert.False(op.IsDone);
        Assert.False(old.IsDestroyed);
        Assert.Null(_host.World.FindObject("GameMgr"));

        op.AllowActivation = true;
        // The time limit turns a load that never activates into a failed assertion instead of an
        // endless wait.
        Assert.True(_host.RunUntil(() => op.IsDone, maxSeconds: 1));

        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("Main", _host.World.ActiveScene.Name);
        Assert.Equal(new[] { "GameMgr", "Canvas" }, _host.World.ActiveScene.Roots.Select(r => r.Name));
        var mgr = _host.World.FindComponent<TplPanel>()!;
        // The scene holds a single TplItem, the one on Canvas/Tip, so identity proves that the
        // reference across roots was resolved.
        Assert.Same(_host.World.FindComponent<TplItem>(), mgr.Item);
        Assert.True(mgr.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_with_errors_or_a_missing_scene_fails_and_the_current_scene_stays()
    {
        var stay = new SceneObject("Stay");
        using var log = new CapturingLogSink();

        var broken = _host.World.LoadSceneAsync("Broken");
        var missing = _host.World.LoadSceneAsync("Nowhere");
        Assert.True(_host.RunUntil(() => broken.IsDone && missing.IsDone, maxSeconds: 1));

        // A failed load still reaches IsDone. The operation carries a summary, while the exact
        // JSON path goes to the log.
        Assert.Contains("Scene 'Broken' has errors", broken.Error);
        Assert.Contains("Scene 'Nowhere' not found", missing.Error);
        Assert.Contains(log.Errors, e => e.StartsWith("Scenes/Broken.json: $.roots[0].components[0].type: unknown component type 'Missing'"));
        Assert.False(stay.IsDestroyed);
    }

    [Fact]
    public void Loading_at_once_builds_the_scene_too()
    {
        // No frame is stepped here, so the nested Tip can be found only if the whole tree was
        // built during the call.
        Assert.NotNull(_host.World.LoadScene("Main"));
        Assert.NotNull(_host.World.FindObject("Tip"));
    }
}
