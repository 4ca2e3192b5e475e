using System.Numerics;
using System.Runtime.CompilerServices;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Rendering;

/// <summary>Per-world display settings: the reference screen size and whether it is letterboxed.</summary>
public sealed class DisplaySettings
{
    private static readonly ConditionalWeakTable<World, DisplaySettings> Table = new();
    private Vector2 _referenceSize = new(1080, 1920);
    private bool _letterbox = true;
    private World? _world;

    /// <summary>The settings of a world (created with defaults on first use).</summary>
    public static DisplaySettings Of(World world) => Table.GetValue(world, w => new DisplaySettings { _world = w });

    /// <summary>Size of the reference screen the game is laid out for (1080 × 1920).</summary>
    public Vector2 ReferenceSize
    {
        get => _referenceSize;
        set { if (_referenceSize == value) return; _referenceSize = value; _world?.MarkVisualChange(); }
    }

    /// <summary>True (default): fit the reference aspect into the window with bars; false: use the whole window.</summary>
    public bool Letterbox
    {
        get => _letterbox;
        set { if (_letterbox == value) return; _letterbox = value; _world?.MarkVisualChange(); }
    }
}
