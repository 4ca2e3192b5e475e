namespace Velmarsh.Story.Tests.Runtime;

/// <summary>Tests that start the story engine share its static state, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoryEngineCollection
{
    public const string Name = "Story engine";
}
