using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// Save pictures of the story screen rather than of the menu a save is made from. A provider that
/// grabs the last drawn frame would show the save-load menu (or the settings it was opened from);
/// so the picture is taken as the first menu over the story opens, while the frame still shows the
/// story, and kept until the menus are closed. A menu that closes while another opens in the same
/// frame (settings → save) keeps the picture. Without a menu open the inner provider is asked.
/// </summary>
public sealed class StoryScreenThumbnails : IThumbnailProvider
{
    private readonly Func<long> _frame;
    private byte[]? _held;
    private bool _holding;
    private long? _closedAt;

    /// <summary>Wraps the provider that grabs the screen; <paramref name="frame"/> tells the frame number.</summary>
    public StoryScreenThumbnails(IThumbnailProvider inner, Func<long> frame)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _frame = frame ?? throw new ArgumentNullException(nameof(frame));
    }

    /// <summary>The provider that grabs the screen.</summary>
    public IThumbnailProvider Inner { get; }

    /// <summary>True while saves get the picture taken before the menus opened.</summary>
    public bool Holding => _holding && (_closedAt == null || _closedAt == _frame());

    /// <summary>A menu opens over the story: takes the picture now unless one is held.</summary>
    public void MenuOpened()
    {
        if (Holding)
        {
            _closedAt = null;
            return;
        }
        _holding = false;
        _held = Inner.CaptureThumbnailPng();
        _holding = true;
        _closedAt = null;
    }

    /// <summary>The last menu closed: the picture is let go after this frame.</summary>
    public void MenusClosed()
    {
        if (_holding) _closedAt = _frame();
    }

    /// <inheritdoc />
    public byte[]? CaptureThumbnailPng()
    {
        if (_holding && _closedAt == null) return _held;
        _holding = false;
        _held = null;
        return Inner.CaptureThumbnailPng();
    }
}
