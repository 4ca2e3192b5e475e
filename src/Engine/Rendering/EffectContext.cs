using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Rendering;

/// <summary>What an image effect works with for one frame.</summary>
public sealed class EffectContext
{
    private readonly List<EffectStep> _steps;
    private readonly Func<int> _newImage;
    internal bool Recorded;

    internal EffectContext(Camera camera, int source, int destination, List<EffectStep> steps, Func<int> newImage)
    {
        Camera = camera; Source = source; Destination = destination; _steps = steps; _newImage = newImage;
    }

    /// <summary>The camera whose image this is.</summary>
    public Camera Camera { get; }

    /// <summary>Id of the image to read.</summary>
    public int Source { get; }

    /// <summary>Id of the image to write.</summary>
    public int Destination { get; }

    /// <summary>Seconds since the game started (engine time).</summary>
    public float TimeSinceStart => (float)Camera.SceneObject.World.Time.SinceStart;

    /// <summary>A temporary image for multi-step effects.</summary>
    public int GetTemporary() => _newImage();

    /// <summary>Copies one image to another through a material (none = plain copy).</summary>
    public void Blit(int source, int destination, EffectMaterial? material = null)
    {
        Recorded = true;
        _steps.Add((material ?? new EffectMaterial("Copy")).ToStep(source, destination));
    }
}
