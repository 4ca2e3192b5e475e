namespace Velmarsh.Engine.Templates;

/// <summary>
/// Marks a non-public field that object templates may set (and that copies of live objects
/// carry over). Public fields and public settable properties need no mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute;
