using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.Core;

/// <summary>A component that collects release handles and releases them together when put away.</summary>
public abstract class UIFEventAutoRelease : Component
{
    protected List<IRelease> releaseIDList = new();

    public void AutoRelease(IRelease release) => releaseIDList.Add(release);

    /// <summary>Releases every collected handle, in order; the list is kept (releasing again is harmless).</summary>
    public virtual void Disabled()
    {
        foreach (var r in releaseIDList.ToArray()) r.Release();
    }
}
