/*
 * Gives senders and listeners shared static channels, so neither needs a reference to the other;
 * the fields are readonly, so a channel is never swapped for another while listeners are attached
 * to it.
 */
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Core;

/// <summary>The game's event channels; they live for the whole process.</summary>
public static class EventManager
{
    public static readonly FEvent<string> OnPanelOpen = new();
    public static readonly FEvent<string> OnPanelClose = new();
    public static readonly FEvent OnUpdateResourcePanelOrder = new();
    public static readonly FEvent OnCloseGuidancePanel = new();
    public static readonly FEvent OnLoseFocusNotity = new();
    public static readonly FEvent<int> OnChangeCourage = new();
    public static readonly FEvent<int> OnSelectTreeInfoItem = new();
    public static readonly FEvent<AlreadyConfirmedData> OnRelationKeyConfirm = new();
}
