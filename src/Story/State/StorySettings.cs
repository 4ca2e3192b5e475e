namespace Velmarsh.Story.State;

/// <summary>
/// The player's story settings, kept apart from saves (they survive loads and new games). Values
/// read from disk are brought into range by <see cref="Sanitize"/>.
/// </summary>
public sealed class StorySettings
{
    /// <summary>Format version of the stored settings.</summary>
    public int Version { get; set; } = 1;

    /// <summary>Text reveal speed in characters per second; 0 shows text at once.</summary>
    public float TextSpeed { get; set; } = 40f;

    /// <summary>Seconds auto-play waits after a text is revealed.</summary>
    public float AutoPlayDelay { get; set; } = 1.5f;

    /// <summary>Music volume, 0..1.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Sound effect volume, 0..1.</summary>
    public float EffectVolume { get; set; } = 1f;

    /// <summary>Whether skip mode also passes lines never read.</summary>
    public bool SkipUnread { get; set; }

    /// <summary>Whether the window fills the screen (applied by the host).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Fresh default settings.</summary>
    public static StorySettings Defaults => new();

    /// <summary>A copy.</summary>
    public StorySettings Clone() => (StorySettings)MemberwiseClone();

    /// <summary>Brings every value into its range (NaN and out-of-range values from a damaged file).</summary>
    public StorySettings Sanitize()
    {
        TextSpeed = Clamp(TextSpeed, 0f, 1000f, 40f);
        AutoPlayDelay = Clamp(AutoPlayDelay, 0f, 30f, 1.5f);
        MusicVolume = Clamp(MusicVolume, 0f, 1f, 1f);
        EffectVolume = Clamp(EffectVolume, 0f, 1f, 1f);
        return this;
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
