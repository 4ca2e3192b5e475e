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
    private float _barBackdrop = 0.45f;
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

    /// <summary>
    /// The letterbox bars show the drawn screen itself, scaled to cover the window, blurred and
    /// darkened to this brightness (0..1; default 0.45), so a portrait game in a landscape window
    /// sits in its own ambience; 0 leaves the bars a plain colour.
    /// </summary>
    public float BarBackdrop
    {
        get => _barBackdrop;
        set { value = Math.Clamp(value, 0f, 1f); if (_barBackdrop == value) return; _barBackdrop = value; _world?.MarkVisualChange(); }
    }
}
