namespace Velmarsh.Engine.Scenes;

/// <summary>
/// A per-world service that takes part in the frame loop (input, tweens, audio, pointer events).
/// Every phase has an empty default; systems run in ascending <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Run order among systems (lower first).</summary>
    int Order => 0;
    /// <summary>Start of the frame, after queued main-thread work: read input.</summary>
    void OnInput(World world) { }
    /// <summary>After components' fixed steps, once per fixed step.</summary>
    void OnFixedStep(World world) { }
    /// <summary>After components' frame updates and routines (tweens run here).</summary>
    void OnFrame(World world) { }
    /// <summary>After components' late updates.</summary>
    void OnLateFrame(World world) { }
    /// <summary>After destruction and scene switching, at the very end of the frame.</summary>
    void OnEndOfFrame(World world) { }
}
