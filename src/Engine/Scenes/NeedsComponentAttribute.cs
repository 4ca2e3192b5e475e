namespace Velmarsh.Engine.Scenes;

/// <summary>
/// Marks a component type that works only next to another component on the same object (its
/// transform included, e.g. <see cref="RectTransform"/>). Templates that place it without the
/// companion are refused when they load, instead of failing on every frame.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsComponentAttribute(Type companion) : Attribute
{
    /// <summary>The component type that must be on the same object.</summary>
    public Type Companion { get; } = companion;
}
