using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;
using Velmarsh.Engine.UI;

namespace Velmarsh.Story.UI;

/// <summary>
/// Fades a canvas group between hidden and shown in engine time. The group stops taking the pointer
/// at the start of a hide and takes it again at the start of a show; a newer change or a cancellation
/// stops an older one where it is. Shared by managed UIs and scriptable UI elements.
/// </summary>
public sealed class VisibilityFader
{
    private readonly CanvasGroup _group;
    private int _version;
    private float _ownAlpha;
    private float _layerAlpha = 1f;

    /// <summary>Creates a fader over a canvas group, starting at the group's alpha.</summary>
    public VisibilityFader(CanvasGroup group)
    {
        _group = group ?? throw new ArgumentNullException(nameof(group));
        _ownAlpha = group.Alpha;
        Visible = group.Alpha > 0f;
    }

    /// <summary>The visibility asked for last (it changes at the start of a fade).</summary>
    public bool Visible { get; private set; }

    /// <summary>The element's own opacity (0..1), before the layer factor.</summary>
    public float Alpha => _ownAlpha;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading { get; private set; }

    /// <summary>A factor over the whole UI layer (the UI manager fades every UI with it).</summary>
    public float LayerAlpha
    {
        get => _layerAlpha;
        set { _layerAlpha = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    /// <summary>Raised with the new value whenever <see cref="Visible"/> changes.</summary>
    public event Action<bool>? VisibleChanged;

    /// <summary>Shows or hides at once (a running fade stops).</summary>
    public void SetImmediate(bool visible)
    {
        _version++;
        IsFading = false;
        SetTarget(visible);
        _ownAlpha = visible ? 1f : 0f;
        Apply();
    }

    /// <summary>
    /// Fades to shown or hidden over <paramref name="duration"/> seconds of engine time (0 or less:
    /// at once). Completes when the fade is over or a newer change took over; a cancelled token
    /// leaves the alpha where it is and cancels the task.
    /// </summary>
    public async Task FadeAsync(bool visible, float duration, CancellationToken token = default)
    {
        token.ThrowIfCancellationRequested();
        if (!(duration > 0f) || World.CurrentOrNull is null)
        {
            SetImmediate(visible);
            return;
        }
        var version = ++_version;
        SetTarget(visible);
        var from = _ownAlpha;
        var to = visible ? 1f : 0f;
        var time = World.Current.Time;
        var start = time.SinceStartPrecise;
        IsFading = true;
        try
        {
            while (true)
            {
                await EngineTasks.NextFrame(token);
                if (version != _version) return;
                var t = (float)Math.Clamp((time.SinceStartPrecise - start) / duration, 0d, 1d);
                _ownAlpha = from + (to - from) * t;
                Apply();
                if (t >= 1f) return;
            }
        }
        finally
        {
            if (version == _version) IsFading = false;
        }
    }

    private void SetTarget(bool visible)
    {
        var changed = Visible != visible;
        Visible = visible;
        Apply();
        if (changed) Listeners.InvokeEach(VisibleChanged, visible);
    }

    private void Apply()
    {
        _group.Alpha = _ownAlpha * _layerAlpha;
        var takesPointer = Visible && _layerAlpha > 0f;
        _group.Interactable = takesPointer;
        _group.BlocksPointer = takesPointer;
    }
}
