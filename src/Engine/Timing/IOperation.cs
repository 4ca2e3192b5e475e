using System.Collections;

namespace Velmarsh.Engine.Timing;

/// <summary>An operation that finishes at some point (loads, requests).</summary>
public interface IOperation
{
    /// <summary>True once finished, whatever the outcome.</summary>
    bool IsDone { get; }
}
