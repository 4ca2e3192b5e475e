using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Runtime;

/// <summary>One printed message as the backlog keeps it.</summary>
public sealed record BacklogMessage(string? Author, string Text, PlaybackSpot Spot);

/// <summary>The log of printed messages the player can scroll back through (the wheel turned up opens it).</summary>
public interface IBacklog
{
    /// <summary>The messages, oldest first.</summary>
    IReadOnlyList<BacklogMessage> Messages { get; }

    /// <summary>Adds a new message.</summary>
    void AddMessage(BacklogMessage message);

    /// <summary>Adds text to the newest message (a later part of the same line).</summary>
    void AppendToLast(string text);

    /// <summary>Forgets every message.</summary>
    void Clear();

    /// <summary>Whether the backlog is shown.</summary>
    bool IsVisible { get; }

    /// <summary>Shows the backlog.</summary>
    void Show();

    /// <summary>Hides the backlog.</summary>
    void Hide();
}
