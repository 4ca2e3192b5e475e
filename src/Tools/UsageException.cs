namespace Velmarsh.Tools;

/// <summary>Thrown by a tool when its arguments are wrong; the registry prints the usage line.</summary>
public sealed class UsageException(string message) : Exception(message);
