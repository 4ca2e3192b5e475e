using System.Collections;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Timing;

/// <summary>Waits a number of seconds of engine time.</summary>
public sealed class WaitSeconds : IWaitInstruction
{
    private readonly float _seconds;
    private double _until = double.NaN;

    /// <summary>Waits <paramref name="seconds"/> from the moment the routine yields it.</summary>
    public WaitSeconds(float seconds) => _seconds = seconds;

    /// <inheritdoc />
    public bool KeepWaiting
    {
        get
        {
            var now = World.Current.Time.SinceStartPrecise;
            if (double.IsNaN(_until)) _until = now + _seconds;
            return now + 1e-7 < _until;
        }
    }

    internal void Arm() => _until = World.Current.Time.SinceStartPrecise + _seconds;
}
