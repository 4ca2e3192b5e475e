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
