namespace Velmarsh.Story.Runtime;

/// <summary>
/// The dialogue printer as the script player drives it: one message at a time (author and text),
/// revealed over time, a mark shown while the player waits for input, and its own visibility.
/// The UI layer's revealable-text printer implements it; <see cref="HeadlessPrinter"/> only records.
/// </summary>
public interface IPrinter
{
    /// <summary>Whether the printer is shown.</summary>
    bool IsVisible { get; }

    /// <summary>Shows or hides the printer, over <paramref name="duration"/> seconds.</summary>
    Task ChangeVisibilityAsync(bool visible, float duration = 0f, CancellationToken token = default);

    /// <summary>The author of the message; null for narration.</summary>
    string? Author { get; }

    /// <summary>The whole text of the message (rich-text tags included).</summary>
    string Text { get; }

    /// <summary>Starts a new message; nothing of it is revealed yet.</summary>
    void SetMessage(string? author, string text);

    /// <summary>Adds text to the message (a later part of the same script line); what was revealed stays revealed.</summary>
    void AppendText(string text);

    /// <summary>Empties the printer.</summary>
    void Clear();

    /// <summary>Visible characters revealed so far (rich-text tags not counted).</summary>
    int RevealedLength { get; }

    /// <summary>True while part of the text is not revealed yet.</summary>
    bool IsRevealing { get; }

    /// <summary>Reveals the rest of the text at <paramref name="charactersPerSecond"/>; completes once all is revealed (by time or <see cref="CompleteReveal"/>).</summary>
    Task RevealAsync(float charactersPerSecond, CancellationToken token = default);

    /// <summary>Reveals all of the text at once.</summary>
    void CompleteReveal();

    /// <summary>Whether the wait-for-input mark is shown.</summary>
    bool WaitMarkVisible { get; set; }
}
