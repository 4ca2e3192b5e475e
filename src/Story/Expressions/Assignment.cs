namespace Velmarsh.Story.Expressions;

/// <summary>One assignment of an assignment list: <c>name = value</c> or a compound form such as <c>name += value</c>.</summary>
public sealed class Assignment
{
    private readonly TokenKind? _compound;

    internal Assignment(string variable, ScriptExpression value, TokenKind? compound, int position)
    {
        Variable = variable;
        Value = value;
        _compound = compound;
        Position = position;
    }

    /// <summary>The variable written.</summary>
    public string Variable { get; }

    /// <summary>The right-hand side.</summary>
    public ScriptExpression Value { get; }

    /// <summary>The operator as written: "=", "+=", "-=", "*=", "/=" or "%=".</summary>
    public string Operator => _compound is { } op ? BinaryNode.Symbol(op) + "=" : "=";

    /// <summary>0-based position of the variable name in the assignment list text.</summary>
    public int Position { get; }

    /// <summary>Computes the new value of <see cref="Variable"/> (for compound forms, from its current value).</summary>
    public ExpressionValue Compute(IVariableSource variables)
    {
        var value = Value.Evaluate(variables);
        if (_compound is not { } op) return value;
        if (!variables.TryGet(Variable, out var current))
            throw new ExpressionException($"unknown variable '{Variable}'", Position, Value.FullSource);
        return BinaryNode.Apply(op, ExpressionValue.FromVariableText(current), value, Position, Value.FullSource);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Variable} {Operator} {Value.Text}";
}

/// <summary>
/// Assignments separated by semicolons, e.g. <c>a = 1; b = a + 2</c>. They run left to right,
/// so a later one sees the values set by earlier ones.
/// </summary>
public sealed class AssignmentList
{
    private AssignmentList(string text, IReadOnlyList<Assignment> assignments)
    {
        Text = text;
        Assignments = assignments;
    }

    /// <summary>The text as written.</summary>
    public string Text { get; }

    /// <summary>The assignments, in order.</summary>
    public IReadOnlyList<Assignment> Assignments { get; }

    /// <summary>Parses an assignment list; throws <see cref="ExpressionException"/> with the position of a syntax fault.</summary>
    public static AssignmentList Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new AssignmentList(text, ExpressionParser.ParseAssignments(text));
    }

    /// <summary>
    /// Runs every assignment against the store, all or nothing: values are computed first (each
    /// seeing the ones before it), and written only when every assignment succeeded. A failure
    /// (unknown variable, bad operands) throws <see cref="ExpressionException"/> and changes nothing.
    /// </summary>
    public void Execute(IVariableStore variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        if (Assignments.Count == 1)
        {
            var single = Assignments[0];
            variables.Set(single.Variable, single.Compute(variables).ToString());
            return;
        }
        var staged = new StagedVariables(variables);
        foreach (var assignment in Assignments)
            staged.Set(assignment.Variable, assignment.Compute(staged).ToString());
        foreach (var (name, value) in staged.Changes)
            variables.Set(name, value);
    }

    /// <summary>Pending writes layered over the real store.</summary>
    private sealed class StagedVariables(IVariableSource inner) : IVariableSource
    {
        public readonly List<(string Name, string Value)> Changes = new(4);

        public bool TryGet(string name, out string value)
        {
            for (var i = Changes.Count - 1; i >= 0; i--)
            {
                if (Changes[i].Name == name) { value = Changes[i].Value; return true; }
            }
            return inner.TryGet(name, out value);
        }

        public void Set(string name, string value) => Changes.Add((name, value));
    }

    /// <inheritdoc />
    public override string ToString() => Text;
}
