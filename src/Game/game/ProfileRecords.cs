namespace Velmarsh.Game.Game;

/// <summary>The player profile as stored (and as the server sends it). Member order is the stored order.</summary>
public sealed class NetPlayerInfo
{
    public string guid = "";
    public bool isFirstLogin;
    public List<NetKeyWordData> keyWordData = new();
    public List<int> unlockedCharacterList = new();
    public List<int> unlockRolationsList = new();
    public List<AlreadyConfirmedData> alreadyConfirmedDatas = new();
    public int courageValue;
    public int leftReminder;
    public int curChapterId;
    public bool unlockLogicTree;

    /// <summary>A fresh profile: nothing collected, 30 courage.</summary>
    public static NetPlayerInfo Fresh() => new() { courageValue = 30 };
}

/// <summary>One keyword bucket: the keywords received on one story line type.</summary>
public sealed class NetKeyWordData
{
    public int lineType;
    public List<int> keyWordList = new();
}

/// <summary>One deduction confirmed on the board; made once and never changed.</summary>
public sealed class AlreadyConfirmedData
{
    public int roleId;
    public int retationType;
    public int keyWordId;
    public int relationId;

    /// <summary>For the JSON reader.</summary>
    public AlreadyConfirmedData() { }

    public AlreadyConfirmedData(int roleId, int retationType, int keyWordId, int relationId)
    {
        this.roleId = roleId;
        this.retationType = retationType;
        this.keyWordId = keyWordId;
        this.relationId = relationId;
    }
}
