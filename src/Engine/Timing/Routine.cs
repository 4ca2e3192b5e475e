using System.Collections;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Timing;

/// <summary>A running routine: a step-by-step procedure resumed once per frame.</summary>
public sealed class Routine : IWaitInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long LastStepFrame = -1;

    internal Routine(Component? owner) => Owner = owner;

    /// <summary>The component that started it, or none for a free routine.</summary>
    public Component? Owner { get; }

    /// <summary>True once finished or stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;
}
