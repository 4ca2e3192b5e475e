namespace Velmarsh.Story.Commands;

/// <summary>The name scripts use for a command, e.g. <c>[CommandAlias("addNote")]</c> for <c>@addNote 12</c>. Matched case-insensitively.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CommandAliasAttribute(string alias) : Attribute
{
    /// <summary>The alias.</summary>
    public string Alias { get; } = alias ?? throw new ArgumentNullException(nameof(alias));
}

/// <summary>
/// The name scripts use for a parameter field. The empty alias (<see cref="Command.NamelessParameterAlias"/>)
/// makes the nameless parameter, written right after the command alias. Without this attribute the
/// field's own name is the parameter name. Matched case-insensitively.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ParameterAliasAttribute(string alias) : Attribute
{
    /// <summary>The alias; empty for the nameless parameter.</summary>
    public string Alias { get; } = alias ?? throw new ArgumentNullException(nameof(alias));
}

/// <summary>Marks a parameter that every use of the command must give; a script line without it is a parse error.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredParameterAttribute : Attribute;

/// <summary>
/// Marks a parameter whose value is the rest of the command, taken verbatim (no quotes, escapes,
/// braces or lists): for expressions such as <c>@set 勇气 = 勇气 + 1</c>. It must be the last parameter written.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RestOfLineParameterAttribute : Attribute;

/// <summary>Text for script authors describing a command or a parameter; tools show it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field, Inherited = false)]
public sealed class DocumentationAttribute(string text) : Attribute
{
    /// <summary>The documentation text.</summary>
    public string Text { get; } = text ?? string.Empty;
}
