using Velmarsh.Story.Expressions;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Commands;

/// <summary>
/// Base of every script command. A subclass carries <see cref="CommandAliasAttribute"/> and
/// public fields of parameter types (<see cref="IntegerParameter"/>, <see cref="StringParameter"/>, …);
/// the parser creates one instance per command in a script and fills its fields, so the script
/// player only resolves dynamic values, checks the condition and calls <see cref="ExecuteAsync"/>.
/// </summary>
/// <example>
/// <code>
/// [CommandAlias("addNote")]
/// public sealed class CommandAddNote : Command
/// {
///     [ParameterAlias(NamelessParameterAlias), RequiredParameter, Documentation("Identifier of the note to add.")]
///     public IntegerParameter NoteId;
///     public override Task ExecuteAsync(CancellationToken token) { /* … */ return Task.CompletedTask; }
/// }
/// </code>
/// </example>
public abstract class Command
{
    /// <summary>The alias of the nameless parameter: the value written right after the command alias.</summary>
    public const string NamelessParameterAlias = "";

    /// <summary>The alias of the condition parameter every command has.</summary>
    public const string ConditionParameterAlias = "if";

    /// <summary>The alias of the wait parameter every command has.</summary>
    public const string WaitParameterAlias = "wait";

    private ScriptExpression? _condition;
    private string? _conditionSource;

    /// <summary>Condition on any command, e.g. <c>if:"G_Lamps &gt; 0"</c>: the command runs only when it is true.</summary>
    [ParameterAlias(ConditionParameterAlias), Documentation("Condition: the command runs only when this expression is true, e.g. if:\"G_Lamps > 0\".")]
    public StringParameter If = new();

    /// <summary>Whether the script waits for the command to finish before going on; <see cref="WaitByDefault"/> when not given.</summary>
    [ParameterAlias(WaitParameterAlias), Documentation("Whether the script waits for this command to finish before going on.")]
    public BooleanParameter Wait = new();

    /// <summary>Where the command stands in its script (set by the parser; set it yourself for commands made in code).</summary>
    public PlaybackSpot PlaybackSpot { get; set; }

    /// <summary>Whether the script waits for the command when <c>wait:</c> is not given. True unless a command says otherwise.</summary>
    public virtual bool WaitByDefault => true;

    /// <summary>Whether the player awaits the task of <see cref="ExecuteAsync"/> before the next part.</summary>
    public bool ShouldWait => Wait.TryGetValue(out var wait) ? wait : WaitByDefault;

    /// <summary>The parsed <c>if:</c> condition; null when the command has none.</summary>
    public ScriptExpression? Condition
    {
        get
        {
            if (!If.HasValue) return null;
            var source = If.Source!;
            if (_condition is null || !ReferenceEquals(source, _conditionSource))
            {
                _condition = ScriptExpression.Parse(source);
                _conditionSource = source;
            }
            return _condition;
        }
    }

    /// <summary>
    /// Whether the command should run: true without <c>if:</c>, else the condition's value.
    /// Throws <see cref="ExpressionException"/> when the condition cannot be evaluated.
    /// </summary>
    public bool ShouldExecute(IVariableSource variables) => Condition is not { } condition || condition.EvaluateBoolean(variables);

    /// <summary>Evaluates every parameter holding an expression, so <c>Value</c> can be read. Throws <see cref="ExpressionException"/>.</summary>
    public void ResolveParameters(IVariableSource variables)
    {
        foreach (var parameter in CommandInfo.Of(GetType()).Parameters)
        {
            var value = parameter.Get(this);
            if (value.IsDynamic) value.Resolve(variables);
        }
    }

    /// <summary>Runs the command. Commands that finish at once return <see cref="Task.CompletedTask"/>.</summary>
    public abstract Task ExecuteAsync(CancellationToken token);

    /// <summary>The alias or class name scripts use for this command.</summary>
    public string CommandName => CommandInfo.Of(GetType()).Name;

    internal void SetCondition(ScriptExpression condition)
    {
        _condition = condition;
        _conditionSource = If.Source;
    }

    /// <inheritdoc />
    public override string ToString() => $"@{CommandName} ({PlaybackSpot})";
}
