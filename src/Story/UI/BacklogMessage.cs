using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using LoggedMessage = Velmarsh.Story.Runtime.BacklogMessage;

namespace Velmarsh.Story.UI;

/// <summary>The view of one backlog entry: the speaker and the line.</summary>
public class BacklogMessage : Component
{
    /// <summary>Text element of the speaker (hidden for narration).</summary>
    public Text? AuthorText { get; set; }

    /// <summary>Text element of the line.</summary>
    public Text? MessageText { get; set; }

    /// <summary>The speaker; none for narration.</summary>
    public string? Author { get; private set; }

    /// <summary>The line (rich text).</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>Where in the scripts the line was printed.</summary>
    public PlaybackSpot Spot { get; private set; } = PlaybackSpot.None;

    /// <summary>Fills the entry.</summary>
    public virtual void Initialize(string? author, string message, PlaybackSpot spot)
    {
        Author = string.IsNullOrEmpty(author) ? null : author;
        Message = message ?? string.Empty;
        Spot = spot;
        if (AuthorText != null)
        {
            AuthorText.Value = Author ?? string.Empty;
            AuthorText.SceneObject.SetActive(Author != null);
        }
        if (MessageText != null) MessageText.Value = Message;
    }

    /// <summary>Adds text to the line (a later part of the same script line).</summary>
    public virtual void AppendText(string text)
    {
        Message += text;
        if (MessageText != null) MessageText.Value = Message;
    }
}
