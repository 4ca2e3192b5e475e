/*
 * Checks how the player profile manager loads, changes and stores its profile, against three small
 * tables written in the constructor. Each test runs on a new instance: the fields open a host, a
 * temporary data folder and a log, then the constructor loads the tables and calls Init, so a test
 * starts from the fresh profile. Tests that need an earlier profile write JSON through Store and
 * call Init or InitData again to load it. The manager, the courage event and the HUD hook are
 * reached through statics, so Dispose takes the test's handler and hook off again.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Content;

namespace Velmarsh.Game.Tests.Game;

public class PlayerInfoDataMgrTests : IDisposable
{
    /// <summary>
    /// Compared as a whole string, so member order, spacing and the starting courage of 30 are all
    /// part of the expectation. A new, renamed or reordered profile member has to be changed here
    /// too.
    /// </summary>
    public const string FreshJson =
        """{"guid":"","isFirstLogin":false,"keyWordData":[],"unlockedCharacterList":[],"unlockRolationsList":[],"alreadyConfirmedDatas":[],"courageValue":30,"leftReminder":0,"curChapterId":0,"unlockLogicTree":false}""";

    private readonly TestHost _host = new();
    private readonly TempUserData _data = new();
    private readonly CapturingLogSink _log = new();
    private readonly PlayerInfoDataMgr _mgr = PlayerInfoDataMgr.Instance;
    private readonly List<int> _courageEvents = new();

    public PlayerInfoDataMgrTests()
    {
        // The text source is in place only while Init reads it. Chapters 1 and 2 share Type 1 and
        // chapter 3 has Type 2, which the keyword tests rely on. The relation rows are
        // deliberately not in Id order, and 40009 needs nobody, so the tests can tell table order
        // from sorted order.
        using (new TableTextSource(new()
               {
                   ["Jsons/TableConfig"] = """{"tables":["ChapterTable","RoleRelationTable"]}""",
                   ["Jsons/ChapterTable"] = """{"ChapterArray":[{"Id":1,"Type":1},{"Id":2,"Type":1},{"Id":3,"Type":2}]}""",
                   ["Jsons/RoleRelationTable"] = """{"RoleRelationArray":[{"Id":40005,"RelationPeople":[20005,20006]},{"Id":40001,"RelationPeople":[20001]},{"Id":40009,"RelationPeople":[]}]}""",
               }))
            TableManager.Instance!.Init();
        EventManager.OnChangeCourage.AddEventHandler(OnCourage);
        _mgr.Init();
    }

    private void OnCourage(int v) => _courageEvents.Add(v);

    public void Dispose()
    {
        EventManager.OnChangeCourage.RemoveEventHandler(OnCourage);
        StoryHud.FindHud = null;
        _log.Dispose();
        _data.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Writes under the manager's own key behind its back; the manager sees the text only at the
    /// next Init or InitData.
    /// </summary>
    private static void Store(string text)
    {
        PreferenceStore.Default.SetString(PlayerInfoDataMgr.SAVE_PATH, text);
        PreferenceStore.Default.Save();
    }

    [Fact]
    public void Fresh_profile_has_the_starting_values_and_is_stored_as_the_exact_text()
    {
        var info = _mgr.CurPlayerInfo;
        Assert.Equal((30, 0, false), (info.courageValue, info.curChapterId, info.unlockLogicTree));
        Assert.False(PreferenceStore.Default.HasKey(PlayerInfoDataMgr.SAVE_PATH)); // not written until saved
        _mgr.SaveData();
        // A second store opened on the same file reads what reached the disk, not what the default
        // store holds in memory.
        Assert.Equal(FreshJson, new PreferenceStore(_data.PrefsFile).GetString(PlayerInfoDataMgr.SAVE_PATH));
    }

    [Fact]
    public void Nested_records_are_stored_with_their_members_in_order()
    {
        // The chapter comes first because its Type in ChapterTable picks the bucket: chapter 1 has
        // Type 1, so keywords 3 and 7 both land under lineType 1.
        _mgr.CurChapterId = 1;
        _mgr.AddKeyword(3);
        _mgr.AddKeyword(7);
        _mgr.AddConfirmData(new AlreadyConfirmedData(20001, (int)GlobalEnum.RelationType.keyWordOnly, 7, -1));
        var json = PlainJson.ToJson(_mgr.CurPlayerInfo);
        Assert.Contains("""{"lineType":1,"keyWordList":[3,7]}""", json);
        Assert.Contains("""{"roleId":20001,"retationType":1,"keyWordId":7,"relationId":-1}""", json);
    }

    [Fact]
    public void Keyword_in_chapter_without_a_row_is_not_recorded()
    {
        // A fresh profile is at chapter 0, which has no table row, so there is no line type to
        // file the keyword under: it is dropped and one error is logged.
        _mgr.AddKeyword(12);
        Assert.Empty(_mgr.CurPlayerInfo.keyWordData);
        Assert.Equal(new[] { "ChapterTables表没有找到 Id：0" }, _log.Errors);
    }

    [Fact]
    public void Keyword_is_stored_once_per_line_type_and_listed_once()
    {
        // Chapters 1 and 2 both lead to bucket 1, so the second 12 adds nothing. Chapter 3 leads
        // to bucket 2, which takes its own 12 and then 4. The combined list names 12 once and
        // keeps first-seen order.
        _mgr.CurChapterId = 1;
        _mgr.AddKeyword(12);
        _mgr.CurChapterId = 2; // same line type
        _mgr.AddKeyword(12);
        _mgr.CurChapterId = 3; // another line type
        _mgr.AddKeyword(12);
        _mgr.AddKeyword(4);
        Assert.Equal(new[] { (1, "12"), (2, "12,4") },
            _mgr.CurPlayerInfo.keyWordData.Select(b => (b.lineType, string.Join(",", b.keyWordList))));
        Assert.Equal(new[] { 12, 4 }, _mgr.GetAllKeyWords());
        // Clearing the returned list must not touch the profile, so the next call still gives two
        // keywords.
        _mgr.GetAllKeyWords().Clear();
        Assert.Equal(2, _mgr.GetAllKeyWords().Count);
    }

    [Fact]
    public void Keyword_goes_into_every_bucket_of_its_line_type()
    {
        // Two stored buckets share lineType 1. Keyword 5 has to reach both, giving "1,5" and "5",
        // while the lineType 2 bucket between them stays empty.
        Store("""{"keyWordData":[{"lineType":1,"keyWordList":[1]},{"lineType":2,"keyWordList":[]},{"lineType":1,"keyWordList":[]}],"curChapterId":1}""");
        _mgr.Init();
        _mgr.AddKeyword(5);
        Assert.Equal(new[] { "1,5", "", "5" }, _mgr.CurPlayerInfo.keyWordData.Select(b => string.Join(",", b.keyWordList)));
    }

    [Theory]
    [InlineData(new[] { 20005, 20006 })]
    [InlineData(new[] { 20006, 20005 })]
    public void Relation_unlocks_once_all_its_people_are_unlocked_in_either_order(int[] order)
    {
        // One of the two people is not enough for 40005, but the same call already unlocks 40009.
        // The later repeat of the second person must add neither a character nor a relation, so
        // the list ends as 40009, 40005 in order of unlocking.
        _mgr.AddUnlockCharacter(order[0]);
        Assert.DoesNotContain(40005, _mgr.CurPlayerInfo.unlockRolationsList);
        Assert.Contains(40009, _mgr.CurPlayerInfo.unlockRolationsList); // no people: unlocked by the first run
        _mgr.AddUnlockCharacter(order[1]);
        _mgr.AddUnlockCharacter(order[1]);
        Assert.Equal(order, _mgr.CurPlayerInfo.unlockedCharacterList);
        Assert.Equal(new[] { 40009, 40005 }, _mgr.CurPlayerInfo.unlockRolationsList);
    }

    [Fact]
    public void Re_adding_an_unlocked_character_re_evaluates_relations()
    {
        // The stored profile has the character but no relations. Adding the character again leaves
        // the character list alone yet still runs the relation check, which unlocks 40001 and
        // 40009 in table order.
        Store("""{"unlockedCharacterList":[20001]}""");
        _mgr.Init();
        _mgr.AddUnlockCharacter(20001);
        Assert.Equal(new[] { 20001 }, _mgr.CurPlayerInfo.unlockedCharacterList);
        Assert.Equal(new[] { 40001, 40009 }, _mgr.CurPlayerInfo.unlockRolationsList);
    }

    [Theory]
    [InlineData(3, -5, -2)]
    [InlineData(30, 0, 30)]
    [InlineData(30, 10, 40)]
    public void Courage_change_is_unbounded_and_always_broadcast(int start, int delta, int expected)
    {
        _mgr.CourageValue = start;
        // Drops anything broadcast while the start value was set, so only the event from
        // ChangeCourageValue is counted. That method has no floor: 3 with -5 gives -2, and a
        // change of 0 still sends one event.
        _courageEvents.Clear();
        _mgr.ChangeCourageValue(delta);
        Assert.Equal(expected, _mgr.CourageValue);
        Assert.Equal(new[] { expected }, _courageEvents);
    }

    [Fact]
    public void Confirmed_deductions_are_kept_by_identity()
    {
        // The same object added twice counts once, but a second object with equal values counts as
        // another entry, so three calls leave two.
        var a = new AlreadyConfirmedData(-1, 2, 10, 40005);
        _mgr.AddConfirmData(a);
        _mgr.AddConfirmData(a);
        _mgr.AddConfirmData(new AlreadyConfirmedData(-1, 2, 10, 40005));
        Assert.Equal(2, _mgr.CurPlayerInfo.alreadyConfirmedDatas.Count);
        _mgr.ReSetAllConfirmedDatas();
        Assert.Empty(_mgr.CurPlayerInfo.alreadyConfirmedDatas);
    }

    [Fact]
    public void Server_record_is_not_applied()
    {
        // The server's 99 must not show up either way: with nothing stored the result is the fresh
        // profile, and with a stored courage of 7 the result is 7.
        var server = new NetPlayerInfo { guid = "server", courageValue = 99 };
        _mgr.InitData(server);
        Assert.Equal(FreshJson, PlainJson.ToJson(_mgr.CurPlayerInfo));
        Store("""{"courageValue":7}""");
        _mgr.InitData(server);
        Assert.Equal(7, _mgr.CourageValue);
    }

    [Fact]
    public void Save_then_init_round_trips_member_by_member()
    {
        // Chapter, courage and flag are all set to values other than the fresh ones, so losing one
        // of them in writing or reading would show.
        _mgr.CurChapterId = 3;
        _mgr.AddKeyword(11);
        _mgr.AddUnlockCharacter(20001);
        _mgr.AddConfirmData(new AlreadyConfirmedData(20001, 1, 24, -1));
        _mgr.CourageValue = 12;
        _mgr.UnlockLogicTree = true;
        var saved = PlainJson.ToJson(_mgr.CurPlayerInfo);
        _mgr.SaveData();
        PreferenceStore.ResetDefault(); // read back from the file
        _mgr.Init();
        var back = _mgr.CurPlayerInfo;
        Assert.Equal(saved, PlainJson.ToJson(back));
        Assert.Equal((3, 12, true), (back.curChapterId, back.courageValue, back.unlockLogicTree));
        Assert.Equal(24, Assert.Single(back.alreadyConfirmedDatas).keyWordId);
    }

    [Fact]
    public void Missing_members_read_as_defaults_unknown_ones_are_ignored_and_null_lists_become_empty()
    {
        Store("""{"courageValue":5,"extra":{"x":1},"keyWordData":null,"unlockedCharacterList":null}""");
        _mgr.Init();
        Assert.Equal(5, _mgr.CourageValue);
        Assert.Empty(_mgr.GetAllKeyWords());
        // Adding to a list that was stored as null proves it was replaced by an empty one. The
        // empty error log shows that such a text counts as readable and is not set aside.
        _mgr.AddUnlockCharacter(20001);
        Assert.Equal(new[] { 20001 }, _mgr.CurPlayerInfo.unlockedCharacterList);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Three ways to be unreadable: JSON that breaks off, a value of the wrong type, and a valid
    /// null that yields no profile.
    /// </summary>
    [Theory]
    [InlineData("{\"courageValue\":")]
    [InlineData("{\"courageValue\":\"many\"}")]
    [InlineData("null")]
    public void Unreadable_stored_text_is_kept_aside_and_a_fresh_profile_starts(string bad)
    {
        Store(bad);
        _mgr.Init();
        Assert.Equal(FreshJson, PlainJson.ToJson(_mgr.CurPlayerInfo));
        Assert.Contains(PlayerInfoDataMgr.CorruptBackupKey, Assert.Single(_log.Errors));
        var onDisk = new PreferenceStore(_data.PrefsFile);
        Assert.Equal(bad, onDisk.GetString(PlayerInfoDataMgr.CorruptBackupKey));
        Assert.Equal(bad, onDisk.GetString(PlayerInfoDataMgr.SAVE_PATH)); // untouched until the next save
    }

    [Fact]
    public void A_second_different_corrupt_text_does_not_overwrite_the_first_backup()
    {
        // The first bad text takes the plain backup key and a different one takes the suffix _2. A
        // text that already has a backup takes no further key, so _3 must not appear.
        Store("{broken 1");
        _mgr.Init();
        Store("{broken 2");
        _mgr.Init();
        _mgr.Init(); // the same text again adds nothing
        var store = PreferenceStore.Default;
        Assert.Equal("{broken 1", store.GetString(PlayerInfoDataMgr.CorruptBackupKey));
        Assert.Equal("{broken 2", store.GetString(PlayerInfoDataMgr.CorruptBackupKey + "_2"));
        Assert.False(store.HasKey(PlayerInfoDataMgr.CorruptBackupKey + "_3"));
    }

    [Fact]
    public void Board_flag_and_stored_profile_refresh_the_hud_when_there_is_one()
    {
        var hud = new HudProbe();
        _mgr.UnlockLogicTree = true; // no HUD yet: skipped
        StoryHud.FindHud = () => hud;
        _mgr.UnlockLogicTree = false;
        Assert.Equal(1, hud.Refreshes);
        _mgr.Init(); // nothing stored: no refresh
        Assert.Equal(1, hud.Refreshes);
        // An empty object still counts as a stored profile, so this Init refreshes the HUD where
        // the one with nothing stored did not.
        Store("{}");
        _mgr.Init();
        Assert.Equal(2, hud.Refreshes);
    }

    private sealed class HudProbe : ILogicTreeLockView
    {
        public int Refreshes;
        public void SetLogicTreeLockStateChange() => Refreshes++;
    }
}
