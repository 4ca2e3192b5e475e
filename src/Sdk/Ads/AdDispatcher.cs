using Velmarsh.Engine.Scenes;

namespace Velmarsh.Sdk.Ads;

/// <summary>
/// Runs the network's reports on the main thread once their engine time has come and not in the
/// frame they were posted, in the order they are due (posting order among equals). Lives on its own scene object, kept across scenes.
/// </summary>
internal sealed class AdDispatcher : Component
{
    private readonly List<(double Due, long Order, long Frame, Action Action)> _pending = new();
    private long _posted;

    public static AdDispatcher Of(World world)
    {
        var existing = world.FindComponent<AdDispatcher>(includeInactive: true);
        if (existing is { IsDestroyed: false }) return existing;
        var obj = new SceneObject(world, "AdNetwork");
        obj.KeepAcrossScenes();
        return obj.AddComponent<AdDispatcher>();
    }

    public int PendingCount => _pending.Count;

    public void Post(float seconds, Action action)
    {
        var due = SceneObject.World.Time.SinceStartPrecise + Math.Max(0f, seconds);
        _pending.Add((due, _posted++, SceneObject.World.Time.FrameCount, action));
    }

    protected override void OnFrame()
    {
        var now = SceneObject.World.Time.SinceStartPrecise;
        var frame = SceneObject.World.Time.FrameCount;
        while (true)
        {
            // A report posted this frame waits for the next one, even with no delay.
            var next = -1;
            for (var i = 0; i < _pending.Count; i++)
                if (_pending[i].Due <= now + 1e-6 && _pending[i].Frame < frame && (next < 0 || (_pending[i].Due, _pending[i].Order).CompareTo((_pending[next].Due, _pending[next].Order)) < 0))
                    next = i;
            if (next < 0) return;
            var action = _pending[next].Action;
            _pending.RemoveAt(next);
            AdNetwork.Report("report", action);
        }
    }
}
