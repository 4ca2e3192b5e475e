namespace Velmarsh.Engine.Timing;

/// <summary>Engine-time waits of the current world.</summary>
public static class EngineTasks
{
    /// <summary>Completes after <paramref name="seconds"/> of engine time.</summary>
    public static Task Delay(float seconds, CancellationToken token = default) => Scenes.World.Current.Waits.Delay(seconds, token);

    /// <summary>Completes at the next frame.</summary>
    public static Task NextFrame(CancellationToken token = default) => Scenes.World.Current.Waits.NextFrame(token);

    /// <summary>Completes at the first frame where the condition holds.</summary>
    public static Task Until(Func<bool> condition, CancellationToken token = default) => Scenes.World.Current.Waits.Until(condition, token);
}
