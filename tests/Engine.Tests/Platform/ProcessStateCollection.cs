namespace Velmarsh.Engine.Tests.Platform;

/// <summary>Tests that change process-wide state (environment, launcher hooks) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process-wide state";
}
