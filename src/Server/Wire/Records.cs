using System.Text.Json.Serialization;

namespace Velmarsh.Server.Wire;

// The records of the game's wire format. Member names and order are the format; the client has
// its own copies and is never referenced from here.

public sealed class VersionData
{
    [JsonPropertyOrder(0)] public string url = "";
    [JsonPropertyOrder(1)] public string version = "";
    [JsonPropertyOrder(2)] public int packageDays;
}

public sealed class LoginGuestData
{
    [JsonPropertyOrder(0)] public string? imei;
}

public sealed class LoginData
{
    [JsonPropertyOrder(0)] public string guid = "";
    [JsonPropertyOrder(1)] public string code = "";
}

/// <summary>The player profile. A new player's record is the fresh profile: nothing collected, 30 courage.</summary>
public sealed class NetPlayerInfo
{
    [JsonPropertyOrder(0)] public string guid = "";
    [JsonPropertyOrder(1)] public bool isFirstLogin;
    [JsonPropertyOrder(2)] public List<NetKeyWordData> keyWordData = new();
    [JsonPropertyOrder(3)] public List<int> unlockedCharacterList = new();
    [JsonPropertyOrder(4)] public List<int> unlockRolationsList = new();
    [JsonPropertyOrder(5)] public List<AlreadyConfirmedData> alreadyConfirmedDatas = new();
    [JsonPropertyOrder(6)] public int courageValue;
    [JsonPropertyOrder(7)] public int leftReminder;
    [JsonPropertyOrder(8)] public int curChapterId;
    [JsonPropertyOrder(9)] public bool unlockLogicTree;

    public static NetPlayerInfo Fresh(string guid) => new() { guid = guid, courageValue = 30 };
}

public sealed class NetKeyWordData
{
    [JsonPropertyOrder(0)] public int lineType;
    [JsonPropertyOrder(1)] public List<int> keyWordList = new();
}

public sealed class AlreadyConfirmedData
{
    [JsonPropertyOrder(0)] public int roleId;
    [JsonPropertyOrder(1)] public int retationType;
    [JsonPropertyOrder(2)] public int keyWordId;
    [JsonPropertyOrder(3)] public int relationId;
}
