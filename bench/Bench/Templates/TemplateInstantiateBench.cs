/*
 * Times the instantiation of a parsed template. Setup generates the template's JSON, registers
 * this assembly's component types and parses the text once, so the runs contain neither JSON
 * building nor parsing. The component classes at the end are the types that the JSON names, and
 * their members receive its field values.
 */
using System.Text;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Bench.Templates;

/// <summary>Building one copy of a 200-object template (rects, two components each, references and bindings).</summary>
public sealed class TemplateInstantiateBench : IBenchmark
{
    private HeadlessHost? _host;
    private ObjectTemplate? _template;

    public string Name => "templates/instantiate-200-nodes";

    public void Setup()
    {
        _host = new HeadlessHost();
        // Comes before Parse because the JSON refers to BenchItem and BenchTag by name.
        ComponentTypeRegistry.Default.Register(typeof(BenchItem).Assembly);
        _template = ObjectTemplate.Parse(BuildJson(), "Templates/Bench.json")
            ?? throw new InvalidOperationException("bench template did not parse");
        if (_template.NodeCount != 200) throw new InvalidOperationException($"{_template.NodeCount} nodes");
    }

    // Copies are kept (about 220 of them): destroying inside the timed run would measure destruction too.
    public void Run() => _template!.Instantiate();

    /// <summary>A root, then groups of one object and nine items, cut off at 200 objects in all.</summary>
    private static string BuildJson()
    {
        var sb = new StringBuilder("""{"name":"Root","rect":true,"components":[{"type":"BenchItem","fields":{"Label":"root"}}],"children":[""");
        var nodes = 1;
        // The root and 19 full groups of ten make 191 objects. The twentieth group adds itself and
        // eight items, which gives exactly 200.
        for (var g = 0; nodes < 200; g++)
        {
            if (g > 0) sb.Append(',');
            sb.Append($$"""{"name":"G{{g}}","rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[0,0]},"children":[""");
            nodes++;
            for (var i = 0; i < 9 && nodes < 200; i++, nodes++)
            {
                if (i > 0) sb.Append(',');
                // With three dollar signs only triple braces interpolate, so the JSON's own single
                // and double braces stay literal. Each item's Peer is the first item of its group,
                // and its OnTap targets the item itself.
                sb.Append($$$"""
                {"name":"I{{{i}}}","rect":true,"position":[{{{i * 10}}},0],"components":[
                  {"type":"BenchItem","fields":{"Label":"item {{{i}}}","Count":{{{i}}},"Tint":"#FFCC00FF","Offsets":[1,2,3],
                    "Peer":{"ref":"G{{{g}}}/I0"},"OnTap":[{"target":"G{{{g}}}/I{{{i}}}","component":"BenchItem","method":"Tap","arg":{{{i}}}}]}},
                  {"type":"BenchTag"}]}
                """);
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}

/// <summary>
/// Member names are part of the template format: renaming a field or Tap here means changing the
/// strings in BuildJson too.
/// </summary>
public sealed class BenchItem : Component
{
    public string Label = "";
    public int Count;
    public Velmarsh.Engine.Mathematics.Color Tint;
    public List<int> Offsets = new();
    public BenchItem? Peer;
    public readonly ActionList OnTap = new();
    public void Tap(int n) => Count += n;
}

public sealed class BenchTag : Component;
