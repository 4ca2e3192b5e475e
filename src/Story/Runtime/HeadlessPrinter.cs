/*
 * Stands in for a drawn printer, holding message, wait mark and visibility as plain state.
 * SetMessage, AppendText and Clear each change Text and then give its visible length to the one
 * TextRevealer, which runs the reveal and answers RevealedLength and IsRevealing. Text and
 * revealer must change together, or the counts no longer fit the message.
 */
using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.Runtime;

/// <summary>A printer without drawing: keeps the message, counts its reveal in engine time and records its visibility.</summary>
public class HeadlessPrinter : IPrinter
{
    private readonly TextRevealer _revealer = new();

    /// <inheritdoc />
    public bool IsVisible { get; private set; }

    /// <inheritdoc />
    public string? Author { get; private set; }

    /// <inheritdoc />
    public string Text { get; private set; } = string.Empty;

    /// <inheritdoc />
    public bool WaitMarkVisible { get; set; }

    /// <inheritdoc />
    public int RevealedLength => _revealer.Revealed;

    /// <inheritdoc />
    public bool IsRevealing => _revealer.IsRevealing;

    /// <inheritdoc />
    public virtual async Task ChangeVisibilityAsync(bool visible, float duration = 0f, CancellationToken token = default)
    {
        // Set before the delay, so IsVisible already has its new value while the task is still
        // running.
        IsVisible = visible;
        if (duration > 0) await EngineTasks.Delay(duration, token);
    }

    /// <inheritdoc />
    public void SetMessage(string? author, string text)
    {
        Author = author;
        Text = text ?? string.Empty;
        _revealer.SetLength(RichText.VisibleLength(Text));
    }

    /// <inheritdoc />
    public void AppendText(string text)
    {
        // Passed on as the count to keep: with 5 of 5 characters revealed and 3 appended, the
        // length becomes 8 and 5 stay revealed.
        var revealed = _revealer.Revealed;
        Text += text;
        _revealer.SetLength(RichText.VisibleLength(Text), revealed);
    }

    /// <inheritdoc />
    public void Clear()
    {
        Author = null;
        Text = string.Empty;
        WaitMarkVisible = false;
        _revealer.SetLength(0);
    }

    /// <inheritdoc />
    public Task RevealAsync(float charactersPerSecond, CancellationToken token = default) => _revealer.RevealAsync(charactersPerSecond, token);

    /// <inheritdoc />
    public void CompleteReveal() => _revealer.Complete();
}
