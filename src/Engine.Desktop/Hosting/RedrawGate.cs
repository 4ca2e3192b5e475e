namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Decides each frame whether the window draws: when the world's visual version moved past the
/// last drawn list, when something outside the world asked (resize, focus, a screenshot), and for
/// the first few frames while the window appears. Otherwise the frame is skipped and the loop
/// polls at the idle rate once the screen has been still for <see cref="IdleAfter"/> seconds.
/// Something that only breathes (a pulsing mark) is redrawn in its own small area at
/// <see cref="PulseRate"/> without ending the stillness.
/// </summary>
internal sealed class RedrawGate
{
    private long _drawnVersion = -1;
    private int _forced = 3;
    private double _stillFor;
    private double _nextPulse;

    /// <summary>Seconds without drawing after which the loop slows to the idle rate.</summary>
    public double IdleAfter { get; init; } = 0.5;

    /// <summary>Redraws per second of a pulsing area while the screen is otherwise still.</summary>
    public double PulseRate { get; init; } = 2;

    /// <summary>Whether the loop may run at the idle rate.</summary>
    public bool Idle => _stillFor >= IdleAfter;

    /// <summary>Asks for the next <paramref name="frames"/> frames to be drawn.</summary>
    public void Force(int frames = 2) => _forced = Math.Max(_forced, frames);

    /// <summary>Whether to draw this frame, given the world's visual version.</summary>
    public bool ShouldDraw(long visualVersion, double elapsed)
    {
        var draw = _forced > 0 || visualVersion != _drawnVersion;
        _stillFor = draw ? 0 : _stillFor + elapsed;
        return draw;
    }

    /// <summary>Whether a pulsing area is due for its next redraw at <paramref name="now"/> (seconds); one a <see cref="PulseRate"/> tick.</summary>
    public bool PulseDue(double now)
    {
        if (now < _nextPulse) return false;
        _nextPulse = now + 1.0 / PulseRate;
        return true;
    }

    /// <summary>Records a drawn frame of a list built at <paramref name="listVersion"/>.</summary>
    public void Drawn(long listVersion)
    {
        _drawnVersion = listVersion;
        if (_forced > 0) _forced--;
    }
}
