using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// Counts how much of a printer's text is revealed as engine time passes. Printers share it:
/// the headless printer only counts, a drawn printer shows the first <see cref="Revealed"/> visible characters.
/// </summary>
public sealed class TextRevealer
{
    private double _revealed;
    private int _generation;

    /// <summary>Visible characters of the whole text.</summary>
    public int Length { get; private set; }

    /// <summary>Visible characters revealed so far.</summary>
    public int Revealed => (int)Math.Min(Length, Math.Floor(_revealed + 1e-9));

    /// <summary>True while part of the text is hidden.</summary>
    public bool IsRevealing => Revealed < Length;

    /// <summary>Sets a new text length; <paramref name="alreadyRevealed"/> characters count as shown.</summary>
    public void SetLength(int length, int alreadyRevealed = 0)
    {
        Length = Math.Max(0, length);
        _revealed = Math.Clamp(alreadyRevealed, 0, Length);
        _generation++;
    }

    /// <summary>Shows everything.</summary>
    public void Complete() => _revealed = Length;

    /// <summary>
    /// Reveals <paramref name="charactersPerSecond"/> characters per second of engine time (0 or less
    /// reveals at once); completes once all is shown, or when the text is replaced.
    /// </summary>
    public async Task RevealAsync(float charactersPerSecond, CancellationToken token = default)
    {
        if (charactersPerSecond <= 0 || float.IsInfinity(charactersPerSecond)) { Complete(); return; }
        var generation = _generation;
        while (IsRevealing && generation == _generation)
        {
            await EngineTasks.NextFrame(token);
            if (generation != _generation) return;
            _revealed += charactersPerSecond * Engine.Scenes.World.Current.Time.FrameDelta;
        }
    }
}
