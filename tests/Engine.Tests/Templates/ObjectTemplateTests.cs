/*
 * Checks that JSON is parsed into an ObjectTemplate and that instantiating it yields the described
 * object tree. Most tests go through the Parse helper, which fails on any reported error, then
 * call Instantiate and inspect the components. The error tests call ObjectTemplate.Parse directly
 * to read its error list, or load through the content store and read the captured log. Before each
 * test the constructor registers the test components, empties the shared TplItem.Calls and writes
 * the assets that the Panel template names, since parsing already looks up types and assets.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.Tests.Resources;

namespace Velmarsh.Engine.Tests.Templates;

public class ObjectTemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public ObjectTemplateTests()
    {
        ComponentTypeRegistry.Default.Register(typeof(TplPanel).Assembly);
        TplItem.Calls.Clear();
        // These back the Icon, Table and Nested fields of Panel. Templates name assets without the
        // extension, so "Art/Panel" finds Art/Panel.png, and a sprite that cannot be found is a
        // parse error.
        _content.Write("Art/Panel.png", TestMedia.Png(1, 1, (_, _) => (9, 9, 9, 255)))
            .Write("Jsons/Table.json", "[1]")
            .Write("Templates/Leaf.json", "{\"name\":\"Leaf\"}");
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Sets members of many kinds at once. Reference paths start below the root and leave out its
    /// name, even when given deeper in the tree: the Peer of Item is "Tips/Second", not "Second".
    /// References on the root point at children described further down, so they can be resolved
    /// only once the whole tree is known. Event entries may leave out the component, as Say and
    /// Toggle do, and "level" differs in case from the property it sets.
    /// </summary>
    private const string Panel = """
    {
      "name": "TipPanel", "layer": "UI2D",
      "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
      "components": [{
        "type": "TplPanel",
        "fields": {
          "Count": 3, "Speed": 1.5, "Title": "标题", "Flag": true, "Mood": "Angry",
          "Tint": "#FF000080", "Size": [10, 20], "Offset": [1, 2, 3],
          "Numbers": [1, 2, 3], "Names": ["a", "b"],
          "Reward": { "Kind": "gold", "Amount": 5, "Extra": [7] },
          "Range": { "From": 1, "To": 2 },
          "Other": { "ref": "Tips" },
          "Item": { "ref": "Tips/Item" },
          "Anchor": { "ref": "Tips/Item", "component": "RectTransform" },
          "Items": [{ "ref": "Tips/Item" }, { "ref": "Tips/Second" }],
          "Icon": { "sprite": "Art/Panel" }, "Table": { "text": "Jsons/Table" }, "Nested": { "template": "Templates/Leaf" },
          "OnTap": [
            { "target": "Tips/Item", "component": "TplItem", "method": "Ping" },
            { "target": "Tips/Item", "component": "TplItem", "method": "Take", "arg": 3 },
            { "target": "Tips/Second", "component": "TplItem", "method": "Scale", "arg": 0.5 },
            { "target": "Tips/Second", "method": "Say", "arg": "hi" },
            { "target": "Tips/Second", "method": "Toggle", "arg": true }
          ],
          "OnLong": [{ "target": "Tips/Item", "component": "TplItem", "method": "Ping" }],
          "level": 4, "m_Hidden": 9
        }
      }],
      "children": [{
        "name": "Tips", "rect": true, "position": [0, 100], "scale": 2,
        "children": [
          { "name": "Item", "rect": true, "active": false,
            "components": [{ "type": "TplItem", "fields": { "Label": "first", "Peer": { "ref": "Tips/Second" } } }] },
          { "name": "Second", "rect": true, "layer": "DisUI", "rotation": 90,
            "components": [{ "type": "TplItem", "enabled": false, "fields": { "Label": "second" } }] },
          { "name": "Plain", "position": [1, 2, 3] }
        ]
      }]
    }
    """;

    /// <summary>
    /// Joins the errors into the assertion message, so a broken fixture shows its cause. The file
    /// name need not exist in the store; it serves to label errors.
    /// </summary>
    private ObjectTemplate Parse(string json, string file = "Templates/TipPanel.json")
    {
        var t = ObjectTemplate.Parse(json, file, _content.Store, out var errors);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        return t!;
    }

    /// <summary>
    /// The block leaves out ColorMultiplier and FadeDuration, which must stay at 1 and 0.1 instead
    /// of dropping to zero.
    /// </summary>
    [Fact]
    public void A_button_colour_block_naming_only_some_states_keeps_the_other_defaults()
    {
        // Regression: a block without a multiplier used to multiply the image down to transparent.
        var root = Parse("""
            { "name": "Button", "rect": true, "components": [
              { "type": "Image", "fields": { "Color": "#C9A55A" } },
              { "type": "Button", "fields": { "Colors": { "NormalColor": "#FFFFFF", "PressedColor": "#B8A684" } } } ] }
            """, "Templates/Button.json").Instantiate();
        // A frame runs first, so whatever the button does to its image during a frame has happened
        // before the colour is read.
        _host.StepFrame();
        var colors = root.GetComponent<Velmarsh.Engine.UI.Button>()!.Colors;
        Assert.Equal((1f, 0.1f), (colors.ColorMultiplier, colors.FadeDuration));
        Assert.Equal(Color.FromBytes(0xC9, 0xA5, 0x5A), root.GetComponent<Velmarsh.Engine.UI.Image>()!.Color);
    }

    [Fact]
    public void Instantiating_builds_the_tree_and_sets_every_kind_of_value()
    {
        var root = Parse(Panel).Instantiate();

        Assert.Equal("TipPanel", root.Name);
        Assert.Equal(Layers.NameToLayer("UI2D"), root.Layer);
        Assert.Equal(Vector2.One, root.RectTransform!.AnchorMax);
        var tips = root.Transform.Find("Tips")!;
        // Two numbers are enough for a position, leaving Z at 0, and the single scale 2 applies to
        // all three axes.
        Assert.Equal(new Vector3(0, 100, 0), tips.LocalPosition);
        Assert.Equal(new Vector3(2), tips.LocalScale);
        Assert.Equal(Layers.NameToLayer("UI2D"), tips.SceneObject.Layer); // inherited
        var item = tips.Find("Item")!.SceneObject;
        var second = tips.Find("Second")!.SceneObject;
        Assert.False(item.ActiveSelf);
        Assert.Equal(Layers.NameToLayer("DisUI"), second.Layer);
        // A rotation given as one number turns about Z. It is compared to three decimals to allow
        // for floating-point rounding.
        Assert.Equal(90f, second.Transform.LocalEulerAngles.Z, 3);
        Assert.False(second.GetComponent<TplItem>()!.Enabled);
        // Plain has no "rect" key, so it gets an ordinary transform although its parent has a rect
        // transform.
        Assert.Null(tips.Find("Plain")!.SceneObject.RectTransform);

        var p = root.GetComponent<TplPanel>()!;
        Assert.Equal((3, 1.5f, "标题", true, Mood.Angry), (p.Count, p.Speed, p.Title, p.Flag, p.Mood));
        // The last hex pair is alpha: 80 is 128 of 255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.Tint);
        Assert.Equal((new Vector2(10, 20), new Vector3(1, 2, 3)), (p.Size, p.Offset));
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        Assert.Equal(new[] { "a", "b" }, p.Names);
        Assert.Equal(("gold", 5, 7), (p.Reward!.Kind, p.Reward.Amount, p.Reward.Extra.Single()));
        Assert.Equal((1f, 2f), (p.Range.From, p.Range.To));
        Assert.Same(tips.SceneObject, p.Other);
        Assert.Same(item.GetComponent<TplItem>(), p.Item);
        // The member is typed Transform while the template asks for a RectTransform, so the
        // derived type has to be accepted.
        Assert.Same(item.Transform, p.Anchor);
        Assert.Equal(new[] { item.GetComponent<TplItem>(), second.GetComponent<TplItem>() }, p.Items);
        Assert.Same(second.GetComponent<TplItem>(), p.Item!.Peer);
        // The store must hand out the same sprite for the same path, to the template as well as to
        // this direct load.
        Assert.Same(_content.Store.Load<Sprite>("Art/Panel"), p.Icon);
        Assert.Equal("[1]", p.Table!.Text);
        // A nested template is stored as a template, not built into objects, so its root name can
        // be read without instantiating it.
        Assert.Equal("Leaf", p.Nested!.RootName);
        Assert.Equal((4, 9), (p.Level, p.Hidden)); // case-insensitive name, marked private field

        // Bound calls run in the order of the JSON. Item is inactive and the component on Second
        // is disabled, yet calls to both still go through.
        p.OnTap.Invoke();
        p.OnLong!.Invoke();
        Assert.Equal(new[] { "Item.Ping", "Item.Take(3)", "Second.Scale(0.5)", "Second.Say(hi)", "Second.Toggle(True)", "Item.Ping" }, TplItem.Calls);
    }

    /// <summary>
    /// The first entry names the target component and the second leaves it out, so both ways of
    /// binding a method are covered inside a list of entries.
    /// </summary>
    [Fact]
    public void An_event_trigger_takes_its_entries_kind_and_bound_method_from_the_template_also_in_copies()
    {
        var root = Parse("""
            { "name": "Row", "rect": true,
              "components": [{ "type": "EventTrigger", "fields": { "Triggers": [
                { "Kind": "PointerClick", "Callback": [{ "target": "Target", "component": "TplItem", "method": "Say", "arg": "click" }] },
                { "Kind": "PointerEnter", "Callback": [{ "target": "Target", "method": "Ping" }] } ] } }],
              "children": [{ "name": "Target", "components": [{ "type": "TplItem" }] }] }
            """, "Templates/Row.json").Instantiate();
        var trigger = root.GetComponent<Velmarsh.Engine.Events.EventTrigger>()!;
        Assert.Equal(new[] { Velmarsh.Engine.Events.PointerEventKind.PointerClick, Velmarsh.Engine.Events.PointerEventKind.PointerEnter },
            trigger.Triggers.Select(t => t.Kind));
        Assert.True(trigger.Accepts(Velmarsh.Engine.Events.PointerEventKind.PointerClick));
        // Only kinds that have an entry are accepted, and Scroll has none here.
        Assert.False(trigger.Accepts(Velmarsh.Engine.Events.PointerEventKind.Scroll));
        foreach (var t in trigger.Triggers) t.Callback.Invoke();

        var copy = Velmarsh.Engine.Templates.Templates.Instantiate(root).GetComponent<Velmarsh.Engine.Events.EventTrigger>()!;
        Assert.NotSame(trigger.Triggers, copy.Triggers);
        // Running the original and then the copy gives the same two calls twice. Both targets are
        // called "Target", so the recorded names cannot tell them apart, which is why the target
        // references are compared as well.
        foreach (var t in copy.Triggers) t.Callback.Invoke();
        Assert.Equal(new[] { "Target.Say(click)", "Target.Ping", "Target.Say(click)", "Target.Ping" }, TplItem.Calls);
        Assert.NotSame(trigger.Triggers[0].Callback.PersistentCalls[0].Target, copy.Triggers[0].Callback.PersistentCalls[0].Target); // re-targeted
    }

    [Fact]
    public void Components_are_created_after_members_and_references_are_set()
    {
        var p = Parse(Panel).Instantiate().GetComponent<TplPanel>()!;
        // Reads as Count 3, the title, the name of the referenced item and five OnTap calls.
        // Creating the component before its members were set would give "0:::0", and resolving
        // references later would leave the item part empty.
        Assert.Equal("3:标题:Item:5", p.CreatedWith);
    }

    [Fact]
    public void Every_copy_is_independent_and_refers_to_its_own_objects()
    {
        // Parsed once and instantiated twice, so lists or objects kept in the template and handed
        // to both copies would show up as shared.
        var template = Parse(Panel);
        var parent = new SceneObject("Parent", rect: true);
        var a = template.Instantiate(parent.Transform).GetComponent<TplPanel>()!;
        var b = template.Instantiate().GetComponent<TplPanel>()!;

        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.NotSame(a.Numbers, b.Numbers);
        Assert.NotSame(a.Reward, b.Reward);
        Assert.True(a.Item!.Transform.IsChildOf(a.Transform));
        Assert.True(b.Item!.Transform.IsChildOf(b.Transform));
        // Changing one list and counting the other shows that the values are separate: b still has
        // the three numbers of the template.
        a.Numbers.Add(4);
        Assert.Equal(3, b.Numbers.Count);
    }

    /// <summary>
    /// Each row pairs a faulty template with a fragment that some reported error must contain.
    /// Fragments starting with "$" show the path from the root, the others only its end, so a new
    /// row may use either. Rows about event methods include a valid target where one is needed, so
    /// that the method itself is what fails. Several rows hold values of the right JSON type that
    /// are still wrong for the member, such as 1.5 for the integer Count or a sprite for a
    /// TextAsset.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { """{"components":[{"type":"NoSuchType"}]}""", "$.components[0].type: unknown component type 'NoSuchType'" },
        { """{"components":[{"type":"TplPanel","fields":{"Nope":1}}]}""", "$.components[0].fields.Nope: TplPanel has no settable field or property 'Nope'" },
        { """{"components":[{"type":"TplPanel","fields":{"_notMarked":1}}]}""", "fields._notMarked: TplPanel has no settable field" },
        { """{"components":[{"type":"TplPanel","fields":{"ReadOnlyValue":1}}]}""", "fields.ReadOnlyValue: TplPanel has no settable" },
        { """{"components":[{"type":"TplPanel","fields":{"Count":"three"}}]}""", "fields.Count: expected a number, found a text" },
        { """{"components":[{"type":"TplPanel","fields":{"Count":1.5}}]}""", "fields.Count: expected a whole number" },
        { """{"components":[{"type":"TplPanel","fields":{"Mood":"Sleepy"}}]}""", "fields.Mood: 'Sleepy' is not a Mood (one of Calm, Angry)" },
        { """{"components":[{"type":"TplPanel","fields":{"Tint":"#GG0000"}}]}""", "fields.Tint: '#GG0000' is not a colour" },
        { """{"components":[{"type":"TplPanel","fields":{"Numbers":[1,"x"]}}]}""", "fields.Numbers[1]: expected a number" },
        { """{"components":[{"type":"TplPanel","fields":{"Reward":{"Kind":"a","Bad":1}}}]}""", "fields.Reward.Bad: Reward has no settable" },
        { """{"children":[{"name":"Tips"},{"name":"B","components":[{"type":"TplPanel","fields":{"Item":{"ref":"Tips/Item"}}}]}]}""",
          "$.children[1].components[0].fields.Item: no object at path 'Tips/Item'" },
        { """{"children":[{"name":"Tips"}],"components":[{"type":"TplPanel","fields":{"Item":{"ref":"Tips"}}}]}""",
          "fields.Item: the object at path 'Tips' has no TplItem component" },
        { """{"components":[{"type":"TplPanel","fields":{"Icon":{"sprite":"Art/Missing"}}}]}""", "fields.Icon: no Sprite at 'Art/Missing'" },
        { """{"components":[{"type":"TplPanel","fields":{"Icon":"Art/Panel"}}]}""", "fields.Icon: an asset is given as {\"sprite\": \"path\"}" },
        { """{"components":[{"type":"TplPanel","fields":{"Table":{"sprite":"Art/Panel"}}}]}""", "fields.Table: a Sprite cannot be stored in a TextAsset" },
        { """{"components":[{"type":"TplPanel","fields":{"OnTap":[{"target":"","component":"TplPanel","method":"Nope"}]}}]}""",
          "fields.OnTap[0].method: TplPanel has no public method Nope() without arguments" },
        { """{"children":[{"name":"I","components":[{"type":"TplItem"}]}],"components":[{"type":"TplPanel","fields":{"OnTap":[{"target":"I","component":"TplItem","method":"Take","arg":"x"}]}}]}""",
          "fields.OnTap[0].method: TplItem has no public method Take taking one a text argument" },
        { """{"children":[{"name":"I","components":[{"type":"TplItem"}]}],"components":[{"type":"TplPanel","fields":{"OnTap":[{"target":"I","component":"TplItem","method":"Take","arg":1.5}]}}]}""",
          "fields.OnTap[0].method: TplItem.Take takes a whole number, found 1.5" },
        { """{"children":[{"name":"I","components":[{"type":"TplItem"}]}],"components":[{"type":"TplPanel","fields":{"OnTap":[{"target":"I","component":"TplItem","method":"Secret"}]}}]}""",
          "TplItem has no public method Secret()" },
        { """{"components":[{"type":"TplPanel","fields":{"OnTap":[{"target":"Gone","method":"Ping"}]}}]}""", "fields.OnTap[0].target: no object at path 'Gone'" },
        { """{"layer":"Nowhere"}""", "$.layer: unknown layer 'Nowhere'" },
        { """{"nmae":"typo"}""", "$.nmae: unknown key" },
        { """{"components":[{"type":"TplAbstract"}]}""", "$.components[0].type: TplAbstract cannot be added" },
        { """{"components":[{"type":"RectTransform"}]}""", "$.components[0].type: the object has a Transform, not a RectTransform" },
        { """{"children":[1]}""", "$.children[0]: an object must be a JSON object" },
        { """{"children":[{"name":"List","components":[{"type":"ScrollView"}]}]}""",
          "$.children[0].components[0].type: ScrollView needs a rect transform on its object (set \"rect\")" },
        { """{"components":[{"type":"TplPanel"},{"type":"Image"}]}""", "$.components[1].type: Image needs a rect transform" },
        { """{"name": """, "$: not valid JSON" },
        { """{"rect":true,"components":[{"type":"Text","fields":{"Font":"fancy"}}]}""", "fields.Font: 'fancy' is not a font face (one of text, display)" },
        { """{"rect":true,"components":[{"type":"Text","fields":{"Font":3}}]}""", "fields.Font: an asset is given as {\"font\": \"path\"}" },
    };

    /// <summary>
    /// Here the font is given as a plain string naming a face, not as an object with an asset path;
    /// other strings are rejected, as the Errors rows show.
    /// </summary>
    [Theory]
    [InlineData("display", true)]
    [InlineData("text", false)]
    public void A_text_names_a_face_of_the_machine_by_name_and_lays_out_with_any_measurer(string face, bool display)
    {
        // With three dollar signs only triple braces interpolate, so the closing "}}" of the JSON
        // stays plain text.
        var json = $$$"""{"rect":{"sizeDelta":[400,100]},"components":[{"type":"Text","fields":{"Value":"雾沼镇","Font":"{{{face}}}","FontSize":96}}]}""";
        var template = ObjectTemplate.Parse(json, "Templates/Title.json", _content.Store, out var errors);
        Assert.Empty(errors);

        var text = template!.Instantiate().GetComponent<Velmarsh.Engine.UI.Text>()!;

        // A named face resolves to a shared static instance, so identity is checked and not just
        // the kind of face.
        Assert.Same(display ? FontAsset.Display : FontAsset.Text, text.Font);
        Assert.Equal(display, text.Font!.IsDisplayFace);
        // A face given by name carries no font bytes of its own.
        Assert.Empty(text.Font.Data);
        // The headless measurer has no faces: display text is laid out like any other.
        Assert.Equal(288, text.GetLayout().Width);
    }

    /// <summary>
    /// Checks the start of the message and the fragment separately, because the file label always
    /// comes first while a fragment may begin in the middle of the path. One matching error is
    /// enough, so a row may cause others too. No template is returned once an error is found.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_name_the_file_and_the_json_path(string json, string expected)
    {
        var template = ObjectTemplate.Parse(json, "Templates/Bad.json", _content.Store, out var errors);
        Assert.Null(template);
        Assert.Contains(errors, e => e.StartsWith("Templates/Bad.json: ") && e.Contains(expected));
    }

    [Fact]
    public void A_template_with_errors_does_not_load_and_every_error_is_logged()
    {
        // Both fields are wrong on purpose: reading has to go on after the first error for the
        // second one to reach the log.
        _content.Write("Templates/Two.json", """{"components":[{"type":"TplPanel","fields":{"Nope":1,"Count":"x"}}]}""");
        // Created before the load, since it is during loading that the errors are logged.
        using var log = new CapturingLogSink();

        Assert.Null(_content.Store.Load<ObjectTemplate>("Templates/Two"));

        Assert.Contains(log.Errors, e => e == "Templates/Two.json: $.components[0].fields.Nope: TplPanel has no settable field or property 'Nope'");
        Assert.Contains(log.Errors, e => e.StartsWith("Templates/Two.json: $.components[0].fields.Count: "));
    }

    [Fact]
    public void A_template_referring_to_itself_is_an_error_not_a_hang()
    {
        // Reading Nested means loading the template that is still being loaded. The loader has to
        // notice this and report it at the field, or it would recurse without end.
        _content.Write("Templates/Loop.json", """{"components":[{"type":"TplPanel","fields":{"Nested":{"template":"Templates/Loop"}}}]}""");
        using var log = new CapturingLogSink();

        Assert.Null(_content.Store.Load<ObjectTemplate>("Templates/Loop"));
        Assert.Contains(log.Errors, e => e.Contains("Templates/Loop.json: $.components[0].fields.Nested: template 'Templates/Loop' refers back to itself"));
    }

    [Fact]
    public void Loaded_templates_take_the_file_name_as_root_name_and_short_or_full_type_names()
    {
        // There is no "name" key, so the root is called TipItem after the file. The first
        // component is given by full type name and the second by short name.
        _content.Write("Templates/TipItem.json", """{"components":[{"type":"Velmarsh.Engine.Tests.Templates.TplItem"},{"type":"TplPanel"}]}""");

        var template = _content.Store.Load<ObjectTemplate>("Templates/TipItem")!;
        var root = template.Instantiate();

        Assert.Equal("TipItem", root.Name);
        Assert.NotNull(root.GetComponent<TplItem>());
        // Nodes are objects, not components: one root with two components counts as 1.
        Assert.Equal(1, template.NodeCount);
    }

    [Fact]
    public void Ambiguous_short_names_ask_for_the_full_name()
    {
        // A separate registry keeps the two Dup types out of the shared Default one, and makes
        // sure TplItem is unknown here although other tests register its assembly.
        var registry = new ComponentTypeRegistry();
        registry.Register(typeof(First.Dup));
        registry.Register(typeof(Second.Dup));

        // Both types are nested classes called Dup. The lookup returns null and explains why
        // through the out parameter instead of picking one of them.
        Assert.Null(registry.Find("Dup", out var error));
        Assert.Contains("ambiguous", error);
        // The full name joins the nested class with a dot, whereas Type.FullName would put a plus
        // sign there.
        Assert.Equal(typeof(Second.Dup), registry.Find("Velmarsh.Engine.Tests.Templates.Second.Dup"));
        Assert.Null(registry.Find("TplItem")); // only registered assemblies and types are found
        // Transform was not registered above, so a new registry must already know this engine
        // type.
        Assert.Equal(typeof(Transform), registry.Find("Transform"));
    }
}
