using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Resources;

/// <summary>State of an asset load by address.</summary>
public enum AssetOperationStatus
{
    /// <summary>Still loading.</summary>
    Running,
    /// <summary>Loaded; <see cref="AssetOperation.Result"/> holds the asset.</summary>
    Succeeded,
    /// <summary>Could not be loaded; <see cref="AssetOperation.Error"/> says why.</summary>
    Failed,
}

/// <summary>
/// Handle of one asynchronous load by address (see <see cref="AddressableStore"/>). Completion
/// happens on the main thread; <see cref="Completed"/> handlers attached to a done operation run at
/// once. Each handle is given back with <see cref="AddressableStore.Release"/>.
/// </summary>
public abstract class AssetOperation : IOperation
{
    private readonly List<Delegate> _completed = new();

    private protected AssetOperation(AddressableStore store, string address, Type assetType)
    {
        Store = store; Address = address; AssetType = assetType;
    }

    internal AddressableStore Store { get; }

    /// <summary>The address that was asked for.</summary>
    public string Address { get; }

    /// <summary>The asset type that was asked for.</summary>
    public Type AssetType { get; }

    /// <summary>Running, succeeded or failed.</summary>
    public AssetOperationStatus Status { get; private set; }

    /// <summary>True once succeeded or failed.</summary>
    public bool IsDone => Status != AssetOperationStatus.Running;

    /// <summary>The loaded asset (none while running or after a failure).</summary>
    public object? Result => ResultAsset;

    /// <summary>Why the load failed, or none.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>The failure's message, or none.</summary>
    public string? Error => OperationException?.Message;

    /// <summary>True once the handle was given back.</summary>
    public bool IsReleased { get; internal set; }

    internal Asset? ResultAsset { get; private set; }

    /// <summary>The shared load this handle counts as a reference of.</summary>
    internal object? Entry { get; set; }

    /// <summary>Raised once on completion (main thread); attaching to a done operation runs the handler at once.</summary>
    public event Action<AssetOperation> Completed
    {
        add => Attach(value);
        remove => _completed.Remove(value);
    }

    private protected void Attach(Delegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IsDone) Invoke(handler);
        else _completed.Add(handler);
    }

    private protected void Detach(Delegate handler) => _completed.Remove(handler);

    internal void Complete(Asset? asset, Exception? error)
    {
        if (IsDone) return;
        ResultAsset = error == null ? asset : null;
        OperationException = error;
        Status = error == null ? AssetOperationStatus.Succeeded : AssetOperationStatus.Failed;
        var handlers = _completed.ToArray();
        _completed.Clear();
        foreach (var h in handlers) Invoke(h);
    }

    /// <summary>Calls a completion handler; a failing listener is logged and the rest still run.</summary>
    private protected abstract void Invoke(Delegate handler);

    /// <inheritdoc />
    public override string ToString() => $"{AssetType.Name} '{Address}' ({Status})";
}

/// <summary>A typed asset load by address.</summary>
public sealed class AssetOperation<T> : AssetOperation where T : Asset
{
    internal AssetOperation(AddressableStore store, string address) : base(store, address, typeof(T)) { }

    /// <summary>The loaded asset (none while running or after a failure).</summary>
    public new T? Result => ResultAsset as T;

    /// <summary>Raised once on completion (main thread); attaching to a done operation runs the handler at once.</summary>
    public new event Action<AssetOperation<T>> Completed
    {
        add => Attach(value);
        remove => Detach(value);
    }

    private protected override void Invoke(Delegate handler)
    {
        // Untyped handlers are typed ones too: Action<AssetOperation> converts to Action<AssetOperation<T>>.
        if (handler is Action<AssetOperation<T>> typed) Listeners.InvokeEach(typed, this);
    }
}
