using Velmarsh.Story.Expressions;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// One button of a choice: its text, the label it goes to (<c>Script.Label</c>, <c>.Label</c> or
/// null to go on below the choices), the assignments it runs, and the script spot that offered it.
/// </summary>
public sealed record ChoiceOption(string Text, string? Goto, AssignmentList? Set, PlaybackSpot Spot);

/// <summary>
/// Shows the choices a script offers and reports the one picked. The script player adds the
/// options of a run of <c>@choice</c> lines, then awaits <see cref="WaitForChoiceAsync"/>.
/// </summary>
public interface IChoiceView
{
    /// <summary>The options shown, in order.</summary>
    IReadOnlyList<ChoiceOption> Options { get; }

    /// <summary>Adds an option (showing the view).</summary>
    void AddOption(ChoiceOption option);

    /// <summary>Completes with the option the player picks; the view then hides and empties itself.</summary>
    Task<ChoiceOption> WaitForChoiceAsync(CancellationToken token = default);

    /// <summary>Removes every option and hides the view; a pending wait is cancelled.</summary>
    void Clear();
}
