using System.Collections;

namespace Velmarsh.Engine.Timing;

/// <summary>Waits a number of frames (yielding none waits one).</summary>
public sealed class WaitFrames(int frames) : IWaitInstruction
{
    private int _left = frames;

    /// <inheritdoc />
    public bool KeepWaiting => --_left > 0;
}
