namespace Velmarsh.Story.Runtime;

/// <summary>
/// A service of the story engine with a lifecycle: <see cref="StoryEngine.InitializeAsync"/> initialises
/// the services in registration order, <see cref="StoryEngine.Reset"/> resets them, <see cref="StoryEngine.Destroy"/>
/// destroys them. Services that need nothing of this may skip the interface.
/// </summary>
public interface IStoryService
{
    /// <summary>Prepares the service; runs once, after every service has been created.</summary>
    Task InitializeServiceAsync() => Task.CompletedTask;

    /// <summary>Returns the service to its state right after initialisation.</summary>
    void ResetService() { }

    /// <summary>Releases what the service holds; it is not used afterwards.</summary>
    void DestroyService() { }
}
