namespace Velmarsh.Engine.Resources;

/// <summary>Why an asset load failed (kept on the operation, never thrown at the caller).</summary>
public sealed class AssetLoadException(string message) : Exception(message);
