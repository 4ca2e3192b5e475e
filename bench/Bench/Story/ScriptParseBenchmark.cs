/*
 * Measures two parts of the story language: parsing a whole script and evaluating one condition.
 * The parse benchmark generates its text and registers its own small command set in Setup, then
 * parses the same string in each run. The commands exist only to give the parser names and
 * parameter types to bind to; nothing here executes them. The condition benchmark parses its
 * expression once in Setup, so its runs cover evaluation alone.
 */
using System.Text;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Bench.Story;

/// <summary>Parses a 10 000-line script shaped like a chapter: dialogue with inline commands, command lines, comments, labels.</summary>
public sealed class ScriptParseBenchmark : IBenchmark
{
    private CommandRegistry _registry = null!;
    private string _text = string.Empty;

    public string Name => "story/parse-10000-lines";

    public int Iterations => 200;

    public void Setup()
    {
        _registry = new CommandRegistry();
        _registry.Register<BenchBackground>();
        _registry.Register<BenchKeyword>();
        _registry.Register<BenchSet>();
        _text = BuildScript(10_000);
        var result = ScriptParser.Parse("Bench", _text, _registry);
        // A script with errors could take a different path through the parser and give a
        // misleading time, so Setup stops here. The line count must match too, which means the
        // newline after the last line must not count as a further line.
        if (result.HasErrors || result.Script.LineCount != 10_000)
            throw new InvalidOperationException("bench script does not parse cleanly:\n" + result.FormatErrors());
        // the parser's loops need a few dozen runs to reach their optimised code; time the steady state
        for (var i = 0; i < 60; i++) Run();
    }

    public void Run() => ScriptParser.Parse("Bench", _text, _registry);

    internal static string BuildScript(int lines)
    {
        var builder = new StringBuilder();
        for (var i = 0; i < lines; i++)
        {
            // The pattern repeats every 20 lines, so 10 000 lines hold 500 of each numbered case.
            // Remainders 11 to 19 fall to the last arm, which makes 9 lines in 20 plain narration.
            builder.Append((i % 20) switch
            {
                0 => $"# 段落{i}",
                1 => "; 这一段在书房里",
                2 => "@bg 书房 fade:0.5 wait:false",
                3 => "",
                4 => "侦探: 书架上落满了灰，看来很久没有人动过了。",
                5 => "助手: 这里有一张纸条。[getKeyword 12][i]上面写着“午夜”。",
                6 => "夜风吹过窗户，发出轻微的响声。",
                7 => "@getKeyword 20001 if:\"G_Courage > 0 and not 已见\"",
                8 => "@set G_Courage = G_Courage - 1; 已见 = true",
                9 => "侦探: 你还有 {G_Courage} 点勇气。",
                10 => "@bg \"走廊 夜晚\" fade:1.25",
                _ => "旁白: 时间一分一秒地过去，雨越下越大，街上一个人也没有。",
            });
            builder.Append('\n');
        }
        return builder.ToString();
    }

    /// <summary>
    /// The alias must match the name written after @ in BuildScript; otherwise the check in Setup
    /// has no matching command to parse against.
    /// </summary>
    [CommandAlias("bg")]
    private sealed class BenchBackground : Command
    {
        [ParameterAlias(NamelessParameterAlias), RequiredParameter]
        public StringParameter Name = null!;

        public DecimalParameter Fade = null!;

        public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
    }

    [CommandAlias("getKeyword")]
    private sealed class BenchKeyword : Command
    {
        [ParameterAlias(NamelessParameterAlias), RequiredParameter]
        public IntegerParameter KeyWordId = null!;

        public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
    }

    [CommandAlias("set")]
    private sealed class BenchSet : Command
    {
        /// <summary>
        /// The script writes the whole assignment list unquoted, with spaces and a semicolon in it,
        /// so this parameter takes the rest of the line and not just one word.
        /// </summary>
        [ParameterAlias(NamelessParameterAlias), RequiredParameter, RestOfLineParameter]
        public AssignmentListParameter Expression = null!;

        public override Task ExecuteAsync(CancellationToken token) => Task.CompletedTask;
    }
}

/// <summary>Evaluates a typical condition once (what the player does per conditional line).</summary>
public sealed class ConditionEvaluateBenchmark : IBenchmark
{
    private ScriptExpression _expression = null!;
    private VariableDictionary _variables = null!;

    public string Name => "story/evaluate-condition-x1000";

    public void Setup()
    {
        _expression = ScriptExpression.Parse("G_Courage > 0 and not 已见 or 名字 == '侦探'");
        // The values are given as text, the number and the boolean included. G_Courage and 已见
        // satisfy the left side of the or, and 名字 satisfies the right side.
        _variables = new VariableDictionary { ["G_Courage"] = "3", ["已见"] = "false", ["名字"] = "侦探" };
    }

    public void Run()
    {
        // The printed time covers 1 000 evaluations: a median of 1 ms means 1 µs for each.
        for (var i = 0; i < 1000; i++) _expression.EvaluateBoolean(_variables);
    }
}
