using System.Reflection;

namespace Velmarsh.Story.Commands;

/// <summary>What a parameter field of a command is: its name in scripts, type, whether it is required, its documentation.</summary>
public sealed class CommandParameterInfo
{
    private readonly FieldInfo _field;
    private readonly Func<CommandParameter> _factory;

    internal CommandParameterInfo(FieldInfo field, int index)
    {
        _field = field;
        Index = index;
        FieldName = field.Name;
        Alias = field.GetCustomAttribute<ParameterAliasAttribute>()?.Alias;
        Name = Alias ?? field.Name;
        ParameterType = field.FieldType;
        IsRequired = field.IsDefined(typeof(RequiredParameterAttribute));
        IsRestOfLine = field.IsDefined(typeof(RestOfLineParameterAttribute));
        Documentation = field.GetCustomAttribute<DocumentationAttribute>()?.Text;
        DeclaringType = field.DeclaringType!;
        var constructor = field.FieldType.GetConstructor(Type.EmptyTypes)
            ?? throw new ArgumentException($"Parameter type {field.FieldType.Name} of {field.DeclaringType?.Name}.{field.Name} needs a public parameterless constructor.");
        var type = field.FieldType;
        _factory = () => (CommandParameter)Activator.CreateInstance(type)!; // cached per type by the runtime; no code generation at start-up
        ValueType = _factory().ValueType;
    }

    /// <summary>Position of the parameter in <see cref="CommandInfo.Parameters"/>.</summary>
    public int Index { get; }

    /// <summary>The C# field name.</summary>
    public string FieldName { get; }

    /// <summary>The alias from <see cref="ParameterAliasAttribute"/>; null when the field has none.</summary>
    public string? Alias { get; }

    /// <summary>The name scripts use: the alias, else the field name; empty for the nameless parameter.</summary>
    public string Name { get; }

    /// <summary>True for the parameter written right after the command alias, without a name.</summary>
    public bool IsNameless => Name.Length == 0;

    /// <summary>The parameter class, e.g. <see cref="IntegerParameter"/>.</summary>
    public Type ParameterType { get; }

    /// <summary>The type of the parameter's value, e.g. <see cref="int"/>.</summary>
    public Type ValueType { get; }

    /// <summary>True when a script must give it.</summary>
    public bool IsRequired { get; }

    /// <summary>True when the value is the rest of the command, verbatim.</summary>
    public bool IsRestOfLine { get; }

    /// <summary>The documentation text; null when there is none.</summary>
    public string? Documentation { get; }

    /// <summary>The class declaring the field (the command base for <c>if</c> and <c>wait</c>).</summary>
    public Type DeclaringType { get; }

    /// <summary>Name shown in messages: the nameless parameter is shown by its field name.</summary>
    public string DisplayName => IsNameless ? $"{FieldName} (nameless)" : Name;

    /// <summary>The parameter object of <paramref name="command"/>, created when the field is still empty.</summary>
    public CommandParameter Get(Command command)
    {
        var value = (CommandParameter?)_field.GetValue(command);
        if (value is null)
        {
            value = _factory();
            _field.SetValue(command, value);
        }
        return value;
    }

    internal CommandParameter Create() => _factory();

    internal void Set(Command command, CommandParameter value) => _field.SetValue(command, value);

    internal object? Read(Command command) => _field.GetValue(command);

    /// <inheritdoc />
    public override string ToString() => $"{DisplayName}: {ParameterType.Name}{(IsRequired ? " (required)" : "")}";
}
