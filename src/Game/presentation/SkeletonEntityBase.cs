using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.Presentation;

/// <summary>Base of the game's skeletal components: whether a played-once animation falls back to the idle loop.</summary>
public class SkeletonEntityBase : Component
{
    /// <summary>When set, every animation played once is followed by <c>Idle</c>, looping.</summary>
    public bool KeepIdle { get; set; }

    /// <summary>Prepares the component; the base only keeps <paramref name="keepIdle"/>.</summary>
    public virtual void InitSkeleton(bool keepIdle) => KeepIdle = keepIdle;
}
