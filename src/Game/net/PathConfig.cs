using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;

namespace Velmarsh.Game.Net;

/// <summary>
/// The game server's addresses, read once from the enciphered endpoint file "Jsons/InfoOne" at
/// the start screen, before the API client is first made.
/// </summary>
public static class PathConfig
{
    /// <summary>Folder prefix of the JSON text assets.</summary>
    public const string JSONCONFIG = "Jsons/";

    /// <summary>The endpoint file's address in the resource store.</summary>
    public const string InfoOnePath = JSONCONFIG + "InfoOne";

    /// <summary>The endpoint record after <see cref="Init"/>; none before, or when the file could not be read.</summary>
    public static Info? One { get; set; }

    /// <summary>Reads and deciphers the endpoint file under <see cref="NetSecret.Value"/>.</summary>
    public static void Init() => Init(ResourceStore.Default, NetSecret.Value);

    /// <summary>Reads and deciphers the endpoint file of <paramref name="store"/> under the key text <paramref name="secret"/>.</summary>
    public static void Init(ResourceStore store, string secret)
    {
        One = null;
        var text = store.Load<TextAsset>(InfoOnePath)?.Text;
        if (text == null) return;
        // An unreadable file leaves no record: the client then has no address, as with a wrong key.
        if (!PlainJson.TryFromJson<InfoOne>(text, out var outer, out var error) || outer == null)
        {
            Log.Error($"{InfoOnePath}: not an endpoint file ({error})");
            return;
        }
        One = Parse(Hypocrite.FromHypocrite(outer.one, secret));
    }

    /// <summary>The endpoint record in a deciphered text; none for the empty text or text that is not a record.</summary>
    public static Info? Parse(string plainText) =>
        PlainJson.TryFromJson<Info>(plainText, out var info, out _) ? info : null;

    /// <summary>The outer form of the endpoint file: the enciphered record as Base64.</summary>
    public sealed class InfoOne
    {
        public string one = "";
    }

    /// <summary>
    /// The endpoint record. The base address is a full URL; the other members are paths appended
    /// to it unchanged. Only the documented members are used by the game; the rest are carried.
    /// </summary>
    public sealed class Info
    {
        public string URL = "";
        /// <summary>Base address of every request.</summary>
        public string PhoneUrl = "";
        /// <summary>WeChat login (GET, the code appended).</summary>
        public string LOGIN = "";
        /// <summary>Guest login (POST).</summary>
        public string LOGINGUEST = "";
        /// <summary>Player record (GET, the player id appended).</summary>
        public string GETPLAYER = "";
        public string UPDATEPLAYER = "";
        public string GETGANERRAY = "";
        public string UPDATEGANERRAY = "";
        public string GETTREEINFOS = "";
        public string UPDATETREEINFOS = "";
        public string UPDATECANNON = "";
        public string GETCANNON = "";
        /// <summary>Version check (GET, no argument).</summary>
        public string VERISON = "";
        public string GETSIGNINDATA = "";
        public string SENDSIGNINDATA = "";
        public string PLAYERUNDERLINE = "";
        public string PLAYERONLINETIME = "";
        public string INITTASK = "";
        public string UPDATETASK = "";
        public string INTURNTABLE = "";
        public string UPURNTABLE = "";
        public string DEFINITEHB = "";
        public string UPDATEDEFINITEHB = "";
        public string GETSHOPDATA = "";
        public string UPDATESHOPDATA = "";
        public string GETSETTINGDATAS = "/";
        public string UPDATESETTINGDATAS = "/";
        public string GETDRAGONDATAS = "/";
        public string UPDATEDRAGONDATAS = "/";
        public string GETHATCHDATA = "/";
        public string SENDHATCHDATA = "/";
        public string GETHATCHBAGDATA = "/";
        public string SENDHATCHBAGDATA = "/";
        public string GETEGGBEATERDATA = "/";
        public string SETEGGBEATERDATA = "/";
        public string GETREWARDBAG = "/";
        public string SETREWARDBAG = "/";
        public string GETSTORY = "/";
        public string SETSTORY = "/";
        public string GETYESTERDAYRANK = "/";
        public string GETNOWYRANK = "/";
        public string GETSELFRANK = "";
        public string UPDATESELFRANK = "";
        public string GETSIGNINFO = "";
        public string UPDATESIGNINFO = "";
        public string GETUSERTASKDATAINFOS = "";
        public string UPDATEUSERTASKDATAINFOS = "";
        public string GETPASSGUIDEIDS = "";
        public string SETPASSGUIDEIDS = "";
        public string GETGAMEDAILYCASE = "";
    }
}
