using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Net;

/// <summary>
/// Carries out a login (guest or WeChat) for the current device or account code and then fetches
/// the player record. Belongs to the start scene.
/// </summary>
public sealed class LoadMgr : Singleton<LoadMgr>
{
    /// <summary>Fired once the login and the player record are done.</summary>
    public Action? LoginFinishedNotify;

    /// <summary>
    /// Fired with the server's message when the server turned the login down (an answer that is not
    /// a login record, or whose code is not "0"), so the screen can offer the buttons again.
    /// </summary>
    public Action<string>? LoginFailedNotify;

    /// <summary>Guest login with <see cref="GlobalGameData.PlayerCodeImei"/> as the device code.</summary>
    public void LoginGuest(Action? callBack, Action<string>? failed = null)
    {
        NetManager.Instance?.LoginGuest(GuestBody(), OnPlayerLogin);
        Keep(callBack, failed);
    }

    /// <summary>The guest login's body: a <see cref="LoginGuestData"/> for the current device code.</summary>
    public static string GuestBody() => PlainJson.ToJson(new LoginGuestData { imei = GlobalGameData.PlayerCodeImei ?? "" });

    /// <summary>WeChat login with <see cref="GlobalGameData.PlayerCodeImei"/>, which then holds the authorisation code.</summary>
    public void Login(Action? callBack, Action<string>? failed = null)
    {
        NetManager.Instance?.Login(GlobalGameData.PlayerCodeImei ?? "", OnPlayerLogin);
        Keep(callBack, failed);
    }

    private void Keep(Action? callBack, Action<string>? failed)
    {
        LoginFinishedNotify = callBack;
        LoginFailedNotify = failed;
    }

    public void OnPlayerLogin(string text)
    {
        var login = NetHelper.GetObject<LoginData>(text);
        if (login == null || login.code != "0")
        {
            Tools.Notify(LoginFailedNotify, login?.code ?? "");
            return;
        }
        NetManager.Instance?.GetPlayerInfo(login.guid, OnPlayerInit);
    }

    public void OnPlayerInit(string text)
    {
        // The stored profile is the one played; the server's copy only tells that the record exists.
        if (NetHelper.GetObject<NetPlayerInfo>(text) is { } record) PlayerInfoDataMgr.Instance.InitData(record);
        Tools.Notify(LoginFinishedNotify);
    }

    protected override void OnDestroyed()
    {
        LoginFinishedNotify = null;
        LoginFailedNotify = null;
        base.OnDestroyed();
    }
}
