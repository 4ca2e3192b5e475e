using System.Numerics;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// The characters on a stage, in the order they came on: what every stage view (drawn or not)
/// keeps, so that saves capture the same state whichever view plays the story.
/// </summary>
public sealed class CharacterRoster
{
    private readonly List<CharacterState> _characters = new();

    /// <summary>Characters on the stage.</summary>
    public IReadOnlyList<CharacterState> Characters => _characters;

    /// <summary>The character with an id; null when it is not on the stage.</summary>
    public CharacterState? Find(string id) => _characters.Find(c => c.Id == id);

    /// <summary>
    /// Puts a character on the stage or changes one already there; a missing pose or position keeps
    /// the current one (a newcomer stands at <see cref="CharacterState.DefaultPosition"/>).
    /// </summary>
    public (CharacterState? Previous, CharacterState Current) Show(string id, string? pose, Vector2? position)
    {
        var index = _characters.FindIndex(c => c.Id == id);
        var previous = index >= 0 ? _characters[index] : null;
        var at = position ?? previous?.Position ?? CharacterState.DefaultPosition;
        var state = new CharacterState(id, pose ?? previous?.Pose, at.X, at.Y);
        if (index >= 0) _characters[index] = state;
        else _characters.Add(state);
        return (previous, state);
    }

    /// <summary>Moves a character; false when it is not on the stage.</summary>
    public bool TryMove(string id, Vector2 position, out Vector2 from)
    {
        var index = _characters.FindIndex(c => c.Id == id);
        from = index >= 0 ? _characters[index].Position : default;
        if (index < 0) return false;
        _characters[index] = _characters[index] with { X = position.X, Y = position.Y };
        return true;
    }

    /// <summary>Takes a character off the stage; false when it was not there.</summary>
    public bool Remove(string id) => _characters.RemoveAll(c => c.Id == id) > 0;

    /// <summary>Empties the stage.</summary>
    public void Clear() => _characters.Clear();

    /// <summary>Adds a character as it was saved.</summary>
    public void Add(CharacterState state) => _characters.Add(state);
}

/// <summary>The script's wait for a pick among choices: begun, then answered, cancelled or replaced.</summary>
public sealed class PendingChoice
{
    private TaskCompletionSource<ChoiceOption>? _pending;
    private CancellationTokenRegistration _registration;

    /// <summary>True while the script waits for a pick.</summary>
    public bool IsWaiting => _pending is { Task.IsCompleted: false };

    /// <summary>Starts waiting (an earlier wait is cancelled); the token cancels the wait.</summary>
    public Task<ChoiceOption> Begin(CancellationToken token)
    {
        Cancel();
        var pending = new TaskCompletionSource<ChoiceOption>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending = pending;
        if (token.CanBeCanceled) _registration = token.Register(() => pending.TrySetCanceled(token));
        return pending.Task;
    }

    /// <summary>Answers the wait with the picked option.</summary>
    public void Complete(ChoiceOption option)
    {
        var pending = _pending;
        _pending = null;
        _registration.Dispose();
        pending?.TrySetResult(option);
    }

    /// <summary>Cancels the wait, if any.</summary>
    public void Cancel()
    {
        _registration.Dispose();
        _pending?.TrySetCanceled();
        _pending = null;
    }
}
