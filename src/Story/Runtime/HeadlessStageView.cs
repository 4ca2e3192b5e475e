/*
 * Keeps the state of a stage in a CharacterRoster and a background name, with nothing drawn. Each
 * change is recorded first and only then waits out its fade or move, so a state read during a
 * transition already shows where it ends. Restore sets the same state with no wait.
 */
using System.Numerics;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.Runtime;

/// <summary>A stage without drawing: records the background and the characters; transitions take their time in engine time.</summary>
public class HeadlessStageView : IStageView
{
    private readonly CharacterRoster _roster = new();

    /// <inheritdoc />
    public string? Background { get; private set; }

    /// <inheritdoc />
    public IReadOnlyList<CharacterState> Characters => _roster.Characters;

    /// <summary>The character with an id; null when it is not on the stage.</summary>
    public CharacterState? Find(string id) => _roster.Find(id);

    /// <inheritdoc />
    public Task ShowBackgroundAsync(string? resource, float fade, CancellationToken token = default)
    {
        // An empty name counts as no background, so Background is either null or a real name.
        Background = string.IsNullOrEmpty(resource) ? null : resource;
        return Transition(fade, token);
    }

    /// <inheritdoc />
    public Task ShowCharacterAsync(string id, string? pose, Vector2? position, float fade, CancellationToken token = default)
    {
        _roster.Show(id, pose, position);
        return Transition(fade, token);
    }

    /// <inheritdoc />
    public async Task<bool> MoveCharacterAsync(string id, Vector2 position, float duration, CancellationToken token = default)
    {
        // An unknown id gives false at once, without waiting out the duration.
        if (!_roster.TryMove(id, position, out _)) return false;
        await Transition(duration, token);
        return true;
    }

    /// <inheritdoc />
    public async Task<bool> HideCharacterAsync(string id, float fade, CancellationToken token = default)
    {
        // The character leaves Characters before the fade starts, so a second hide during the fade
        // returns false.
        if (!_roster.Remove(id)) return false;
        await Transition(fade, token);
        return true;
    }

    /// <inheritdoc />
    public Task HideAllCharactersAsync(float fade, CancellationToken token = default)
    {
        _roster.Clear();
        return Transition(fade, token);
    }

    /// <inheritdoc />
    public void Restore(string? background, IEnumerable<CharacterState> characters)
    {
        Background = string.IsNullOrEmpty(background) ? null : background;
        // Must come before the loop: Add appends without looking for an existing id, and the order
        // given becomes the stage order.
        _roster.Clear();
        foreach (var c in characters) _roster.Add(c);
    }

    /// <summary>
    /// Zero or negative seconds yield a completed task, and the token is then not consulted.
    /// </summary>
    private static Task Transition(float seconds, CancellationToken token) =>
        seconds > 0 ? EngineTasks.Delay(seconds, token) : Task.CompletedTask;
}
