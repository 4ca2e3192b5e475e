using System.Collections.Concurrent;
using System.Reflection;

namespace Velmarsh.Story.Commands;

/// <summary>
/// What a command class is: its alias, documentation and parameters. Built once per type by
/// reflection and cached; creating instances and filling parameters afterwards is cheap.
/// </summary>
public sealed class CommandInfo
{
    private static readonly ConcurrentDictionary<Type, CommandInfo> Cache = new();

    private readonly Func<Command> _factory;
    private readonly Dictionary<string, CommandParameterInfo> _byName;

    private CommandInfo(Type type)
    {
        if (!typeof(Command).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException($"{type.FullName} is not a concrete command class (a non-abstract subclass of {nameof(Command)}).", nameof(type));
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"Command {type.FullName} needs a public parameterless constructor.", nameof(type));
        CommandType = type;
        ClassName = type.Name;
        Alias = type.GetCustomAttribute<CommandAliasAttribute>(inherit: false)?.Alias;
        Name = string.IsNullOrEmpty(Alias) ? ClassName : Alias;
        Documentation = type.GetCustomAttribute<DocumentationAttribute>(inherit: false)?.Text;
        _factory = () => (Command)Activator.CreateInstance(type)!;

        // the command's own parameters first, then those of its base classes (if:, wait:)
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(CommandParameter).IsAssignableFrom(f.FieldType) && !f.IsInitOnly)
            .OrderBy(f => Depth(f.DeclaringType!))
            .ThenBy(f => f.MetadataToken)
            .ToList();
        var parameters = new List<CommandParameterInfo>(fields.Count);
        _byName = new Dictionary<string, CommandParameterInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var field in fields)
        {
            if (field.FieldType.IsAbstract)
                throw new ArgumentException($"Parameter {type.Name}.{field.Name} has the abstract type {field.FieldType.Name}; use a concrete parameter type.");
            var parameter = new CommandParameterInfo(field, parameters.Count);
            if (!_byName.TryAdd(parameter.Name, parameter))
                throw new ArgumentException($"Command {type.Name} has two parameters named '{parameter.Name}' ({_byName[parameter.Name].FieldName} and {field.Name}).");
            parameters.Add(parameter);
            if (parameter.IsNameless) Nameless = parameter;
        }
        Parameters = parameters;
        Required = parameters.Where(p => p.IsRequired).ToArray();
        Condition = _byName.GetValueOrDefault(Command.ConditionParameterAlias);
    }

    /// <summary>The description of <paramref name="type"/> (cached).</summary>
    public static CommandInfo Of(Type type) => Cache.GetOrAdd(type, static t => new CommandInfo(t));

    /// <summary>The command class.</summary>
    public Type CommandType { get; }

    /// <summary>The class name, which also works as an alias unless another command claims it as its alias.</summary>
    public string ClassName { get; }

    /// <summary>The alias from <see cref="CommandAliasAttribute"/>; null without one.</summary>
    public string? Alias { get; }

    /// <summary>The name scripts normally use: the alias, else the class name.</summary>
    public string Name { get; }

    /// <summary>Documentation of the command itself; null without one.</summary>
    public string? Documentation { get; }

    /// <summary>Every parameter: the command's own in declaration order, then the inherited ones.</summary>
    public IReadOnlyList<CommandParameterInfo> Parameters { get; }

    /// <summary>The nameless parameter; null when the command has none.</summary>
    public CommandParameterInfo? Nameless { get; }

    internal CommandParameterInfo[] Required { get; }

    internal CommandParameterInfo? Condition { get; }

    /// <summary>Finds a parameter by the name scripts use (case-insensitive); "" finds the nameless one.</summary>
    public CommandParameterInfo? FindParameter(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A new instance whose parameter fields all hold empty parameter objects.</summary>
    public Command CreateInstance()
    {
        var command = _factory();
        foreach (var parameter in Parameters)
        {
            if (parameter.Read(command) is null) parameter.Set(command, parameter.Create());
        }
        return command;
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    private static int Depth(Type declaring)
    {
        // deeper (more derived) classes sort first
        var depth = 0;
        for (var t = declaring; t is not null; t = t.BaseType) depth--;
        return depth;
    }
}
