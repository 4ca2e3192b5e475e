namespace Velmarsh.Story.State;

/// <summary>Captures the picture stored with a save (the desktop grabs the screen; headless gives none).</summary>
public interface IThumbnailProvider
{
    /// <summary>A PNG of the current screen, small enough for a slot grid; null when there is none.</summary>
    byte[]? CaptureThumbnailPng();
}
