using System.Collections;

namespace Velmarsh.Engine.Timing;

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitInstruction
{
    /// <inheritdoc />
    public bool KeepWaiting => !condition();
}
