using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Playback;

/// <summary>
/// Where playback goes on after a load: the spot to play next and whether the player first waits
/// for input there (a save taken while a text line waited: the text is restored, the wait resumed,
/// and playback goes on after it without printing the text again).
/// </summary>
public readonly record struct ResumePoint(PlaybackSpot Spot, bool WaitForInputFirst);
