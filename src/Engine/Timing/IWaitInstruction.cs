using System.Collections;

namespace Velmarsh.Engine.Timing;

/// <summary>Something a routine can wait on: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitInstruction
{
    /// <summary>True while the routine must still wait.</summary>
    bool KeepWaiting { get; }
}
