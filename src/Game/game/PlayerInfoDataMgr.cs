using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Game;

/// <summary>
/// Owns the player profile: keywords by story line, unlocked characters and relations, confirmed
/// deductions, courage, chapter and the board flag. Kept as JSON under "user_playerInfos" in the
/// preference store and written only by <see cref="SaveData"/>.
/// </summary>
public sealed class PlayerInfoDataMgr : SingleDataMgr<PlayerInfoDataMgr>
{
    public const string SAVE_PATH = "user_playerInfos";

    /// <summary>Where stored text that could not be read is kept, so the only copy is never lost.</summary>
    public const string CorruptBackupKey = "user_playerInfos_corrupt";

    private NetPlayerInfo? _info;

    /// <summary>The current record; none until <see cref="Init"/> ran.</summary>
    public NetPlayerInfo CurPlayerInfo => _info ?? throw new InvalidOperationException("The player profile has not been loaded.");

    /// <summary>Whether a record is loaded.</summary>
    public bool IsLoaded => _info != null;

    private static PreferenceStore Store => PreferenceStore.Default;

    /// <summary>Loads the stored record, or starts a fresh one when nothing usable is stored.</summary>
    public void Init()
    {
        var text = Store.GetString(SAVE_PATH);
        if (string.IsNullOrEmpty(text))
        {
            _info = NetPlayerInfo.Fresh();
            return;
        }
        if (!PlainJson.TryFromJson<NetPlayerInfo>(text, out var stored, out var error) || stored == null)
        {
            var backupKey = KeepCorruptText(text);
            Log.Error($"玩家存档无法读取（{error ?? "不是存档记录"}），原文已另存到 \"{backupKey}\"，使用新存档。");
            _info = NetPlayerInfo.Fresh();
            return;
        }
        _info = Normalized(stored);
        StoryHud.Refresh();
    }

    /// <summary>Login hands over the server's record; it is not applied — the stored profile is read again.</summary>
    public void InitData(NetPlayerInfo? playerInfo) => Init();

    /// <summary>Writes the record under "user_playerInfos" and saves the preference store.</summary>
    public void SaveData()
    {
        Store.SetString(SAVE_PATH, PlainJson.ToJson(CurPlayerInfo));
        Store.Save();
    }

    public int CourageValue
    {
        get => CurPlayerInfo.courageValue;
        set
        {
            CurPlayerInfo.courageValue = value;
            EventManager.OnChangeCourage.BroadCastEvent(value);
        }
    }

    public void ChangeCourageValue(int value) => CourageValue = CurPlayerInfo.courageValue + value;

    public int CurChapterId
    {
        get => CurPlayerInfo.curChapterId;
        set => CurPlayerInfo.curChapterId = value;
    }

    public bool UnlockLogicTree
    {
        get => CurPlayerInfo.unlockLogicTree;
        set
        {
            CurPlayerInfo.unlockLogicTree = value;
            StoryHud.Refresh();
        }
    }

    /// <summary>Files a keyword under the current chapter's story line type; nothing when the chapter has no row.</summary>
    public void AddKeyword(int keywordId)
    {
        var info = CurPlayerInfo;
        var chapter = TableManager.Instance?.GetTableById<ChapterTable>(info.curChapterId);
        if (chapter == null) return;
        var lineType = chapter.Type;
        var matched = false;
        foreach (var bucket in info.keyWordData)
        {
            if (bucket.lineType != lineType) continue;
            matched = true;
            if (!bucket.keyWordList.Contains(keywordId)) bucket.keyWordList.Add(keywordId);
        }
        if (!matched) info.keyWordData.Add(new NetKeyWordData { lineType = lineType, keyWordList = { keywordId } });
    }

    /// <summary>Every keyword of every bucket once, in bucket order; a new list.</summary>
    public List<int> GetAllKeyWords()
    {
        var all = new List<int>();
        foreach (var bucket in CurPlayerInfo.keyWordData)
            foreach (var id in bucket.keyWordList)
                if (!all.Contains(id)) all.Add(id);
        return all;
    }

    public void AddUnlockCharacter(int characterId)
    {
        var list = CurPlayerInfo.unlockedCharacterList;
        if (!list.Contains(characterId)) list.Add(characterId);
        ReFreshRolations();
    }

    /// <summary>Unlocks every relation whose characters are all unlocked (no rows loaded: nothing).</summary>
    public void ReFreshRolations()
    {
        var info = CurPlayerInfo;
        var rows = TableManager.Instance?.GetTables<RoleRelationTable>();
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (info.unlockRolationsList.Contains(row.Id)) continue;
            if ((row.RelationPeople ?? Array.Empty<int>()).All(info.unlockedCharacterList.Contains))
                info.unlockRolationsList.Add(row.Id);
        }
    }

    /// <summary>Appends a confirmed deduction unless that very record is already there.</summary>
    public void AddConfirmData(AlreadyConfirmedData data)
    {
        var list = CurPlayerInfo.alreadyConfirmedDatas;
        if (!list.Any(d => ReferenceEquals(d, data))) list.Add(data);
    }

    public void ReSetAllConfirmedDatas() => CurPlayerInfo.alreadyConfirmedDatas.Clear();

    // Keeps unreadable text under the backup key; an older, different backup is not overwritten.
    private static string KeepCorruptText(string text)
    {
        var key = CorruptBackupKey;
        for (var n = 2; Store.HasKey(key) && Store.GetString(key, defaultValue: "\0") != text; n++) key = $"{CorruptBackupKey}_{n}";
        Store.SetString(key, text);
        Store.Save();
        return key;
    }

    // Valid JSON may still carry nulls where lists belong ("keyWordData":null); the operations rely on lists.
    private static NetPlayerInfo Normalized(NetPlayerInfo info)
    {
        info.guid ??= "";
        info.keyWordData = info.keyWordData?.Where(b => b != null).ToList() ?? new();
        foreach (var b in info.keyWordData) b.keyWordList ??= new();
        info.unlockedCharacterList ??= new();
        info.unlockRolationsList ??= new();
        info.alreadyConfirmedDatas = info.alreadyConfirmedDatas?.Where(d => d != null).ToList() ?? new();
        return info;
    }
}
