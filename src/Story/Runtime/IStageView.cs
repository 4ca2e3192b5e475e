using System.Numerics;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// A character on the stage: its id, pose (sprite variant, null = the default one) and position
/// as fractions of the screen (X from the left, Y from the bottom; (0.5, 0) = centred at the bottom).
/// </summary>
public sealed record CharacterState(string Id, string? Pose, float X, float Y)
{
    /// <summary>Where a character appears when no position is given.</summary>
    public static readonly Vector2 DefaultPosition = new(0.5f, 0f);

    /// <summary>The position as a vector.</summary>
    public Vector2 Position => new(X, Y);
}

/// <summary>
/// The stage behind the printer: a background picture and character sprites. The state changes
/// at the start of a transition (a save taken during a fade keeps where it is going); the task
/// completes when the transition is over.
/// </summary>
public interface IStageView
{
    /// <summary>Resource name of the background; null when there is none.</summary>
    string? Background { get; }

    /// <summary>The characters on the stage, in the order they appeared.</summary>
    IReadOnlyList<CharacterState> Characters { get; }

    /// <summary>Changes (or with null removes) the background, cross-fading over <paramref name="fade"/> seconds.</summary>
    Task ShowBackgroundAsync(string? resource, float fade, CancellationToken token = default);

    /// <summary>Shows a character or changes its pose and position; null pose or position keep the current one (or the default).</summary>
    Task ShowCharacterAsync(string id, string? pose, Vector2? position, float fade, CancellationToken token = default);

    /// <summary>Moves a character that is on the stage; false when it is not there.</summary>
    Task<bool> MoveCharacterAsync(string id, Vector2 position, float duration, CancellationToken token = default);

    /// <summary>Hides a character; false when it is not there.</summary>
    Task<bool> HideCharacterAsync(string id, float fade, CancellationToken token = default);

    /// <summary>Hides every character (the background stays).</summary>
    Task HideAllCharactersAsync(float fade, CancellationToken token = default);

    /// <summary>Puts the stage in a given state at once (loading a save, resetting).</summary>
    void Restore(string? background, IEnumerable<CharacterState> characters);
}
