namespace Velmarsh.Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on; with <see cref="AllowAllOff"/> false, exactly one
/// (the first is turned on when the group first runs with none on).
/// </summary>
public sealed class ToggleGroup : Scenes.Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether every toggle may be off.</summary>
    public bool AllowAllOff { get; set; }

    /// <summary>Toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>Whether any toggle is on.</summary>
    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    /// <summary>Turns the group's other toggles off because <paramref name="on"/> came on.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
            if (!ReferenceEquals(t, on)) t.SetFromGroup(false, notify);
    }

    /// <summary>With switching off forbidden and nothing on, turns the first toggle on.</summary>
    private void EnsureValidState()
    {
        if (AllowAllOff || AnyTogglesOn() || _toggles.Count == 0) return;
        _toggles[0].IsOn = true;
    }

    internal bool IsOnlyOneOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1 && _toggles.Contains(t);

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <inheritdoc />
    protected internal override void OnFirstRun() => EnsureValidState();
}
