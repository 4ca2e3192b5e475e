/*
 * Supplies the components and value types that the template, copy and scene tests name in JSON or
 * add in code. TplPanel receives the values and notes what it held on creation, while TplItem is
 * the target of references and bound event calls and records each call in a shared list. The
 * remaining types provoke errors: one is abstract and two share a short name.
 */
using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Engine.Tests.Templates;

public enum Mood { Calm, Angry }

public sealed class Reward
{
    public string Kind = "";
    public int Amount;
    public List<int> Extra = new();
}

public struct Span
{
    public float From;
    public float To;
}

/// <summary>A component with a member of every kind a template can set.</summary>
public sealed class TplPanel : Component
{
    public int Count;
    public float Speed;
    public string Title = "";
    public bool Flag;
    public Mood Mood;
    public Color Tint;
    public Vector2 Size;
    public Vector3 Offset;
    public List<int> Numbers = new();
    public string[] Names = Array.Empty<string>();
    public Reward? Reward;
    public Span Range;
    public SceneObject? Other;
    public TplItem? Item;
    public Transform? Anchor;
    public List<TplItem> Items = new();
    public Sprite? Icon;
    public TextAsset? Table;
    public ObjectTemplate? Nested;
    /// <summary>
    /// Being readonly, this list has to be filled in place, while OnLong starts as null and needs a
    /// new list.
    /// </summary>
    public readonly ActionList OnTap = new();
    public ActionList? OnLong;
    public int Level { get; set; }
    public int ReadOnlyValue => 3;

#pragma warning disable CS0649 // m_Hidden is set by the template loader through reflection; _notMarked shows that only marked fields are
    /// <summary>
    /// Private, so the attribute is what lets a template set it.
    /// </summary>
    [TemplateField] private int m_Hidden;
    private int _notMarked;
#pragma warning restore CS0649

    public int Hidden => m_Hidden;
    public int NotMarked => _notMarked;

    /// <summary>What the members held when the component was created.</summary>
    public string CreatedWith = "";

    /// <summary>
    /// A null Item leaves its part empty instead of throwing.
    /// </summary>
    protected internal override void OnCreated() => CreatedWith = $"{Count}:{Title}:{Item?.Name}:{OnTap.PersistentCalls.Count}";
}

public sealed class TplItem : Component
{
    /// <summary>
    /// Shared by all instances, so calls on different objects keep their overall order. Tests must
    /// clear it before comparing.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Label = "";
    public TplItem? Peer;

    public void Ping() => Calls.Add($"{Name}.Ping");
    public void Take(int n) => Calls.Add($"{Name}.Take({n})");
    public void Scale(float f) => Calls.Add($"{Name}.Scale({f})");
    public void Say(string s) => Calls.Add($"{Name}.Say({s})");
    public void Toggle(bool b) => Calls.Add($"{Name}.Toggle({b})");
    public void Two(int a, int b) { }
    /// <summary>
    /// Private, so binding an event to it is reported as an error.
    /// </summary>
    private void Secret() { }
}

public abstract class TplAbstract : Component;

public static class First
{
    public sealed class Dup : Component;
}

public static class Second
{
    public sealed class Dup : Component;
}
