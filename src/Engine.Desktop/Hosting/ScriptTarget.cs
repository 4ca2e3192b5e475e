using System.Numerics;
using System.Text.RegularExpressions;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// What an input script taps instead of a fixed point: a shown text (<c>text:WORDS</c>, a text
/// element whose words, without markup and spaces, contain WORDS), an object with a component of a type
/// (<c>type:Name</c>) or an object of a name (<c>name:Name</c>, or <c>name:Parent/Name</c> with the
/// names of its parents). Alternatives are joined with
/// <c>|</c>; the first that is there is taken. A target is shown when it is active, not faded out,
/// its centre lies on the screen and nothing unrelated lies on top there. It can be tapped when,
/// besides, the pointer event system finds it (or an object around it) on top at its centre and what
/// a press there would reach has been interactable for the press guard time: a tap lands where a
/// person would tap once the screen lets them.
/// </summary>
public sealed partial class ScriptTarget
{
    private readonly (Kind Kind, string Value)[] _alternatives;

    private ScriptTarget((Kind, string)[] alternatives, string text)
    {
        _alternatives = alternatives;
        Text = text;
    }

    private enum Kind { Text, Type, Name }

    /// <summary>The target as the script wrote it.</summary>
    public string Text { get; }

    /// <summary>Whether a script word names a target rather than a coordinate.</summary>
    public static bool Looks(string word) => word.StartsWith("text:", StringComparison.Ordinal)
        || word.StartsWith("type:", StringComparison.Ordinal) || word.StartsWith("name:", StringComparison.Ordinal);

    /// <summary>Parses <c>kind:value|kind:value…</c>; a bad one throws <see cref="FormatException"/>.</summary>
    public static ScriptTarget Parse(string word)
    {
        var list = new List<(Kind, string)>();
        foreach (var part in word.Split('|'))
        {
            var colon = part.IndexOf(':');
            var value = colon < 0 ? "" : part[(colon + 1)..];
            var kind = colon < 0 ? (Kind?)null : part[..colon] switch { "text" => Kind.Text, "type" => Kind.Type, "name" => Kind.Name, _ => null };
            if (kind == null || value.Length == 0)
                throw new FormatException($"\"{part}\" is not a target (text:WORDS, type:Component or name:Object)");
            list.Add((kind.Value, value));
        }
        return new ScriptTarget(list.ToArray(), word);
    }

    /// <summary>
    /// The back-buffer point at the target's centre, when it is shown now, or with
    /// <paramref name="tap"/> when it can be tapped now (<paramref name="now"/>: engine seconds, for
    /// the press guard).
    /// </summary>
    public bool TryLocate(World world, double now, bool tap, out Vector2 point) => Locate(world, now, tap, out point) == null;

    /// <summary>Why the target cannot be reached now, in words (for the message of a wait that ran out).</summary>
    public string Explain(World world, double now, bool tap) => Locate(world, now, tap, out _) ?? "it is there";

    // null when found; else why the first candidate was not taken
    private string? Locate(World world, double now, bool tap, out Vector2 point)
    {
        point = default;
        if (world.GetSystem<PointerEventSystem>() is not { } events) return "there is no pointer event system";
        string? first = null;
        foreach (var (kind, value) in _alternatives)
            foreach (var obj in Candidates(world, kind, value))
            {
                var why = Reachable(world, events, obj, now, tap, out point);
                if (why == null) return null;
                first ??= $"'{obj.Name}' {why}";
            }
        return first ?? "nothing on the screen matches";
    }

    private static IEnumerable<SceneObject> Candidates(World world, Kind kind, string value) => kind switch
    {
        Kind.Text => world.FindComponents<UI.Text>().Where(t => Plain(t.Value).Contains(value, StringComparison.Ordinal)).Select(t => t.SceneObject),
        Kind.Type => world.FindComponents<Component>().Where(c => c.GetType().Name == value).Select(c => c.SceneObject).Distinct(),
        _ => world.FindComponents<Transform>().Select(t => t.SceneObject).Where(o => NamedBy(o, value)),
    };

    // "Name" names the object; "Parent/Name" also its parents, nearest last.
    private static bool NamedBy(SceneObject obj, string path)
    {
        var names = path.Split('/');
        var o = obj;
        for (var i = names.Length - 1; i >= 0; i--, o = o.Transform.Parent?.SceneObject)
            if (o == null || o.Name != names[i]) return false;
        return true;
    }

    private static string? Reachable(World world, PointerEventSystem events, SceneObject obj, double now, bool tap, out Vector2 point)
    {
        point = default;
        if (obj.RectTransform is not { } rect) return "is not on a canvas";
        if (CanvasGroup.EffectiveAlpha(obj.Transform) < 0.05f) return "is faded out";
        if (obj.GetComponent<Graphic>() is { } graphic)
        {
            if (graphic.Canvas is not { IsVisible: true }) return "is on a hidden canvas";
            if (graphic.Color.A < 0.05f && !tap) return "is transparent";
        }
        var corners = rect.GetWorldCorners();
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        if (centre.X < 0 || centre.Y < 0 || centre.X >= world.Screen.Width || centre.Y >= world.Screen.Height) return "lies off the screen";
        var hit = events.ObjectAt(centre);
        var related = hit != null && (Encloses(hit, obj) || Encloses(obj, hit));
        if (hit != null && !related) return $"is covered by '{hit.Name}'";
        if (tap)
        {
            if (hit == null) return "takes no taps";
            for (var o = hit; o != null; o = o.Transform.Parent?.SceneObject)
                if (!events.IsReadyFor(o, now)) return "has only just appeared";
        }
        point = centre;
        return null;
    }

    // whether `outer` is `inner` or one of its parents
    private static bool Encloses(SceneObject outer, SceneObject inner)
    {
        for (var o = inner; o != null; o = o.Transform.Parent?.SceneObject)
            if (ReferenceEquals(o, outer)) return true;
        return false;
    }

    // The words without markup and without spaces (a script word has none: "text:镇长陈守义" finds "镇长 陈守义").
    private static string Plain(string text) => string.Concat(Markup().Replace(text, "").Where(c => !char.IsWhiteSpace(c)));

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Markup();
}
