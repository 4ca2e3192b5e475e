using Velmarsh.Story.UI;

namespace Velmarsh.Tools.Check;

/// <summary>
/// One managed screen the game builds: the names <c>@showUI</c> finds it by (its managed type's
/// name and its root object's name, as the story engine registers it) and its template.
/// </summary>
internal sealed record Screen(IReadOnlyList<string> Names, TemplateTree Template, TemplateComponent Managed);

/// <summary>The game's managed screens, read from the templates of <see cref="CheckOptions.ScreenTemplates"/>.</summary>
internal sealed class ScreenCatalog
{
    private readonly List<Screen> _screens = new();
    private readonly Dictionary<string, Screen> _byName = new(StringComparer.Ordinal);

    public ScreenCatalog(CheckContext context)
    {
        foreach (var path in context.Options.ScreenTemplates)
        {
            var file = path + ".json";
            // a missing screen is the game's own start-up error; a file that does not read is the template check's
            if (TemplateTree.Read(context, file) is not { } tree) continue;
            // the story engine takes the first managed-UI component, on the root or below it
            var managed = tree.Nodes.Select(n => n.Component<CustomUI>()).FirstOrDefault(c => c != null);
            if (managed == null)
            {
                context.Problem(file, tree.LineOf(tree.Roots[0]), "$: a managed screen needs a CustomUI component; the game removes it");
                continue;
            }
            var names = new[] { managed.Type!.Name, tree.Roots[0].Name }.Where(n => n.Length > 0).Distinct().ToArray();
            var screen = new Screen(names, tree, managed);
            _screens.Add(screen);
            foreach (var name in names) _byName.TryAdd(name, screen);
        }
    }

    public IReadOnlyList<Screen> All => _screens;

    public IEnumerable<string> Names => _byName.Keys.Order(StringComparer.Ordinal);

    public Screen? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The first screen whose managed component is a <typeparamref name="T"/>.</summary>
    public Screen? Of<T>() => _screens.FirstOrDefault(s => typeof(T).IsAssignableFrom(s.Managed.Type));
}
