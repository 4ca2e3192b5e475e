using System.Collections;

namespace Velmarsh.Engine.Timing;

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : IWaitInstruction
{
    /// <inheritdoc />
    public bool KeepWaiting => condition();
}
