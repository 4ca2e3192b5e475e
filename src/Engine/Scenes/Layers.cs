namespace Velmarsh.Engine.Scenes;

/// <summary>
/// Named render layers (0..31). Cameras cull by layer mask; UI canvases draw on "UI2D" or "DisUI".
/// </summary>
public static class Layers
{
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "UI";
        Names[2] = "UI2D";   // drawn by the UI cameras
        Names[3] = "DisUI";  // kept out of every camera: a panel parked here is neither drawn nor hit
    }

    /// <summary>The default layer.</summary>
    public const int Default = 0;

    /// <summary>Layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    /// <summary>Bit mask of the named layers (unknown names are ignored).</summary>
    public static int Mask(params string[] names) =>
        names.Select(NameToLayer).Where(i => i >= 0).Aggregate(0, (m, i) => m | (1 << i));
}
