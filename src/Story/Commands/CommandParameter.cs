using System.Globalization;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Commands;

/// <summary>Why a written value does not fit a parameter, and where (0-based column in the line).</summary>
internal readonly record struct AssignError(string Message, int Column, ScriptErrorKind Kind = ScriptErrorKind.InvalidValue);

/// <summary>
/// A typed command parameter, held in a public field of a <see cref="Command"/>. The parser
/// gives it a value from the script; a value written as <c>{expression}</c> stays unresolved
/// until <see cref="Resolve"/> evaluates it against the story variables at run time
/// (<see cref="Command.ResolveParameters"/> does that for every parameter of a command).
/// </summary>
public abstract class CommandParameter
{
    /// <summary>True when the script (or code) gave the parameter a value, literal or expression.</summary>
    public bool HasValue { get; private protected set; }

    /// <summary>True when the value holds an expression evaluated at run time.</summary>
    public abstract bool IsDynamic { get; }

    /// <summary>The value as written (escapes applied, expressions in braces); null without a value.</summary>
    public string? Source { get; private protected set; }

    /// <summary>The type of <c>Value</c>.</summary>
    public abstract Type ValueType { get; }

    /// <summary>Evaluates the expressions a dynamic value holds; does nothing for a literal value. Throws <see cref="ExpressionException"/>.</summary>
    public abstract void Resolve(IVariableSource variables);

    /// <summary>Removes the value.</summary>
    public abstract void Clear();

    /// <summary>
    /// Sets the value from text written as in a script (without surrounding quotes): escapes,
    /// <c>{expression}</c> and list commas apply. Returns false with a message when it does not fit.
    /// </summary>
    public bool TrySetFromText(string text, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var scanned = ValueScanner.ScanWhole(text);
        if (scanned.Error is { } scanError)
        {
            error = scanError.Message;
            return false;
        }
        var result = Assign(scanned.Value!);
        error = result?.Message;
        return result is null;
    }

    /// <summary>Takes a written value; returns why it does not fit, or null.</summary>
    internal abstract AssignError? Assign(ParameterText text);

    /// <summary>"an integer", "a number", … for messages.</summary>
    internal abstract string ValueDescription { get; }

    internal static readonly IVariableSource NoVariables = new VariableDictionary();

    /// <inheritdoc />
    public override string ToString() => Source ?? "(none)";
}

/// <summary>A parameter whose value is of type <typeparamref name="T"/>; converts implicitly to it.</summary>
public abstract class CommandParameter<T> : CommandParameter
{
    private T _value = default!;
    private bool _dynamic;
    private bool _resolved;

    /// <summary>
    /// The value. Reading it without a value, or while it holds an expression not yet resolved,
    /// throws <see cref="InvalidOperationException"/>. Setting it stores a literal value.
    /// </summary>
    public T Value
    {
        get
        {
            if (!HasValue) throw new InvalidOperationException("The parameter has no value.");
            if (_dynamic && !_resolved)
                throw new InvalidOperationException($"The parameter holds '{Source}', which is resolved at run time; call Resolve first.");
            return _value;
        }
        set => SetLiteral(value, null);
    }

    /// <inheritdoc />
    public sealed override bool IsDynamic => _dynamic;

    /// <inheritdoc />
    public sealed override Type ValueType => typeof(T);

    /// <summary>The value, or <paramref name="fallback"/> without one.</summary>
    public T GetValueOrDefault(T fallback) => TryGetValue(out var value) ? value : fallback;

    /// <summary>Gets the value when there is one that can be read (literal, or an expression already resolved).</summary>
    public bool TryGetValue(out T value)
    {
        value = _value;
        return HasValue && (!_dynamic || _resolved);
    }

    /// <summary>The parameter's value.</summary>
    public static implicit operator T(CommandParameter<T> parameter) => parameter.Value;

    /// <inheritdoc />
    public sealed override void Resolve(IVariableSource variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        if (!_dynamic) return;
        _value = ResolveDynamic(variables);
        _resolved = true;
    }

    /// <inheritdoc />
    public sealed override void Clear()
    {
        HasValue = false;
        _dynamic = false;
        _resolved = false;
        _value = default!;
        Source = null;
    }

    private protected void SetLiteral(T value, string? source)
    {
        _value = value;
        _dynamic = false;
        _resolved = false;
        HasValue = true;
        Source = source ?? FormatValue(value);
    }

    private protected void SetDynamic(string source)
    {
        _value = default!;
        _dynamic = true;
        _resolved = false;
        HasValue = true;
        Source = source;
    }

    private protected abstract T ResolveDynamic(IVariableSource variables);

    /// <summary>Text of a literal value for <see cref="CommandParameter.Source"/>.</summary>
    protected virtual string FormatValue(T value) => value switch
    {
        null => string.Empty,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };
}

/// <summary>
/// Base of single-value parameters: the value is a literal, or one <c>{expression}</c> whose
/// result is converted at run time. Derive from it for a game's own parameter types.
/// </summary>
public abstract class ScalarParameter<T> : CommandParameter<T>
{
    private ScriptExpression? _expression;

    /// <summary>The expression of a dynamic value; null for a literal value.</summary>
    public ScriptExpression? Expression => IsDynamic ? _expression : null;

    /// <summary>Parses literal text; <paramref name="error"/> says why it does not fit.</summary>
    protected abstract bool TryParseLiteral(string text, out T value, out string? error);

    /// <summary>Converts an expression result; by default through its stored text.</summary>
    protected virtual bool TryConvert(ExpressionValue value, out T result, out string? error) =>
        TryParseLiteral(value.ToString(), out result, out error);

    internal override AssignError? Assign(ParameterText text)
    {
        if (!text.HasExpressions)
        {
            var literal = text.LiteralText();
            if (!TryParseLiteral(literal, out var value, out var error)) return new AssignError(error ?? $"'{literal}' is not {ValueDescription}", text.Column);
            SetLiteral(value, literal);
            return null;
        }
        var expression = text.SoleExpression();
        if (expression is null)
            return new AssignError($"{Capitalise(ValueDescription)} is written either plainly or as one {{expression}}, not both", text.Column);
        if (expression.IsConstant)
        {
            // a constant in braces is checked now rather than at run time
            if (!TryConvert(expression.Evaluate(NoVariables), out var constant, out var error))
                return new AssignError(error ?? $"'{expression.Text}' is not {ValueDescription}", text.Column);
            SetLiteral(constant, expression.Text);
            return null;
        }
        _expression = expression;
        SetDynamic(text.PlainText());
        return null;
    }

    private protected sealed override T ResolveDynamic(IVariableSource variables)
    {
        var result = _expression!.Evaluate(variables);
        if (!TryConvert(result, out var value, out var error))
            throw new ExpressionException(error ?? $"{result.Describe()} is not {ValueDescription}", 0, _expression.Text);
        return value;
    }

    internal static string Capitalise(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
