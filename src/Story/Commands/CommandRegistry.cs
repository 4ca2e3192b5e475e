using System.Reflection;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Story.Commands;

/// <summary>
/// The commands scripts may use, by alias. Aliases and class names are matched case-insensitively;
/// an explicit alias always wins over a class name (a class named <c>Mark</c> with alias
/// "note" does not take "Mark" from the command whose alias it is). Registering another
/// class under an alias already taken replaces the earlier one (a game may override a built-in command).
/// </summary>
public sealed class CommandRegistry
{
    private readonly Dictionary<string, CommandInfo> _byAlias = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, CommandInfo> _byClassName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, CommandInfo>.AlternateLookup<ReadOnlySpan<char>> _aliasLookup;
    private readonly Dictionary<string, CommandInfo>.AlternateLookup<ReadOnlySpan<char>> _classLookup;
    private readonly List<CommandInfo> _commands = new();

    /// <summary>Creates an empty registry.</summary>
    public CommandRegistry()
    {
        _aliasLookup = _byAlias.GetAlternateLookup<ReadOnlySpan<char>>();
        _classLookup = _byClassName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Every registered command, in registration order.</summary>
    public IReadOnlyList<CommandInfo> Commands => _commands;

    /// <summary>Registers a command class; throws <see cref="ArgumentException"/> when it is not a concrete command.</summary>
    public CommandInfo Register(Type commandType)
    {
        ArgumentNullException.ThrowIfNull(commandType);
        var info = CommandInfo.Of(commandType);
        if (_commands.Contains(info)) return info;
        if (info.Alias is { Length: > 0 } alias)
        {
            if (_byAlias.TryGetValue(alias, out var previous))
            {
                Log.Warning($"Command alias '{previous.Alias}' of {previous.CommandType.FullName} is now taken by {commandType.FullName} ('{alias}').");
                _commands.Remove(previous);
            }
            _byAlias[alias] = info;
        }
        _byClassName[info.ClassName] = info;
        _commands.Add(info);
        return info;
    }

    /// <summary>Registers <typeparamref name="T"/>.</summary>
    public CommandInfo Register<T>() where T : Command, new() => Register(typeof(T));

    /// <summary>Registers every non-abstract command class of the assembly that has a <see cref="CommandAliasAttribute"/>; returns how many.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var count = 0;
        foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Command).IsAssignableFrom(type)) continue;
            if (!type.IsDefined(typeof(CommandAliasAttribute), inherit: false)) continue;
            Register(type);
            count++;
        }
        return count;
    }

    /// <summary>The command of an alias or class name (case-insensitive); null when none.</summary>
    public CommandInfo? Find(string alias)
    {
        ArgumentNullException.ThrowIfNull(alias);
        return Find(alias.AsSpan());
    }

    /// <summary>The command of an alias or class name (case-insensitive); null when none.</summary>
    public CommandInfo? Find(ReadOnlySpan<char> alias)
    {
        if (_aliasLookup.TryGetValue(alias, out var info)) return info;
        if (_classLookup.TryGetValue(alias, out info) && IsCurrent(info)) return info;
        return null;
    }

    /// <summary>True when scripts can use <paramref name="alias"/>.</summary>
    public bool Contains(string alias) => Find(alias) is not null;

    /// <summary>A new instance of the command, every parameter field holding an empty parameter. Throws <see cref="KeyNotFoundException"/> for an unknown alias.</summary>
    public Command Create(string alias) => Describe(alias).CreateInstance();

    /// <summary>The command's metadata (parameters with name, alias, type, required flag, documentation) for tools. Throws <see cref="KeyNotFoundException"/> for an unknown alias.</summary>
    public CommandInfo Describe(string alias) =>
        Find(alias) ?? throw new KeyNotFoundException($"Unknown command '{alias}'.");

    // a replaced command keeps its class-name entry only while it is still registered
    private bool IsCurrent(CommandInfo info) => info.Alias is not { Length: > 0 } alias || ReferenceEquals(_byAlias.GetValueOrDefault(alias), info);
}
