namespace Velmarsh.Game.Core;

/// <summary>Process-wide values several subsystems share.</summary>
public static class GlobalGameData
{
    /// <summary>Width of the portrait reference screen in pixels.</summary>
    public static float StandardW = 1080f;

    /// <summary>Height of the portrait reference screen in pixels.</summary>
    public static float StandardH = 1920f;

    /// <summary>Written by the main camera fit; nothing reads it.</summary>
    public static float CameraFactor;

    /// <summary>The device or account code the login flow obtained.</summary>
    public static string? PlayerCodeImei;

    /// <summary>Set when the version request came back empty: the API client falls back to the plain scheme.</summary>
    public static bool ReplaceNet;

    /// <summary>Lets a scene-object singleton be made again after it was destroyed. Nothing sets it.</summary>
    public static bool ResetSingleton;
}
