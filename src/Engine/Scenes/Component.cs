using System.Collections;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle, in order:
/// <see cref="OnCreated"/> (when added to an object active in the hierarchy, or when the object
/// first becomes active), <see cref="OnEnabled"/> / <see cref="OnDisabled"/> (follow activation and
/// <see cref="Enabled"/>), <see cref="OnFirstRun"/> (before the first frame update),
/// <see cref="OnFixedStep"/>, <see cref="OnFrame"/>, <see cref="OnLateFrame"/>, and
/// <see cref="OnDestroyed"/> (destruction takes effect at the end of the frame).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool EnabledCalled;
    internal bool FirstRunDone;
    internal bool PendingFirstRun;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal List<Routine>? Routines;
    internal UpdateHook FaultedHooks;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>Whether the component takes part in updates; toggling runs enable/disable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject is { ActiveInHierarchy: true };

    /// <summary>True once the component was destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>Called once, when the component comes into being on an active object.</summary>
    protected internal virtual void OnCreated() { }
    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>Called once before the component's first frame update.</summary>
    protected internal virtual void OnFirstRun() { }
    /// <summary>Called on every fixed step.</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>Called once per frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Called once per frame after routines and tweens.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Called when the component is destroyed (only if it was created).</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>The application gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus) { }
    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnPauseChanged(bool paused) { }
    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnQuitting() { }

    /// <summary>Another component of the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine) { if (routine != null) SceneObject.World.Routines.Stop(routine); }

    /// <inheritdoc />
    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

/// <summary>The per-frame hooks of a component, as flags.</summary>
[Flags]
internal enum UpdateHook : byte
{
    Fixed = 1,
    Frame = 2,
    Late = 4,
}
