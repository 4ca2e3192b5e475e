namespace Velmarsh.Engine.Scenes;

/// <summary>Where scenes come from: the template store registers itself as the world's source.</summary>
public interface ISceneSource
{
    /// <summary>Reads and checks a scene's description; none (with an error) when it cannot be had.</summary>
    object? Prepare(string sceneName, out string? error);

    /// <summary>Creates the scene's objects from a prepared description (new roots join the scene being built).</summary>
    void Build(object prepared, World world);
}
