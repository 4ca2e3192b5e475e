using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Templates;

/// <summary>Making copies: of a template, or of a live object tree (the model item of a list, a pooled effect).</summary>
/// <remarks>Inside the engine's own namespaces write <c>Velmarsh.Engine.Templates.Templates</c>: the namespace hides the class.</remarks>
public static class Templates
{
    /// <summary>
    /// Deep-copies a live object tree under <paramref name="parent"/> (a root of the active scene when
    /// none). The copy keeps the original's name, local placement, layer and active flags; components
    /// get the original's public fields, public settable properties and [TemplateField] fields, with
    /// references inside the tree pointing to the copies. Returns the copy's root.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCopier.Copy(original, parent);

    /// <summary>Deep-copies the tree of a component's object and returns the copy's component of the same type.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var root = ObjectCopier.Copy(original.SceneObject, parent);
        var index = original.SceneObject.Components.Where(c => c.GetType() == original.GetType()).ToList().IndexOf(original);
        return (T)root.Components.Where(c => c.GetType() == original.GetType()).ElementAt(index);
    }

    /// <summary>Builds a new copy of a template (same as <see cref="ObjectTemplate.Instantiate"/>).</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(parent);
}
