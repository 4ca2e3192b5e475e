namespace Velmarsh.Game.Net;

/// <summary>Answer to the version check.</summary>
public sealed class VersionData
{
    /// <summary>The page where the newer version is offered.</summary>
    public string url = "";

    /// <summary>The current version text.</summary>
    public string version = "";

    /// <summary>Carried; the game does not use it.</summary>
    public int packageDays;
}

/// <summary>Body of the guest login.</summary>
public sealed class LoginGuestData
{
    /// <summary>The device code.</summary>
    public string imei = "";
}

/// <summary>Answer to both logins.</summary>
public sealed class LoginData
{
    /// <summary>The player's account id.</summary>
    public string guid = "";

    /// <summary>"0" means success.</summary>
    public string code = "";
}
