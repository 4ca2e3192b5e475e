namespace Velmarsh.Engine.Text;

/// <summary>The measurer text components lay out with.</summary>
public static class TextMeasurers
{
    private static ITextMeasurer _current = new MonospaceTextMeasurer();

    /// <summary>The active measurer (monospace until a backend installs its own).</summary>
    public static ITextMeasurer Current
    {
        get => _current;
        set { _current = value ?? new MonospaceTextMeasurer(); Version++; }
    }

    /// <summary>Bumped when the measurer changes (cached layouts are redone).</summary>
    public static int Version { get; private set; }
}
